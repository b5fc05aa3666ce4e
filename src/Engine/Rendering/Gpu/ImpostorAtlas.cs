using System.Numerics;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>
/// The pictures of one mesh (see <see cref="Impostors"/>): a cell per heading and placement
/// within a pixel, lit and seen the way the camera sees it at its pixel scale, each pixel's depth
/// offset coded in its alpha (0 is empty). Made again when the mesh, the camera's angle or scale,
/// the window or the light change.
/// </summary>
internal sealed unsafe class ImpostorAtlas : IGpuResource
{
    /// <summary>Empty pixels round the model in a cell.</summary>
    private const int Margin = 2;

    /// <summary>
    /// The biggest cell, in pixels, worth picturing: a model larger than this on screen has few
    /// triangles for its pixels anyway, and its pictures would take long to make and much room.
    /// </summary>
    public const int MaxCell = 72;

    /// <summary>
    /// Frames a new view must hold before the pictures are made for it: while the camera zooms
    /// or turns the copies are drawn as meshes rather than pictured anew every frame.
    /// </summary>
    public const int SettleFrames = 8;

    // A mesh's pictures lit or unlit, as its copies' material says.
    private static readonly Dictionary<(Mesh Mesh, bool Lit), ImpostorAtlas> Atlases = new();
    private static long _bakedFrame = -1;

    private readonly Mesh _mesh;
    private readonly bool _lit;
    private Texture2D _texture;
    private Signature _made, _pending;
    private int _pendingFrames;
    private bool _tooBig; // the last view made the cells bigger than MaxCell: the copies are drawn as meshes

    private ImpostorAtlas(Mesh mesh, bool lit)
    {
        _mesh = mesh;
        _lit = lit;
    }

    public uint TextureId => _texture.Id;
    public Vector2 AtlasSize => new(_texture.Width, _texture.Height);
    public Vector2 CellSize { get; private set; }
    public Vector2 Anchor { get; private set; }
    public int Columns { get; private set; }
    public Vector2 DepthRange { get; private set; }
    /// <summary>Each heading's box in its cells (see <see cref="Frame"/>).</summary>
    public Vector4[] Boxes { get; private set; } = Array.Empty<Vector4>();

    // What the pictures depend on besides the mesh.
    private readonly record struct Signature(int MeshVersion, Matrix4x4 Linear, int Width, int Height, Vector3 Light, Vector3 LightColor, Vector3 Sky, Vector3 Ground);

    /// <summary>The mesh's pictures if they are up to date (see <see cref="Prepare"/>).</summary>
    public static ImpostorAtlas? For(Mesh mesh, bool lit, in Matrix4x4 viewProjection, int width, int height, Lighting light) =>
        Atlases.TryGetValue((mesh, lit), out var a) && a._texture.Id != 0 && a._made == Sign(mesh, viewProjection, width, height, light) ? a : null;

    /// <summary>
    /// Makes or remakes the pictures of <paramref name="mesh"/> for the orthographic
    /// <paramref name="viewProjection"/> on a <paramref name="width"/> × <paramref name="height"/>
    /// window, once that view has held for <see cref="SettleFrames"/> frames; call every frame the
    /// mesh is to be pictured. <paramref name="shade"/> draws it (lit, or plain for unlit copies).
    /// Call outside any 3D pass: it draws into its own target and restores the screen's.
    /// </summary>
    public static void Prepare(Mesh mesh, bool lit, in Matrix4x4 viewProjection, int width, int height, Lighting light, GpuShader shade, GpuShader depth, InstanceBuffer scratch)
    {
        if (_bakedFrame == Engine.Timing.Time.FrameCount) return; // one mesh a frame: the others stay meshes a frame longer
        var sig = Sign(mesh, viewProjection, width, height, light);
        if (!Atlases.TryGetValue((mesh, lit), out var a))
        {
            Atlases[(mesh, lit)] = a = new ImpostorAtlas(mesh, lit);
            GpuResources.Track(a);
        }
        if ((a._texture.Id != 0 || a._tooBig) && a._made == sig) return;
        if (a._pending != sig)
        {
            a._pending = sig;
            a._pendingFrames = 0;
        }
        if (++a._pendingFrames < SettleFrames) return;
        a.Bake(sig.Linear, width, height, light, shade, depth, scratch);
        a._made = sig;
        _bakedFrame = Engine.Timing.Time.FrameCount;
    }

    private static Signature Sign(Mesh mesh, in Matrix4x4 viewProjection, int width, int height, Lighting light)
    {
        var linear = viewProjection;
        linear.M41 = linear.M42 = linear.M43 = 0;
        var lc = light.LightColor;
        return new Signature(mesh.Version, linear, width, height, light.Direction, new Vector3(lc.R, lc.G, lc.B) * light.Intensity,
            Rgb(light.SkyAmbient), Rgb(light.GroundAmbient));
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Where the pictures of a mesh go in their cells (pixels, rows from the bottom): the origin's
    /// whole pixel, the cell's size, the depth offsets the codes span, and for each heading the
    /// box of pixels its pictures can cover at any placement within a pixel (x0, y0, x1, y1, ends
    /// excluded). Every heading shares the cell, which must hold the widest of them; a copy's quad
    /// covers only its heading's box, since every other pixel of the cell is empty.
    /// </summary>
    internal readonly record struct Frame(Vector2 Anchor, int CellWidth, int CellHeight, Vector2 DepthRange, Vector4[] Boxes);

    /// <summary>The frame of <paramref name="positions"/> seen through <paramref name="linear"/> (the view-projection without its move) on a <paramref name="width"/> × <paramref name="height"/> window.</summary>
    internal static Frame Measure(ReadOnlySpan<Vector3> positions, in Matrix4x4 linear, int width, int height)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Span<Vector2> lo = stackalloc Vector2[Impostors.Headings], hi = stackalloc Vector2[Impostors.Headings];
        var half = new Vector3(width / 2f, height / 2f, 1);
        for (int k = 0; k < Impostors.Headings; k++)
        {
            var m = Matrix4x4.CreateRotationY(Impostors.HeadingAngle(k)) * linear;
            var kMin = new Vector3(float.MaxValue);
            var kMax = new Vector3(float.MinValue);
            foreach (var v in positions)
            {
                var p = Vector3.Transform(v, m) * half;
                kMin = Vector3.Min(kMin, p);
                kMax = Vector3.Max(kMax, p);
            }
            lo[k] = new Vector2(kMin.X, kMin.Y);
            hi[k] = new Vector2(kMax.X, kMax.Y);
            min = Vector3.Min(min, kMin);
            max = Vector3.Max(max, kMax);
        }
        // The origin sits at a whole pixel (the anchor) plus the variant's fraction of one.
        var anchor = new Vector2(MathF.Ceiling(Margin - min.X), MathF.Ceiling(Margin - min.Y));
        int cw = (int)MathF.Ceiling(anchor.X + 1 + max.X) + Margin, ch = (int)MathF.Ceiling(anchor.Y + 1 + max.Y) + Margin;
        float pad = 1e-4f + (max.Z - min.Z) * 0.01f;
        // A heading's pixels lie within its corners' box at placements from 0 to under one pixel;
        // a pixel more on every side keeps the rasterizer's edge rules well clear of it.
        var boxes = new Vector4[Impostors.Headings];
        for (int k = 0; k < boxes.Length; k++)
            boxes[k] = new Vector4(
                Math.Clamp(MathF.Floor(anchor.X + lo[k].X) - 1, 0, cw), Math.Clamp(MathF.Floor(anchor.Y + lo[k].Y) - 1, 0, ch),
                Math.Clamp(MathF.Ceiling(anchor.X + 1 + hi[k].X) + 1, 0, cw), Math.Clamp(MathF.Ceiling(anchor.Y + 1 + hi[k].Y) + 1, 0, ch));
        return new Frame(anchor, cw, ch, new Vector2(min.Z - pad, max.Z + pad), boxes);
    }

    private void Bake(Matrix4x4 linear, int width, int height, Lighting light, GpuShader lit, GpuShader depthShader, InstanceBuffer scratch)
    {
        var frame = Measure(_mesh.Positions, linear, width, height);
        Anchor = frame.Anchor;
        int cw = frame.CellWidth, ch = frame.CellHeight;
        _tooBig = cw > MaxCell || ch > MaxCell;
        if (_tooBig)
        {
            if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
            _texture = default;
            return;
        }
        CellSize = new Vector2(cw, ch);
        DepthRange = frame.DepthRange;
        Boxes = frame.Boxes;
        var layout = new PhaseLayout(cw, ch, Impostors.Phases);
        Columns = layout.Columns;

        var turns = new InstanceData[Impostors.Headings];
        for (int k = 0; k < turns.Length; k++) turns[k] = new InstanceData(Matrix4x4.CreateRotationY(Impostors.HeadingAngle(k)), Vector4.One);
        scratch.Upload(turns);
        var target = Raylib.LoadRenderTexture(layout.FineWidth, layout.FineHeight);
        var codes = Raylib.LoadRenderTexture(layout.FineWidth, layout.FineHeight);
        try
        {
            Draw(target, lit, linear, width, height, light, scratch, layout);
            Draw(codes, depthShader, linear, width, height, light, scratch, layout);
            Combine(target, codes, layout);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadRenderTexture(codes);
        }
    }

    // Each heading once, finely: the camera's projection scaled from the window to a fine cell,
    // the origin where every placement's pixel centres fall on fine ones (see PhaseLayout).
    private void Draw(RenderTexture2D target, GpuShader shader, Matrix4x4 linear, int width, int height, Lighting light, InstanceBuffer turns, PhaseLayout layout)
    {
        int fw = layout.FineCellWidth, fh = layout.FineCellHeight, n = layout.Phases;
        var origin = layout.FineOrigin(Anchor);
        var projection = linear * Matrix4x4.CreateScale(width * n / (float)fw, height * n / (float)fh, 1)
                         * Matrix4x4.CreateTranslation(2 * origin.X / fw - 1, 2 * origin.Y / fh - 1, 0);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(Gl.CullFront); // the view is mirrored, as on screen
        Rlgl.EnableBackfaceCulling();
        shader.Use();
        shader.Set("viewProj", projection);
        var lc = light.LightColor;
        shader.Set("lightDir", light.Direction);
        shader.Set("lightColor", new Vector3(lc.R, lc.G, lc.B) * light.Intensity);
        shader.Set("skyAmbient", Rgb(light.SkyAmbient));
        shader.Set("groundAmbient", Rgb(light.GroundAmbient));
        shader.Set("depthRange", DepthRange);
        var gpu = GpuMesh.For(_mesh);
        if (Rlgl.EnableVertexArray(gpu.Vao))
        {
            for (int k = 0; k < Impostors.Headings; k++)
            {
                var at = layout.FineCell(k);
                Rlgl.Viewport(at.X, at.Y, fw, fh);
                turns.Bind(k);
                Rlgl.DrawVertexArrayInstanced(0, _mesh.VertexCount, 1);
            }
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.SetCullFace(Gl.CullBack);
        Raylib.EndTextureMode();
    }

    // The cells of every heading and placement picked from the fine pictures, the depth codes into alpha.
    private void Combine(RenderTexture2D target, RenderTexture2D codes, PhaseLayout layout)
    {
        var colorImage = Raylib.LoadImageFromTexture(target.Texture);
        var codeImage = Raylib.LoadImageFromTexture(codes.Texture);
        Raylib.ImageFormat(ref colorImage, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageFormat(ref codeImage, PixelFormat.UncompressedR8G8B8A8);
        var color = (Raylib_cs.Color*)colorImage.Data;
        var code = (Raylib_cs.Color*)codeImage.Data;
        var atlas = new Raylib_cs.Color[layout.Width * layout.Height];
        int fineW = layout.FineWidth;
        for (int k = 0; k < Impostors.Headings; k++)
            for (int py = 0; py < layout.Phases; py++)
                for (int px = 0; px < layout.Phases; px++)
                {
                    var cell = layout.Cell(k, px, py);
                    for (int j = 0; j < layout.CellHeight; j++)
                        for (int i = 0; i < layout.CellWidth; i++)
                        {
                            var f = layout.FineSample(k, px, py, i, j);
                            var c = color[f.Y * fineW + f.X];
                            atlas[(cell.Y + j) * layout.Width + cell.X + i] = c.A == 0 ? default : new Raylib_cs.Color(c.R, c.G, c.B, Math.Max((byte)1, code[f.Y * fineW + f.X].R));
                        }
                }
        Raylib.UnloadImage(colorImage);
        Raylib.UnloadImage(codeImage);
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        fixed (Raylib_cs.Color* p = atlas)
        {
            var image = new Image { Data = p, Width = layout.Width, Height = layout.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            _texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(_texture, TextureFilter.Point);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
    }

    public void ReleaseGpu()
    {
        if (_texture.Id != 0 && Screen.HasWindow) Raylib.UnloadTexture(_texture);
        _texture = default;
        _made = default;
        Atlases.Remove((_mesh, _lit));
        GpuResources.Forget(this);
    }

    public override string ToString() => $"{(_lit ? "" : "unlit ")}pictures of {_mesh.Name}";
}
