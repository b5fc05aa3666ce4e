using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Text in the world (floating numbers over dice and soldiers). It turns to face the camera
/// unless <see cref="FaceCamera"/> is off, and is drawn after the opaque scene; by default on
/// top of it so a number is never hidden behind the model it belongs to.
/// </summary>
public sealed class TextMesh : Component, IRenderListItem
{
    private int _renderListIndex = -1;

    int IRenderListItem.RenderListIndex { get => _renderListIndex; set => _renderListIndex = value; }

    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units (before the object's scale).</summary>
    public float FontSize { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>A dark rim around the letters for reading them over a busy field; alpha 0 = none.</summary>
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0);

    /// <summary>Rim width as a fraction of <see cref="FontSize"/>.</summary>
    public float OutlineWidth { get; set; } = 0.06f;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool Bold { get; set; } = true;

    /// <summary>True: a billboard facing the camera. False: lies in the object's x/y plane, read from −z.</summary>
    public bool FaceCamera { get; set; } = true;

    /// <summary>True: drawn over everything else in the world; false: hidden by what stands in front.</summary>
    public bool DrawOnTop { get; set; } = true;

    public int SortingOrder { get; set; }

    protected override void OnEnable() => RenderSystem.Current.Register(this);
    protected override void OnDisable() => RenderSystem.Current.Unregister(this);

    protected override void OnCloned(Component source) => _renderListIndex = -1;
}
