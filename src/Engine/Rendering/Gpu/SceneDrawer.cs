using System.Numerics;
using Engine.Rendering.Textures;
using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>
/// Turns a <see cref="RenderPlan"/> into GL calls through rlgl: instanced meshes with the scene
/// shaders, then lines and texts through raylib's own batch, all under the camera's matrices.
/// The view is left-handed while meshes wind counter-clockwise by the right-hand rule, so on
/// screen their outer faces turn clockwise: the 3D pass culls front-wound triangles.
/// </summary>
internal sealed unsafe class SceneDrawer
{
    private GpuShader? _lit, _unlit, _radial;
    private readonly InstanceBuffer _instances = new();
    private Vector3[] _scratch = new Vector3[64];

    public void Draw(RenderPlan plan, Lighting lighting)
    {
        var cam = plan.Camera;
        if (cam == null) return;
        if (cam.ClearBackground) Raylib.ClearBackground(cam.BackgroundColor.ToRaylib());
        LoadShaders();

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
            DrawBatches(plan, lighting);
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            DrawLines(plan);
            DrawTexts(plan);
            Rlgl.DrawRenderBatchActive();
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
        _lit ??= GpuShader.Load("lit", ShaderSources.Vertex, ShaderSources.Lit);
        _unlit ??= GpuShader.Load("unlit", ShaderSources.Vertex, ShaderSources.Unlit);
        _radial ??= GpuShader.Load("radial fill", ShaderSources.Vertex, ShaderSources.RadialFill);
    }

    private void DrawBatches(RenderPlan plan, Lighting lighting)
    {
        if (plan.Batches.Count == 0) return;
        _instances.Upload(plan.Instances);
        Rlgl.SetCullFace(Gl.CullFront);
        Rlgl.EnableBackfaceCulling();
        var viewProj = plan.ViewProjection;
        GpuShader? current = null;
        RenderPass? pass = null;
        foreach (var b in plan.Batches)
        {
            if (pass != b.Pass)
            {
                pass = b.Pass;
                if (b.Pass == RenderPass.Opaque) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask(); // see-through surfaces and shadows do not hide what is drawn after them
            }
            var key = b.Key;
            GpuShader shader = key.Shader switch { ShaderKind.Unlit => _unlit!, ShaderKind.RadialFill => _radial!, _ => _lit! };
            if (!shader.Valid) continue;
            if (shader != current)
            {
                current = shader;
                shader.Use();
                shader.Set("viewProj", viewProj);
                shader.Set("texture0", 0);
                if (shader == _lit)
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
            if (!Rlgl.EnableVertexArray(gpu.Vao)) continue;
            _instances.Bind(b.FirstInstance);
            var sub = b.SubMesh;
            Rlgl.DrawVertexArrayInstanced(sub.FirstVertex, sub.VertexCount, b.InstanceCount);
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
        var cam = plan.Camera!;
        bool depthOff = false;
        foreach (var text in plan.Texts)
        {
            if (text.DrawOnTop != depthOff)
            {
                Rlgl.DrawRenderBatchActive();
                if (text.DrawOnTop) Rlgl.DisableDepthTest(); else Rlgl.EnableDepthTest();
                depthOff = text.DrawOnTop;
            }
            DrawText(text, cam);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private static void DrawText(TextMesh text, Camera cam)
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

        var lines = text.Text.Split('\n');
        float blockW = 0;
        foreach (var l in lines) blockW = MathF.Max(blockW, LineWidth(font, l));
        float blockH = lines.Length * font.BaseSize;
        int col = (int)text.Anchor % 3, row = (int)text.Anchor / 3;
        float ax = col switch { 0 => 0, 1 => -blockW / 2, _ => -blockW };
        float ay = row switch { 0 => 0, 1 => -blockH / 2, _ => -blockH };

        if (text.OutlineColor.A > 0)
        {
            float o = text.OutlineWidth * font.BaseSize;
            Span<Vector2> offs = stackalloc Vector2[] { new(-o, -o), new(o, -o), new(-o, o), new(o, o), new(0, -o * 1.3f), new(0, o * 1.3f), new(-o * 1.3f, 0), new(o * 1.3f, 0) };
            var oc = text.OutlineColor;
            oc = oc.WithAlpha(oc.A * Math.Clamp(text.Color.A, 0f, 1f)); // fades with the text
            foreach (var d in offs) Glyphs(font, lines, text.Alignment, blockW, ax + d.X, ay + d.Y, origin, right, up, k, oc);
        }
        Glyphs(font, lines, text.Alignment, blockW, ax, ay, origin, right, up, k, text.Color);
    }

    private static void Glyphs(Font font, string[] lines, TextAlignment align, float blockW, float ax, float ay,
        Vector3 origin, Vector3 right, Vector3 up, float k, Color color)
    {
        var rc = color.ToRaylib();
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li];
            float lw = LineWidth(font, line);
            float pen = align switch { TextAlignment.Left => 0, TextAlignment.Center => (blockW - lw) / 2, _ => blockW - lw };
            float top = li * font.BaseSize;
            foreach (var rune in line.EnumerateRunes())
            {
                int gi = Raylib.GetGlyphIndex(font, rune.Value);
                var g = font.Glyphs[gi];
                var rec = font.Recs[gi];
                if (rune.Value != ' ' && rune.Value != '\t')
                {
                    float x0 = pen + g.OffsetX - pad + ax, y0 = top + g.OffsetY - pad + ay;
                    float x1 = x0 + rec.Width + 2 * pad, y1 = y0 + rec.Height + 2 * pad;
                    float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                    float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                    Corner(origin, right, up, k, x0, y0, u0, v0);
                    Corner(origin, right, up, k, x0, y1, u0, v1);
                    Corner(origin, right, up, k, x1, y1, u1, v1);
                    Corner(origin, right, up, k, x1, y0, u1, v0);
                }
                pen += g.AdvanceX == 0 ? rec.Width : g.AdvanceX;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // Block coordinates run right and down in font pixels; the world takes them along right and −up.
    private static void Corner(Vector3 origin, Vector3 right, Vector3 up, float k, float x, float y, float u, float v)
    {
        var p = origin + right * (x * k) - up * (y * k);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static float LineWidth(Font font, string line)
    {
        float w = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            int gi = Raylib.GetGlyphIndex(font, rune.Value);
            var g = font.Glyphs[gi];
            w += g.AdvanceX == 0 ? font.Recs[gi].Width : g.AdvanceX;
        }
        return w;
    }
}
