using System.Numerics;
using Engine.Rendering.Textures;
using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>
/// Turns a <see cref="RenderPlan"/> into GL calls through rlgl: instanced meshes with the scene
/// shaders, crowds as pictures of their models, lines through raylib's own batch and the 3D
/// texts in one array of their own, all under the camera's matrices.
/// The view is left-handed while meshes wind counter-clockwise by the right-hand rule, so on
/// screen their outer faces turn clockwise: the 3D pass culls front-wound triangles.
/// With a software rasterizer (Mesa's llvmpipe, the usual case without a GPU) this thread
/// shades vertices and sets up triangles while the rasterizer's threads fill pixels only once
/// they are handed the work; the drawer hands it over early, twice, so both run at once.
/// </summary>
internal sealed unsafe class SceneDrawer
{
    /// <summary>The share of the frame's triangles after which the rasterizer is set going on them.</summary>
    private const float EarlyFlush = 1 / 3f;

    // Lit and unlit each with and without a texture: most surfaces are vertex-coloured and have none.
    private GpuShader? _lit, _litPlain, _unlit, _unlitPlain, _radial, _picture, _depthCode;
    private readonly InstanceBuffer _instances = new();
    private readonly InstanceBuffer _headings = new(); // the turns the pictures are made with
    private readonly GlyphBatch _glyphs = new();
    private readonly StillBackdrop _backdrop = new();
    private readonly UnrolledCopies _unrolled = new();
    // Per batch of the plan: the pattern its copies were written out with, and their first vertex.
    private CopyPattern?[] _unrolledPattern = new CopyPattern?[64];
    private int[] _unrolledAt = new int[64];
    private static Mesh? _quadMesh;
    private Vector3[] _scratch = new Vector3[64];

    public void Draw(RenderPlan plan, Lighting lighting)
    {
        var cam = plan.Camera;
        if (cam == null)
        {
            WindowClear.Settle();
            return;
        }
        LoadShaders();
        PreparePictures(plan, lighting);
        bool backdrop = _backdrop.Update(plan, lighting, ViewportWidth, ViewportHeight, cam.ClearBackground ? cam.BackgroundColor : null);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(plan.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(plan.View));
        Rlgl.EnableDepthTest();
        try
        {
            if (plan.Batches.Count > 0 || plan.Texts.Count > 0) _instances.Upload(plan.Instances);
            WriteOutCopies(plan);
            bool made = false;
            if (backdrop && _backdrop.Stale)
            {
                if (_backdrop.BeginMaking())
                {
                    DrawBatches(plan, lighting, StillOnes.Only);
                    _backdrop.EndMaking();
                    made = true;
                }
                else backdrop = false;
            }
            // The backdrop covers every pixel with the camera's clear colour where nothing still stands.
            if (backdrop) backdrop = _backdrop.LayDown();
            RenderStats.RecordBackdrop(backdrop ? _backdrop.HeldTriangles : 0, made);
            // Either way every pixel's colour and depth is written, so the window's own clear is not needed.
            if (backdrop) WindowClear.Covered();
            else if (cam.ClearBackground)
            {
                WindowClear.Covered();
                Raylib.ClearBackground(cam.BackgroundColor.ToRaylib());
            }
            else WindowClear.Settle();
            // The rasterizer starts on the copy (or the clear) while the batches are set up.
            Gl.Flush();
            DrawBatches(plan, lighting, backdrop ? StillOnes.Skip : StillOnes.Draw);
            Gl.Flush(); // the rasterizer fills the scene while the lines, texts and UI are worked out
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            DrawLines(plan);
            Rlgl.DrawRenderBatchActive(); // the lines go under the texts
            DrawTexts(plan);
        }
        finally
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(Gl.CullBack);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D(); // flushes, restores the 2D matrices, turns the depth test off
        }
    }

    private void LoadShaders()
    {
        _lit ??= GpuShader.Load("lit", ShaderSources.LitVertex, ShaderSources.Textured);
        _litPlain ??= GpuShader.Load("lit untextured", ShaderSources.LitPlainVertex, ShaderSources.Untextured);
        _unlit ??= GpuShader.Load("unlit", ShaderSources.Vertex, ShaderSources.Textured);
        _unlitPlain ??= GpuShader.Load("unlit untextured", ShaderSources.PlainVertex, ShaderSources.Untextured);
        _radial ??= GpuShader.Load("radial fill", ShaderSources.Vertex, ShaderSources.RadialFill);
        _picture ??= GpuShader.Load("impostor", ShaderSources.ImpostorVertex, ShaderSources.ImpostorFragment);
        _depthCode ??= GpuShader.Load("impostor depth", ShaderSources.LitPlainVertex, ShaderSources.DepthCode);
    }

    private static int ViewportWidth => Raylib.GetRenderWidth();
    private static int ViewportHeight => Raylib.GetRenderHeight();

    // The pictures the impostor batches need, made before the 3D pass: making them draws elsewhere.
    private void PreparePictures(RenderPlan plan, Lighting lighting)
    {
        if (!plan.Camera!.Orthographic || ViewportWidth <= 0 || ViewportHeight <= 0 || !_litPlain!.Valid || !_unlitPlain!.Valid || !_depthCode!.Valid || !_picture!.Valid) return;
        foreach (var b in plan.Batches)
            if (b.Pass == RenderPass.Impostors)
            {
                bool lit = b.Key.Shader == ShaderKind.Lit;
                ImpostorAtlas.Prepare(b.Mesh, lit, plan.ViewProjection, ViewportWidth, ViewportHeight, lighting, lit ? _litPlain : _unlitPlain, _depthCode, _headings);
            }
    }

    // One quad per copy showing its heading's picture; false when there are no pictures to show.
    private bool DrawPictures(RenderPlan plan, int index, in DrawBatch b, Lighting lighting)
    {
        var atlas = ImpostorAtlas.For(b.Mesh, b.Key.Shader == ShaderKind.Lit, plan.ViewProjection, ViewportWidth, ViewportHeight, lighting);
        if (atlas == null || _picture is not { Valid: true } shader) return false;
        var quad = Quad;
        var gpu = GpuMesh.For(quad);
        if (!Rlgl.EnableVertexArray(gpu.Vao)) return false;
        shader.Use();
        shader.Set("viewProj", plan.ViewProjection);
        shader.Set("viewport", new Vector2(ViewportWidth, ViewportHeight));
        shader.Set("cellSize", atlas.CellSize);
        shader.Set("anchor", atlas.Anchor);
        shader.Set("atlasSize", atlas.AtlasSize);
        shader.Set("columns", (float)atlas.Columns);
        shader.Set("phases", (float)Impostors.Phases);
        shader.Set("depthRange", atlas.DepthRange);
        shader.Set("boxes[0]", atlas.Boxes);
        shader.Set("texture0", 0);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(atlas.TextureId);
        Rlgl.DisableBackfaceCulling(); // the quad is laid out on the screen: its winding is its own
        if (_unrolledPattern[index] is { } pattern && pattern == gpu.Pattern(0)) pattern.Draw(_unrolled.Id, _unrolledAt[index], b.InstanceCount);
        else
        {
            _instances.Bind(b.FirstInstance);
            gpu.Draw(0, quad.VertexCount, b.InstanceCount);
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableVertexArray();
        return true;
    }

    // Every picture is this quad, laid out over the copy's origin on the screen.
    internal static Mesh Quad => _quadMesh ??= new MeshBuilder().AddQuad(Vector3.Zero, Vector3.UnitX, new Vector3(1, 1, 0), Vector3.UnitY, Color.White).Build("picture quad");

    // Batches of many copies of a quad-sized part are written out corner by corner (see UnrolledCopies).
    private void WriteOutCopies(RenderPlan plan)
    {
        var batches = plan.Batches;
        if (_unrolledAt.Length < batches.Count)
        {
            _unrolledAt = new int[Math.Max(batches.Count, _unrolledAt.Length * 2)];
            _unrolledPattern = new CopyPattern?[_unrolledAt.Length];
        }
        Array.Clear(_unrolledPattern);
        _unrolled.Clear();
        var staged = _instances.Staged;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.InstanceCount < UnrolledCopies.MinCopies) continue;
            var pattern = b.Pass == RenderPass.Impostors ? GpuMesh.For(Quad).Pattern(0) : GpuMesh.For(b.Mesh).Pattern(b.SubMeshIndex);
            if (pattern == null) continue;
            _unrolledPattern[i] = pattern;
            _unrolledAt[i] = _unrolled.Add(pattern, staged.Slice(b.FirstInstance, b.InstanceCount));
        }
        _unrolled.Upload();
    }

    private GpuShader ShaderFor(in MaterialKey key)
    {
        bool textured = key.Texture != null;
        return key.Shader switch
        {
            ShaderKind.Unlit => textured ? _unlit! : _unlitPlain!,
            ShaderKind.RadialFill => _radial!,
            _ => textured ? _lit! : _litPlain!,
        };
    }

    // The batches the backdrop holds: drawn with the rest, only they (into the backdrop), or left to it.
    private enum StillOnes { Draw, Only, Skip }

    private void DrawBatches(RenderPlan plan, Lighting lighting, StillOnes still)
    {
        if (plan.Batches.Count == 0) return;
        Rlgl.SetCullFace(Gl.CullFront);
        Rlgl.EnableBackfaceCulling();
        GpuShader? current = null;
        RenderPass? pass = null;
        int submitted = 0, early = (int)((plan.Triangles - (still == StillOnes.Skip ? _backdrop.HeldTriangles : 0)) * EarlyFlush);
        bool flushed = still == StillOnes.Only; // the backdrop is finished before it is copied anyway
        var batches = plan.Batches;
        for (int index = 0; index < batches.Count; index++)
        {
            var b = batches[index];
            if (still != StillOnes.Draw && _backdrop.Holds(index) != (still == StillOnes.Only)) continue;
            if (pass != b.Pass)
            {
                pass = b.Pass;
                if (b.Pass is RenderPass.Opaque or RenderPass.Impostors) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask(); // see-through surfaces and shadows do not hide what is drawn after them
            }
            if (!flushed && submitted >= early)
            {
                // The rasterizer starts on the first third (the ground and the big scenery, drawn
                // first) while the rest is set up.
                Gl.Flush();
                flushed = true;
            }
            submitted += b.Triangles;
            var key = b.Key;
            if (b.Pass == RenderPass.Impostors)
            {
                current = null; // whatever comes next sets its shader up again
                if (DrawPictures(plan, index, b, lighting)) continue;
            }
            var shader = ShaderFor(key);
            if (!shader.Valid) continue;
            if (shader != current)
            {
                current = shader;
                shader.Use();
                shader.Set("texture0", 0);
                shader.Set("viewProj", plan.ViewProjection);
                if (key.Shader == ShaderKind.Lit)
                {
                    var lc = lighting.LightColor;
                    shader.Set("lightDir", lighting.Direction);
                    shader.Set("lightColor", new Vector3(lc.R, lc.G, lc.B) * lighting.Intensity);
                    shader.Set("skyAmbient", Rgb(lighting.SkyAmbient));
                    shader.Set("groundAmbient", Rgb(lighting.GroundAmbient));
                }
            }
            shader.Set("uvTransform", new Vector4(key.Scale.X, key.Scale.Y, key.Offset.X, key.Offset.Y));
            if (key.Shader == ShaderKind.RadialFill)
            {
                shader.Set("angle", key.Angle);
                shader.Set("emptyColor", key.EmptyColor.ToVector4());
            }
            uint tex = key.Texture?.GpuId() ?? 0;
            if (tex == 0) tex = Rlgl.GetTextureIdDefault();
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(tex);

            var gpu = GpuMesh.For(b.Mesh);
            if (_unrolledPattern[index] is { } pattern && pattern == gpu.Pattern(b.SubMeshIndex))
            {
                pattern.Draw(_unrolled.Id, _unrolledAt[index], b.InstanceCount);
                continue;
            }
            if (!Rlgl.EnableVertexArray(gpu.Vao)) continue;
            _instances.Bind(b.FirstInstance);
            var sub = b.SubMesh;
            gpu.Draw(sub.FirstVertex, sub.VertexCount, b.InstanceCount);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableDepthMask();
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    // ---- lines: ribbons facing the camera ----

    private void DrawLines(RenderPlan plan)
    {
        var cam = plan.Camera!;
        var camPos = cam.Transform.Position;
        var camFwd = cam.Transform.Forward;
        foreach (var line in plan.Lines)
        {
            int n = line.PositionCount;
            if (_scratch.Length < n) _scratch = new Vector3[Math.Max(n, _scratch.Length * 2)];
            var pts = line.WorldPoints(_scratch);
            float total = 0;
            for (int i = 1; i < n; i++) total += Vector3.Distance(pts[i - 1], pts[i]);
            if (total <= 1e-6f) continue;

            var mat = line.SharedMaterial;
            var tint = mat?.DrawColor ?? Color.White;
            var scale = mat?.TextureScale ?? Vector2.One;
            var offset = mat?.TextureOffset ?? Vector2.Zero;
            uint tex = mat?.MainTexture?.GpuId() ?? 0;
            Rlgl.SetTexture(tex == 0 ? Rlgl.GetTextureIdDefault() : tex);
            Rlgl.Begin(DrawMode.Quads);

            float along = 0;
            Vector3 prevSide = Vector3.Zero;
            Vector3 lastL = default, lastR = default;
            float lastU = 0;
            Color lastC = default;
            for (int i = 0; i < n; i++)
            {
                if (i > 0) along += Vector3.Distance(pts[i - 1], pts[i]);
                float t = along / total;
                var tangent = pts[Math.Min(i + 1, n - 1)] - pts[Math.Max(i - 1, 0)];
                var toEye = cam.Orthographic ? -camFwd : camPos - pts[i];
                var side = Vector3.Cross(tangent, toEye);
                side = side.LengthSquared() < 1e-12f ? prevSide : Vector3.Normalize(side);
                prevSide = side;
                float w = (line.StartWidth + (line.EndWidth - line.StartWidth) * t) * 0.5f;
                var l = pts[i] + side * w;
                var r = pts[i] - side * w;
                float u = line.TextureMode == LineTextureMode.Tile ? along / MathF.Max(line.TileLength, 1e-4f) : t;
                var c = Color.Lerp(line.StartColor, line.EndColor, t) * tint;
                if (i > 0)
                {
                    Rlgl.CheckRenderBatchLimit(4);
                    Vertex(lastL, lastU, 1, lastC, scale, offset);
                    Vertex(lastR, lastU, 0, lastC, scale, offset);
                    Vertex(r, u, 0, c, scale, offset);
                    Vertex(l, u, 1, c, scale, offset);
                }
                lastL = l; lastR = r; lastU = u; lastC = c;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(Vector3 p, float u, float v, Color c, Vector2 scale, Vector2 offset)
    {
        var rc = c.ToRaylib();
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        Rlgl.TexCoord2f(u * scale.X + offset.X, 1 - (v * scale.Y + offset.Y));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- texts: glyph quads from the font atlas ----

    private void DrawTexts(RenderPlan plan)
    {
        if (plan.Texts.Count == 0 || _unlit is not { Valid: true } shader) return;
        var cam = plan.Camera!;
        _glyphs.Clear();
        foreach (var text in plan.Texts) DrawText(_glyphs, text, cam);
        shader.Use();
        shader.Set("viewProj", plan.ViewProjection);
        shader.Set("texture0", 0);
        shader.Set("uvTransform", new Vector4(1, 1, 0, 0));
        _glyphs.Draw(_instances, _instances.Identity);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static void DrawText(GlyphBatch quads, TextMesh text, Camera cam)
    {
        var font = Fonts.Get(text.Bold, text.Text);
        if (font.Texture.Id == 0 || font.BaseSize <= 0) return;
        Vector3 right, up;
        if (text.FaceCamera)
        {
            right = cam.Transform.Right;
            up = cam.Transform.Up;
        }
        else
        {
            right = text.Transform.Right;
            up = text.Transform.Up;
        }
        float lineWorld = text.FontSize * MathF.Abs(text.Transform.LossyScale.Y);
        if (lineWorld <= 0) return;
        float k = lineWorld / font.BaseSize;
        var origin = text.Transform.Position;

        bool rim = text.OutlineColor.A > 0 && text.OutlineWidth > 0;
        var atlas = rim ? OutlinedFont.For(font, text.OutlineWidth * font.BaseSize) : null;
        var lines = text.Text;
        float blockW = 0;
        int lineCount = 0;
        for (int at = 0; at >= 0; lineCount++) blockW = MathF.Max(blockW, LineWidth(font, atlas, Line(lines, at, out at)));
        float blockH = lineCount * font.BaseSize;
        int col = (int)text.Anchor % 3, row = (int)text.Anchor / 3;
        float ax = col switch { 0 => 0, 1 => -blockW / 2, _ => -blockW };
        float ay = row switch { 0 => 0, 1 => -blockH / 2, _ => -blockH };
        var place = new Placement(origin, right, up, k, ax, ay, blockW, text.Alignment);

        if (atlas is { TextureId: not 0 })
        {
            // The rim was eight copies of the letters pushed around them, each as dark as the
            // rim colour; where two of them overlap (most of the rim) that came to 1 − (1 − a)².
            var oc = text.OutlineColor;
            float a = oc.A * Math.Clamp(text.Color.A, 0f, 1f); // fades with the text
            Glyphs(quads, text.DrawOnTop, font, atlas, lines, place, rim: true, oc.WithAlpha(1 - (1 - a) * (1 - a)));
            Glyphs(quads, text.DrawOnTop, font, atlas, lines, place, rim: false, text.Color);
        }
        else Glyphs(quads, text.DrawOnTop, font, null, lines, place, rim: false, text.Color);
    }

    private readonly record struct Placement(Vector3 Origin, Vector3 Right, Vector3 Up, float K, float Ax, float Ay, float BlockW, TextAlignment Align);

    // The letters of a text, or their rims, as quads from the font's atlas (the rimmed copy when there is one).
    private static void Glyphs(GlyphBatch quads, bool onTop, Font font, OutlinedFont? atlas, string lines, in Placement at, bool rim, Color color)
    {
        var c32 = color.ToColor32();
        uint texture = atlas?.TextureId ?? font.Texture.Id;
        float texW = atlas?.Width ?? font.Texture.Width, texH = atlas?.Height ?? font.Texture.Height;
        float pad = font.GlyphPadding;
        float grow = rim ? atlas!.Margin : 0;
        for (int li = 0, start = 0; start >= 0; li++)
        {
            var line = Line(lines, start, out start);
            float lw = LineWidth(font, atlas, line);
            float pen = at.Align switch { TextAlignment.Left => 0, TextAlignment.Center => (at.BlockW - lw) / 2, _ => at.BlockW - lw };
            float top = li * font.BaseSize;
            foreach (var rune in line.EnumerateRunes())
            {
                int gi = atlas?.GlyphIndex(rune.Value) ?? Raylib.GetGlyphIndex(font, rune.Value);
                var g = font.Glyphs[gi];
                var rec = font.Recs[gi];
                if (rune.Value != ' ' && rune.Value != '\t')
                {
                    float x0 = pen + g.OffsetX - pad + at.Ax - grow, y0 = top + g.OffsetY - pad + at.Ay - grow;
                    float x1 = x0 + rec.Width + 2 * (pad + grow), y1 = y0 + rec.Height + 2 * (pad + grow);
                    float u0, v0, u1, v1;
                    if (rim)
                    {
                        var cell = atlas!.Rims[gi];
                        u0 = cell.X / texW; v0 = cell.Y / texH;
                        u1 = (cell.X + cell.Width) / texW; v1 = (cell.Y + cell.Height) / texH;
                    }
                    else
                    {
                        u0 = (rec.X - pad) / texW; v0 = (rec.Y - pad) / texH;
                        u1 = (rec.X + rec.Width + pad) / texW; v1 = (rec.Y + rec.Height + pad) / texH;
                    }
                    quads.Quad(texture, onTop, c32,
                        Corner(at, x0, y0), new Vector2(u0, v0), Corner(at, x0, y1), new Vector2(u0, v1),
                        Corner(at, x1, y1), new Vector2(u1, v1), Corner(at, x1, y0), new Vector2(u1, v0));
                }
                pen += g.AdvanceX == 0 ? rec.Width : g.AdvanceX;
            }
        }
    }

    // Block coordinates run right and down in font pixels; the world takes them along right and −up.
    private static Vector3 Corner(in Placement at, float x, float y) => at.Origin + at.Right * (x * at.K) - at.Up * (y * at.K);

    // The line of a text starting at start (the text is split on '\n' without allocating); next is
    // where the following line starts, or −1 after the last.
    private static ReadOnlySpan<char> Line(string text, int start, out int next)
    {
        int nl = text.IndexOf('\n', start);
        next = nl < 0 ? -1 : nl + 1;
        return nl < 0 ? text.AsSpan(start) : text.AsSpan(start, nl - start);
    }

    private static float LineWidth(Font font, OutlinedFont? atlas, ReadOnlySpan<char> line)
    {
        float w = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int gi = atlas?.GlyphIndex(rune.Value) ?? Raylib.GetGlyphIndex(font, rune.Value);
            var g = font.Glyphs[gi];
            w += g.AdvanceX == 0 ? font.Recs[gi].Width : g.AdvanceX;
        }
        return w;
    }
}
