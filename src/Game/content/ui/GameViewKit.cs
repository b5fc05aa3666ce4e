using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Drawing;
using Color = Engine.Rendering.Color;
using TextAnchor = Engine.Rendering.TextAnchor;

namespace DiceSiege;

/// <summary>
/// Small builders for the HUD asset: every widget is placed by one anchor point of its parent
/// (which is also its pivot), an anchored position and a size, in canvas units with y up.
/// </summary>
public static class GameViewKit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);

    public static readonly Color TextDark = Palette.Ink;

    /// <summary>An empty group.</summary>
    public static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size) =>
        Ui.Node(parent, name).Place(anchor, pos, size);

    /// <summary>An empty group over the whole parent.</summary>
    public static RectTransform Fill(Transform parent, string name) => Ui.Node(parent, name).Stretch();

    /// <summary>A picture that does not catch the pointer.</summary>
    public static Image Picture(Transform parent, string name, Sprite? sprite, Color color, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = Ui.Image(parent, name, color, sprite);
        img.RectTransform.Place(anchor, pos, size);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A see-through colour over the whole parent that holds the pointer (modal backgrounds).</summary>
    public static Image Dim(Transform parent, string name, Color color)
    {
        var img = Ui.Image(parent, name, color);
        img.RectTransform.Stretch();
        return img;
    }

    /// <summary>A rounded panel with a soft shadow.</summary>
    public static Image Card(Transform parent, string name, Color color, Vector2 anchor, Vector2 pos, Vector2 size, int radius = 36)
    {
        var img = Ui.Panel(parent, name, color, radius);
        img.RectTransform.Place(anchor, pos, size);
        return img;
    }

    /// <summary>A dark, rounded pill (gold and level displays).</summary>
    public static Image Pill(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = Ui.Image(parent, name, new Color(0.04f, 0.08f, 0.2f, 0.9f), UiSprites.RoundedRect((int)(size.Y / 2))); // opaque enough that scenery never shows through the text
        img.Type = ImageType.Sliced;
        img.RectTransform.Place(anchor, pos, size);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>Bold white text with a dark outline.</summary>
    public static Label Text(Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 pos, Vector2 size,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = true)
    {
        var l = Ui.Label(parent, name, text, fontSize, color, alignment, outline);
        l.RectTransform.Place(anchor, pos, size);
        return l;
    }

    /// <summary>A chunky button with no label of its own (its content is added as children).</summary>
    public static Button Face(Transform parent, string name, Color color, Vector2 anchor, Vector2 pos, Vector2 size, int radius = 28)
    {
        var img = Ui.Image(parent, name, color, UiSprites.Button(radius));
        img.Type = ImageType.Sliced;
        img.ShadowColor = new Color(0, 0, 0.05f, 0.35f);
        img.ShadowSpread = 14f;
        img.RectTransform.Place(anchor, pos, size);
        return img.Owner.AddComponent<Button>();
    }

    /// <summary>A chunky button with a centred label.</summary>
    public static Button Labelled(Transform parent, string name, string text, Color color, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize)
    {
        var b = Ui.Button(parent, name, text, color, size, fontSize);
        b.GetComponent<RectTransform>()!.Place(anchor, pos, size);
        var img = b.GetComponent<Image>()!;
        img.ShadowColor = new Color(0, 0, 0.05f, 0.35f);
        img.ShadowSpread = 14f;
        return b;
    }

    /// <summary>A round button showing an icon.</summary>
    public static Button Round(Transform parent, string name, Color color, Vector2 anchor, Vector2 pos, float diameter)
    {
        var img = Ui.Image(parent, name, color, UiSprites.Circle(256));
        img.ShadowColor = new Color(0, 0, 0.05f, 0.4f);
        img.ShadowSpread = 10f;
        img.RectTransform.Place(anchor, pos, new Vector2(diameter));
        return img.Owner.AddComponent<Button>();
    }

    /// <summary>A text link: blue words with a line under them over an invisible hit area.</summary>
    public static Button Link(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize)
    {
        var area = Ui.Image(parent, name, Color.Clear);
        area.RectTransform.Place(anchor, pos, size);
        var b = area.Owner.AddComponent<Button>();
        b.HoverScale = 1.02f;
        var label = Text(area.Transform, "Text", text, fontSize, Center, Vector2.Zero, size, Palette.Blue, outline: false);
        b.TargetGraphic = label;
        float width = MathF.Min(size.X - 20, text.Length * fontSize * 0.52f);
        Picture(area.Transform, "Underline", null, Palette.Blue, Center, new Vector2(0, -fontSize * 0.55f), new Vector2(width, 3));
        return b;
    }
}
