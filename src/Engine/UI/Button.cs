using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A clickable widget: pressed and released over it calls <see cref="OnClick"/>. It darkens and
/// shrinks a little while held, grows a little under the mouse, and greys out when not
/// interactable (it still stops presses from reaching the world then).
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _down, _inside;
    private float _scale = 1f;
    private Color _tint = Color.White;
    private RectTransform? _rect;

    public UIEvent OnClick { get; private set; } = new();
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the state; the first graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(1f, 1f, 1f, 1f);
    public Color PressedTint { get; set; } = new(0.76f, 0.76f, 0.8f, 1f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.62f, 0.85f);
    public float HoverScale { get; set; } = 1.04f;
    public float PressedScale { get; set; } = 0.92f;

    /// <summary>Held down with the pointer still over it.</summary>
    public bool IsPressed => _down && _inside && Interactable;
    public bool IsHovered => _inside;

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        _rect = GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();
    }

    public void OnPointerDown(PointerEventData e)
    {
        _down = true;
        _inside = true;
    }

    public void OnPointerUp(PointerEventData e) => _down = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    public void OnPointerEnter(PointerEventData e) => _inside = true;
    public void OnPointerExit(PointerEventData e) => _inside = false;

    protected override void Update()
    {
        var (tint, scale) = !Interactable ? (DisabledTint, 1f)
            : IsPressed ? (PressedTint, PressedScale)
            : _inside && !_down ? (HoverTint, HoverScale)
            : (NormalTint, 1f);
        // Ease quickly toward the state's look; in real time so a paused game still answers.
        float k = 1f - MathF.Exp(-Runtime.Current.UnscaledDeltaTime * 30f);
        _scale += (scale - _scale) * k;
        _tint = Color.Lerp(_tint, tint, k);
        Apply();
    }

    protected override void OnDisable()
    {
        _down = _inside = false;
        _scale = 1f;
        _tint = Interactable ? NormalTint : DisabledTint;
        Apply();
    }

    private void Apply()
    {
        if (_rect != null) _rect.VisualScale = _scale;
        if (TargetGraphic != null) TargetGraphic.Tint = _tint;
    }

    protected override void OnCloned(Component source)
    {
        OnClick = new UIEvent(((Button)source).OnClick);
        _down = _inside = false;
        _scale = 1f;
        _tint = Color.White;
    }
}
