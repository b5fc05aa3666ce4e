/*
 * Offers an object's pointer callbacks as lists that other code can subscribe to without writing a
 * handler class. The interface methods are the entry points, and each passes its event data
 * unchanged to the matching list.
 */
using Engine.Scene;

namespace Engine.UI;

/// <summary>Callback lists for the pointer on this object: down, up, click, enter and exit.</summary>
public sealed class PointerEvents : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public UIEvent<PointerEventData> OnDown { get; private set; } = new();
    public UIEvent<PointerEventData> OnUp { get; private set; } = new();
    public UIEvent<PointerEventData> OnClick { get; private set; } = new();
    public UIEvent<PointerEventData> OnEnter { get; private set; } = new();
    public UIEvent<PointerEventData> OnExit { get; private set; } = new();

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => OnDown.Invoke(e);
    void IPointerUpHandler.OnPointerUp(PointerEventData e) => OnUp.Invoke(e);
    void IPointerClickHandler.OnPointerClick(PointerEventData e) => OnClick.Invoke(e);
    void IPointerEnterHandler.OnPointerEnter(PointerEventData e) => OnEnter.Invoke(e);
    void IPointerExitHandler.OnPointerExit(PointerEventData e) => OnExit.Invoke(e);

    protected override void OnCloned(Component source)
    {
        // The clone gets its own UIEvent objects, built from the source's. Sharing the references
        // would make a callback added to one object later fire for both.
        var s = (PointerEvents)source;
        OnDown = new(s.OnDown);
        OnUp = new(s.OnUp);
        OnClick = new(s.OnClick);
        OnEnter = new(s.OnEnter);
        OnExit = new(s.OnExit);
    }
}
