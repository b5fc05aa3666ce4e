namespace Engine.Rendering;

/// <summary>How a line's texture runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>Once over the whole length.</summary>
    Stretch,
    /// <summary>Repeated every <see cref="LineRenderer.TileLength"/> world units (dashes, arrows).</summary>
    Tile,
}
