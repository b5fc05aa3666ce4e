using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI.Drawing;

namespace Engine.UI;

/// <summary>Quick builders for UI objects in the game's look: rounded panels, chunky buttons, bold outlined labels.</summary>
public static class Ui
{
    /// <summary>A root canvas object (or a nested one when a parent is given).</summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        if (parent != null)
        {
            c.OverrideSorting = true;
            c.RectTransform.Stretch();
        }
        return c;
    }

    /// <summary>An empty UI object (a group); 100 × 100 at the parent's centre until placed.</summary>
    public static RectTransform Node(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>An image; sprites with borders are nine-sliced.</summary>
    public static Image Image(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var rt = Node(parent, name);
        var img = rt.Owner.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        if (sprite != null && sprite.Border != Vector4.Zero) img.Type = ImageType.Sliced;
        return img;
    }

    /// <summary>A rounded panel with a soft shadow.</summary>
    public static Image Panel(Transform parent, string name, Color color, int radius = 32, bool shadow = true)
    {
        var img = Image(parent, name, color, UiSprites.Panel(radius));
        if (shadow) img.ShadowColor = new Color(0, 0, 0.05f, 0.45f);
        return img;
    }

    /// <summary>A bold label, white with a dark outline unless told otherwise.</summary>
    public static Label Label(Transform parent, string name, string text, float size = 40, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool outline = true)
    {
        var rt = Node(parent, name);
        var l = rt.Owner.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color ?? Color.White;
        l.Alignment = alignment;
        if (outline)
        {
            l.OutlineWidth = Math.Max(1.5f, size * 0.07f);
            l.ShadowOffset = new Vector2(0, -Math.Max(2f, size * 0.08f));
        }
        return l;
    }

    /// <summary>A chunky button with a centred label (child "Text"); place it with its RectTransform.</summary>
    public static Button Button(Transform parent, string name, string text, Color color, Vector2 size, float fontSize = 44)
    {
        var img = Image(parent, name, color, UiSprites.Button(28));
        img.RectTransform.SizeDelta = size;
        var b = img.Owner.AddComponent<Button>();
        var label = Label(img.Transform, "Text", text, fontSize);
        // Keep the text on the button's face, above its darker lip.
        label.RectTransform.Stretch(left: 16, bottom: 14, right: 16, top: 6);
        return b;
    }

    /// <summary>The label of a button made by <see cref="Button"/>, or the first label under it.</summary>
    public static Label? LabelOf(Button button) => button.Owner.FindChild("Text")?.GetComponent<Label>() ?? button.GetComponentInChildren<Label>();
}
