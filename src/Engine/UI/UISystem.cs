using System.Numerics;
using Engine.Inputs;
using Engine.Platform;
using Engine.Scene;
using Engine.UI.Drawing;

namespace Engine.UI;

/// <summary>
/// Runs the canvases: at the start of each frame (input already sampled) it finds the topmost
/// raycast target under the pointer — canvases by sorting order, then later siblings over
/// earlier ones — sends enter, exit, down, up and click to the handlers, and claims the press
/// when it lands on the UI so the world does not also see it. After the 3D scene it draws every
/// canvas (only when there is a window). Layout and hit testing are plain maths and work headless.
/// </summary>
public sealed class UISystem : IEngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _layers = new();
    private readonly List<(Graphic graphic, UiFrame frame, float scale)> _items = new();
    private readonly PointerEventData _event = new();
    private long _sequence;
    private SceneObject? _hover;
    private SceneObject? _press;
    private bool _pressActive;
    private bool _subscribed;
    private Engine.Rendering.OverlayHandle? _overlay;

    internal UISystem(Runtime runtime)
    {
        // Drawn as an overlay of the 3D pass, so the scene never paints over the interface.
        _overlay = runtime.System<Engine.Rendering.RenderSystem>().AddOverlay("ui", 100, DrawCanvases);
        _subscribed = true;
    }

    /// <summary>The current runtime's UI system.</summary>
    public static UISystem Current => Runtime.Current.System<UISystem>();

    void IEngineSystem.BeginFrame()
    {
        if (_subscribed) ProcessPointer();
    }

    /// <summary>The topmost raycast target under the pointer this frame, or null.</summary>
    public Graphic? PointerTarget { get; private set; }

    /// <summary>True when the pointer is over a raycast target this frame.</summary>
    public bool IsPointerOverUI => PointerTarget != null;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        c.Sequence = ++_sequence;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    // ---- hit testing ----

    /// <summary>The topmost raycast target at a screen point (pixels, origin bottom left), or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        Collect(visual: false);
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var (g, f, scale) = _items[i];
            if (g.RaycastTarget && Contains(f, scale, screenPoint)) return g;
        }
        return null;
    }

    /// <summary>Every raycast target at a screen point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screenPoint)
    {
        var hits = new List<Graphic>();
        Collect(visual: false);
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var (g, f, scale) = _items[i];
            if (g.RaycastTarget && Contains(f, scale, screenPoint)) hits.Add(g);
        }
        return hits;
    }

    private static bool Contains(in UiFrame f, float scale, Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(f.ToCanvas, out var inv)) return false;
        return f.LocalRect.Contains(Vector2.Transform(screenPoint / scale, inv));
    }

    // ---- the pointer ----

    private void ProcessPointer()
    {
        var pos = Input.MousePosition;
        var hit = Raycast(pos);
        PointerTarget = hit;
        _event.Position = pos;
        _event.Hit = hit?.Owner;
        _event.Button = 0;

        var hover = hit == null ? null : HandlerObject<IPointerEnterHandler, IPointerExitHandler>(hit.Owner);
        if (hover != _hover)
        {
            var old = _hover;
            _hover = hover;
            if (old != null && SceneObject.Alive(old)) Send<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
            if (hover != null) Send<IPointerEnterHandler>(hover, static (h, e) => h.OnPointerEnter(e));
        }

        if (Input.RawButtonDown(0) && hit != null && !Input.PointerClaimed) // an ad overlay may have taken it
        {
            Input.ClaimPointer();
            _event.PressPosition = pos;
            _press = HandlerObject<IPointerDownHandler>(hit.Owner) ?? HandlerObject<IPointerClickHandler>(hit.Owner);
            _event.PressTarget = _press;
            _pressActive = true;
            if (_press != null) Send<IPointerDownHandler>(_press, static (h, e) => h.OnPointerDown(e));
        }

        if (Input.RawButtonUp(0) && _pressActive)
        {
            _pressActive = false;
            var press = _press;
            _press = null;
            if (press != null && SceneObject.Alive(press))
            {
                Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
                var releasedOn = hit == null ? null : HandlerObject<IPointerClickHandler>(hit.Owner);
                if (releasedOn == press && press.ActiveInHierarchy) Send<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
            }
            _event.PressTarget = null;
        }
    }

    /// <summary>The nearest object, from <paramref name="o"/> up, with an enabled handler of the kind.</summary>
    private static SceneObject? HandlerObject<T>(SceneObject o) where T : class
    {
        for (var cur = o; cur != null; cur = cur.Parent)
        {
            var comps = cur.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return cur;
        }
        return null;
    }

    private static SceneObject? HandlerObject<T1, T2>(SceneObject o) where T1 : class where T2 : class
    {
        for (var cur = o; cur != null; cur = cur.Parent)
        {
            var comps = cur.Components;
            for (int i = 0; i < comps.Count; i++)
                if ((comps[i] is T1 || comps[i] is T2) && comps[i].IsActiveAndEnabled) return cur;
        }
        return null;
    }

    private void Send<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, _event); }
            catch (Exception e) { Log.Error($"{c}: pointer handler failed: {e}"); }
        }
    }

    // ---- walking the canvases ----

    /// <summary>Every enabled graphic in drawing order with its frame.</summary>
    private void Collect(bool visual)
    {
        _items.Clear();
        _layers.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && (c.OverrideSorting || c.IsRootCanvas)) _layers.Add(c);
        _layers.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence));
        foreach (var layer in _layers)
        {
            UiFrame frame;
            float scale;
            if (layer.IsRootCanvas)
            {
                frame = UiLayout.RootFrame(layer);
                scale = layer.ScaleFactor;
            }
            else UiLayout.FrameOf(layer.Transform, visual, out frame, out scale);
            Walk(layer.Owner, frame, scale, visual, isLayer: true);
        }
    }

    private void Walk(SceneObject o, in UiFrame parent, float scale, bool visual, bool isLayer)
    {
        if (!o.ActiveInHierarchy) return;
        UiFrame frame = parent;
        if (!isLayer)
        {
            if (o.GetComponent<Canvas>() is { } c && (!c.Enabled || c.OverrideSorting)) return;
            frame = UiLayout.Child(parent, o, visual);
        }
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) _items.Add((g, frame, scale));
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].Owner, frame, scale, visual, isLayer: false);
    }

    // ---- drawing ----

    private void DrawCanvases()
    {
        if (!Screen.HasWindow || _canvases.Count == 0) return;
        Collect(visual: true);
        UiDraw.Begin();
        foreach (var (g, f, scale) in _items)
        {
            try { g.Draw(f, scale); }
            catch (Exception e) { Log.Error($"{g}: drawing failed: {e}"); }
        }
        UiDraw.End();
    }

    public void Shutdown()
    {
        if (!_subscribed) return;
        _subscribed = false;
        _overlay?.Dispose();
        _overlay = null;
        _canvases.Clear();
    }
}
