namespace Engine.Rendering.Gpu;

/// <summary>
/// Where a mesh's pictures go (see <see cref="ImpostorAtlas"/>). Each heading is drawn once,
/// <see cref="Phases"/> times finer than the screen; a picture for a placement of the origin
/// within a screen pixel then takes every <see cref="Phases"/>-th fine pixel, starting where the
/// fine pixel centres coincide with that placement's screen pixel centres. Rasterizing is
/// sampling at pixel centres, so each picture is exactly the mesh rasterized at its placement,
/// for one fine drawing per heading rather than one drawing per placement.
/// </summary>
internal readonly record struct PhaseLayout
{
    /// <summary>A pixel (or a cell's lower left corner), rows counted from the bottom as GL reads and writes textures.</summary>
    public readonly record struct Spot(int X, int Y);

    public PhaseLayout(int cellWidth, int cellHeight, int phases)
    {
        CellWidth = cellWidth;
        CellHeight = cellHeight;
        Phases = phases;
        int cells = Impostors.Headings * phases * phases;
        Columns = Math.Max(1, Math.Min(cells, MaxWidth / cellWidth));
        Width = Columns * cellWidth;
        Height = (cells + Columns - 1) / Columns * cellHeight;
        // A fine cell reaches a screen pixel further on each axis: placements start up to a pixel in.
        FineCellWidth = phases * (cellWidth + 1);
        FineCellHeight = phases * (cellHeight + 1);
        FineColumns = Math.Max(1, Math.Min(Impostors.Headings, MaxWidth / FineCellWidth));
        FineWidth = FineColumns * FineCellWidth;
        FineHeight = (Impostors.Headings + FineColumns - 1) / FineColumns * FineCellHeight;
    }

    private const int MaxWidth = 4096;

    public int CellWidth { get; }
    public int CellHeight { get; }
    public int Phases { get; }
    public int Columns { get; }
    public int Width { get; }
    public int Height { get; }
    public int FineCellWidth { get; }
    public int FineCellHeight { get; }
    public int FineColumns { get; }
    public int FineWidth { get; }
    public int FineHeight { get; }

    /// <summary>The picture of heading <paramref name="heading"/> with the origin <paramref name="px"/>/Phases, <paramref name="py"/>/Phases of a pixel past the anchor.</summary>
    public Spot Cell(int heading, int px, int py)
    {
        int index = (heading * Phases + py) * Phases + px;
        return new Spot(index % Columns * CellWidth, index / Columns * CellHeight);
    }

    public Spot FineCell(int heading) => new(heading % FineColumns * FineCellWidth, heading / FineColumns * FineCellHeight);

    /// <summary>
    /// Where the origin goes in a fine cell, in fine pixels, for an anchor in screen pixels. A
    /// screen pixel centre i + ½ lies i + ½ − (anchor + p/Phases) from the origin; the fine pixel
    /// centre m + ½ lies (m + ½ − origin)/Phases from it; with this origin they meet at
    /// m = Phases·(i + 1) − p.
    /// </summary>
    public System.Numerics.Vector2 FineOrigin(System.Numerics.Vector2 anchor) =>
        anchor * Phases + new System.Numerics.Vector2(Phases / 2f + 0.5f);

    /// <summary>The fine pixel (atlas-wide) that pixel (i, j) of the picture of heading and placement (px, py) shows.</summary>
    public Spot FineSample(int heading, int px, int py, int i, int j)
    {
        var cell = FineCell(heading);
        return new Spot(cell.X + Phases * (i + 1) - px, cell.Y + Phases * (j + 1) - py);
    }
}
