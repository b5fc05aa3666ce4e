using System.Numerics;
using Engine.Rendering;
using Engine.UI.Drawing;

namespace Engine.UI;

/// <summary>
/// A sprite (or a plain colour when there is none) drawn over the rectangle: stretched, nine-sliced
/// or filled (horizontal, vertical or radial). The fill amount matters only for the filled type.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private readonly List<UiVertex> _mesh = new();

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled types).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Scales the nine-slice borders (sprite pixels per canvas unit).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>A soft shadow drawn under the image (alpha 0: none).</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (x right, y up) and how far it spreads.</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -10);
    public float ShadowSpread { get; set; } = 22f;

    /// <summary>Gives the rectangle the sprite's size in pixels (anchors drawn together at the lower one).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = Sprite.Size;
    }

    internal override void Draw(in UiFrame frame, float scale)
    {
        var color = DrawColor;
        if (color.A <= 0.002f) return;
        if (ShadowColor.A > 0.002f)
        {
            var shadow = UiSprites.Shadow(24, 24);
            var r = frame.LocalRect;
            float grow = ShadowSpread;
            var sr = new Rect(r.X - grow + ShadowOffset.X, r.Y - grow + ShadowOffset.Y, r.Width + grow * 2, r.Height + grow * 2);
            _mesh.Clear();
            ImageGeometry.AddSliced(_mesh, shadow, sr, sr, shadow.Border.X / (24 + grow));
            UiDraw.Triangles(shadow.Texture, frame.ToCanvas, scale, _mesh, ShadowColor.WithAlpha(ShadowColor.A * color.A));
        }
        ImageGeometry.Build(this, frame.LocalRect, _mesh);
        if (_mesh.Count == 0) return;
        var sprite = Sprite ?? UiSprites.White;
        UiDraw.Triangles(sprite.Texture, frame.ToCanvas, scale, _mesh, color);
    }
}

/// <summary>One corner of a drawn triangle: position in the rectangle's space and texture coordinate (v down).</summary>
internal readonly record struct UiVertex(Vector2 Position, Vector2 Uv);
