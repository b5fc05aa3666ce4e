using System.Numerics;
using Engine.UI.Drawing;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using TextAnchor = Engine.Rendering.TextAnchor;

namespace Engine.UI;

/// <summary>
/// A text label: size in canvas units, colour, alignment in its rectangle, optional dark outline
/// and drop shadow. Long text wraps at spaces and shrinks to fit the rectangle unless told not to.
/// Labels do not catch the pointer unless made raycast targets.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private readonly List<TextLayout.Line> _lines = new();
    private (string text, float px, float w, float h, TextAnchor align, bool wrap, bool shrink, float spacing, uint font) _laidOut;
    private float _laidOutSize;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            // Many labels are set every frame to the text they already show; its characters are in.
            var text = value ?? "";
            if (string.Equals(text, _text, StringComparison.Ordinal)) return;
            _text = text;
            Engine.Rendering.Fonts.AddCharacters(_text);
        }
    }

    public float FontSize { get; set; } = 36f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; } = true;
    public bool Wrap { get; set; } = true;
    public bool ShrinkToFit { get; set; } = true;
    public float LineSpacing { get; set; } = 1.1f;

    /// <summary>Outline thickness in canvas units (0: none).</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0.08f, 0.1f, 0.18f, 0.95f);

    /// <summary>Shadow offset in canvas units, x right and y up (zero: none).</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.45f);

    protected override void OnCloned(Engine.Scene.Component source)
    {
        base.OnCloned(source);
        _laidOut = default;
    }

    internal override void Draw(in UiFrame frame, float scale)
    {
        var color = DrawColor;
        if (_text.Length == 0 || color.A <= 0.002f) return;
        var m = frame.ToCanvas;
        var ex = Vector2.TransformNormal(Vector2.UnitX, m);
        var ey = Vector2.TransformNormal(Vector2.UnitY, m);
        float sx = ex.Length() * scale, sy = ey.Length() * scale;
        if (sx < 1e-4f || sy < 1e-4f) return;
        float angle = MathF.Atan2(ex.Y, ex.X);
        var r = frame.LocalRect;
        float boxW = r.Width * sx, boxH = r.Height * sy;
        float px = FontSize * sy;
        if (px < 1f) return;

        var font = Engine.Rendering.Fonts.ForLabel(Bold, _text, px);
        // Lay out again only when something that matters changed (most labels are still from frame to frame).
        var key = (_text, px, boxW, boxH, Alignment, Wrap, ShrinkToFit, LineSpacing, font.Texture.Id);
        if (key != _laidOut)
        {
            _laidOut = key;
            _laidOutSize = TextLayout.Arrange(_text, px, boxW, boxH, Alignment, Wrap, ShrinkToFit, LineSpacing,
                (s, size) => Raylib.MeasureTextEx(font, s, size, 0).X, _lines);
        }
        float size = _laidOutSize;

        var pivot = UiDraw.ToWindow(Vector2.Transform(Vector2.Zero, m), scale);
        // The pivot measured from the box's top-left corner, in pixels, y down.
        var pivotInBox = new Vector2(-r.X * sx, r.YMax * sy);
        float rotation = -angle * 180f / MathF.PI;
        bool upright = Math.Abs(rotation) < 0.01f;
        if (upright) pivot = new Vector2(MathF.Round(pivot.X), MathF.Round(pivot.Y));

        float outline = OutlineWidth * scale;
        var shadow = new Vector2(ShadowOffset.X, -ShadowOffset.Y) * scale;
        float alpha = color.A;
        foreach (var line in _lines)
        {
            var origin = pivotInBox - new Vector2(line.X, line.Y);
            if (upright) origin = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
            if (shadow != Vector2.Zero && ShadowColor.A > 0)
                Raylib.DrawTextPro(font, line.Text, pivot + shadow, origin, rotation, size, 0, ShadowColor.WithAlpha(ShadowColor.A * alpha).ToRaylib());
            if (outline > 0.2f && OutlineColor.A > 0)
            {
                var oc = OutlineColor.WithAlpha(OutlineColor.A * alpha).ToRaylib();
                int steps = outline > 3.5f ? 12 : 8;
                for (int k = 0; k < steps; k++)
                {
                    float a = k * MathF.Tau / steps;
                    Raylib.DrawTextPro(font, line.Text, pivot + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, origin, rotation, size, 0, oc);
                }
            }
            Raylib.DrawTextPro(font, line.Text, pivot, origin, rotation, size, 0, color.ToRaylib());
        }
    }
}
