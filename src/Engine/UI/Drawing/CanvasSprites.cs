using System.Numerics;
using Engine.Rendering.Textures;

namespace Engine.UI.Drawing;

/// <summary>Pictures painted in code, as interface sprites.</summary>
public static class CanvasSprites
{
    /// <summary>
    /// The picture as a sprite, with optional nine-slice borders (left, bottom, right, top, in
    /// pixels); it is painted when first needed. Paint nothing more on the canvas afterwards.
    /// </summary>
    public static Sprite ToSprite(this Canvas2D canvas, string name, Vector4 border = default) =>
        Sprite.FromCanvas(name, canvas, border);
}
