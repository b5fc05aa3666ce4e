using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Something a canvas draws (images, labels); it may also catch the pointer.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>Multiplies the sprite or text colour; alpha 0 hides it (it still catches the pointer if it is a raycast target).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a press on it lands on the UI (and stops there).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a button for its hover and pressed looks; multiplies <see cref="Color"/>.</summary>
    internal Color Tint = Color.White;

    public RectTransform RectTransform => _rect is { Exists: true } r ? r : _rect = GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    protected override void Awake() => _ = RectTransform;

    protected override void OnCloned(Component source) => Tint = Color.White;

    internal Color DrawColor => Color * Tint;

    /// <summary>Draws with the object's frame; <paramref name="scale"/> turns canvas units into pixels.</summary>
    internal abstract void Draw(in UiFrame frame, float scale);
}
