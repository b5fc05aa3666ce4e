using System.Numerics;
using Engine.Platform;
using Engine.Rendering.Textures;
using Raylib_cs;
using Color = Engine.Rendering.Color;

namespace Engine.UI.Drawing;

/// <summary>Raylib calls for the canvases: textured triangles and text, mapped from canvas units to window pixels.</summary>
internal static class UiDraw
{
    /// <summary>Canvas point (y up) to window pixel (y down).</summary>
    public static Vector2 ToWindow(Vector2 canvasPoint, float scale) => new(canvasPoint.X * scale, Screen.Height - canvasPoint.Y * scale);

    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // Mirrored widgets (negative scale) flip the winding; the UI draws both faces.
        Rlgl.DisableBackfaceCulling();
    }

    public static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws triangles (three vertices each) given in a rectangle's space.</summary>
    public static void Triangles(Texture texture, Matrix3x2 toCanvas, float scale, List<UiVertex> mesh, Color color)
    {
        uint id = texture.GpuId();
        var c = color.ToRaylib();
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 2 < mesh.Count; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(id);
            // A triangle as a quad with its last corner repeated, so every image shares one batch mode.
            Emit(mesh[i], toCanvas, scale, c);
            Emit(mesh[i + 1], toCanvas, scale, c);
            Emit(mesh[i + 2], toCanvas, scale, c);
            Emit(mesh[i + 2], toCanvas, scale, c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(in UiVertex v, Matrix3x2 m, float scale, Raylib_cs.Color c)
    {
        var p = ToWindow(Vector2.Transform(v.Position, m), scale);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
