using Engine.Platform;
using Engine.Rendering.Gpu;

namespace Engine.Rendering;

/// <summary>
/// Draws the world in the frame's draw phase, in a window only: the main
/// camera's background, opaque batches, blob shadows, transparent surfaces, lines, 3D text,
/// then the 2D overlays (the UI canvases) in ascending order. Headless, nothing touches the GPU;
/// <see cref="BuildPlan"/> still works out what would be drawn.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    private readonly List<OverlayHandle> _overlays = new();
    private readonly RenderPlan _plan = new();
    private SceneDrawer? _drawer;
    private long _overlaySequence;
    private bool _overlaysDirty;
    private int _errorsLogged;

    internal readonly RenderList<MeshRenderer> MeshRenderers = new();
    internal readonly RenderList<LineRenderer> LineRenderers = new();
    internal readonly RenderList<TextMesh> TextMeshes = new();
    internal readonly RenderList<Camera> CameraList = new();

    internal RenderSystem() { }

    /// <summary>The current runtime's render system.</summary>
    public static RenderSystem Current => Runtime.Current.System<RenderSystem>();

    public static RenderSystem For(Runtime runtime) => runtime.System<RenderSystem>();

    void IEngineSystem.Draw() => OnDraw();

    public Lighting Lighting { get; } = new();

    /// <summary>The plan of the last frame drawn.</summary>
    public RenderPlan LastPlan => _plan;

    public int VisibleMeshRenderers => MeshRenderers.Count;

    /// <summary>
    /// Registers a 2D drawer called after the 3D scene in the same frame, lowest
    /// <paramref name="order"/> first (equal orders in the order they were added). The drawer
    /// uses raylib's 2D calls in window pixels (origin top-left, as raylib draws). Dispose the
    /// handle to remove it.
    /// </summary>
    public OverlayHandle AddOverlay(string name, int order, Action draw)
    {
        var h = new OverlayHandle(this, name, order, _overlaySequence++, draw);
        _overlays.Add(h);
        _overlaysDirty = true;
        return h;
    }

    /// <summary>The registered overlays in the order they are drawn.</summary>
    public IReadOnlyList<OverlayHandle> Overlays
    {
        get
        {
            SortOverlays();
            return _overlays;
        }
    }

    internal void RemoveOverlay(OverlayHandle h) => _overlays.Remove(h);

    /// <summary>Works out what the camera (the main one by default) would draw now, without a GPU.</summary>
    public RenderPlan BuildPlan(Camera? camera = null)
    {
        var plan = new RenderPlan();
        plan.Build(this, camera ?? Camera.Main);
        return plan;
    }

    internal void Register(MeshRenderer r) => MeshRenderers.Add(r);
    internal void Register(LineRenderer r) => LineRenderers.Add(r);
    internal void Register(TextMesh t) => TextMeshes.Add(t);
    internal void Register(Camera c) => CameraList.Add(c);

    internal void Register(Renderer r)
    {
        if (r is MeshRenderer m) Register(m);
        else if (r is LineRenderer l) Register(l);
    }

    internal void Unregister(Renderer r)
    {
        if (r is MeshRenderer m) MeshRenderers.Remove(m);
        else if (r is LineRenderer l) LineRenderers.Remove(l);
    }

    internal void Unregister(TextMesh t) => TextMeshes.Remove(t);
    internal void Unregister(Camera c) => CameraList.Remove(c);

    private void OnDraw()
    {
        if (!Screen.HasWindow) return;
        try
        {
            var cam = Camera.Main;
            _plan.Build(this, cam);
            _drawer ??= new SceneDrawer();
            _drawer.Draw(_plan, Lighting);
            RenderStats.Record(_plan);
        }
        catch (Exception e)
        {
            // A broken frame should not end the game; say so a few times, then keep quiet.
            if (_errorsLogged++ < 5) Log.Error($"drawing the scene failed: {e}");
        }
        WindowClear.Settle(); // the overlays need a cleared window when the scene did not cover it
        SortOverlays();
        foreach (var h in _overlays.ToArray())
        {
            if (h.Removed) continue;
            try { h.Draw(); }
            catch (Exception e)
            {
                if (h.Failures++ < 3) Log.Error($"{h} failed: {e}");
            }
        }
    }

    private void SortOverlays()
    {
        if (!_overlaysDirty) return;
        _overlays.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        _overlaysDirty = false;
    }

    void IEngineSystem.Shutdown()
    {
        MeshRenderers.Clear();
        LineRenderers.Clear();
        TextMeshes.Clear();
        CameraList.Clear();
    }
}
