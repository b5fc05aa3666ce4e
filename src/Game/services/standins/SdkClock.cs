using Engine;

namespace DiceSiege;

/// <summary>
/// The stand-in SDKs' sense of time: callbacks due after a number of game seconds, run from the
/// engine's frame so answers arrive on the main thread and in a repeatable order. One clock is
/// attached to the current runtime; a game reset stops it.
/// </summary>
internal sealed class SdkClock : IEngineSystem
{
    private static SdkClock? _current;

    static SdkClock()
    {
        GameState.OnReset(() =>
        {
            _current?.Stop();
            _current = null;
        });
    }

    private readonly Runtime _rt;
    private readonly List<(double due, long seq, Action action)> _queue = new();
    private long _seq;
    private double _now;
    private bool _stopped;
    private Engine.Rendering.OverlayHandle? _overlay;

    private SdkClock(Runtime rt)
    {
        _rt = rt;
        rt.AddSystem(this);
        rt.BeginFrame += OnBeginFrame;
        // Ads cover everything, the interface included.
        _overlay = Engine.Rendering.RenderSystem.For(rt).AddOverlay("ads", 1000, OnDraw);
    }

    /// <summary>The clock of the current runtime, attached on first use.</summary>
    public static SdkClock Current
    {
        get
        {
            var rt = Runtime.Current;
            if (_current == null || _current._stopped || _current._rt != rt)
            {
                _current?.Stop();
                _current = new SdkClock(rt);
            }
            return _current;
        }
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of game time have passed (0: later this frame or the next).</summary>
    public static void After(float seconds, Action action) => Current.Schedule(seconds, action);

    /// <summary>Makes sure the clock (and with it the overlays' input and drawing) is attached.</summary>
    public static void Ensure() => _ = Current;

    private void Schedule(float seconds, Action action)
    {
        var due = _now + System.Math.Max(0f, seconds);
        var entry = (due, _seq++, action);
        // Keep the queue sorted by due time, then by order of scheduling.
        int i = _queue.Count;
        while (i > 0 && (_queue[i - 1].due > due)) i--;
        _queue.Insert(i, entry);
    }

    public void Update(float dt)
    {
        if (_stopped) return;
        _now += dt;
        MediationSdk.Tick(dt);
        // Callbacks may schedule more; those due now run in this same pass.
        while (!_stopped && _queue.Count > 0 && _queue[0].due <= _now + 1e-9)
        {
            var action = _queue[0].action;
            _queue.RemoveAt(0);
            try { action(); }
            catch (Exception e) { Engine.Platform.Log.Error(e); }
        }
    }

    private void OnBeginFrame()
    {
        if (_stopped) return;
        AdOverlayInput.Handle();
    }

    private void OnDraw()
    {
        if (_stopped || !Engine.Platform.Screen.HasWindow) return;
        AdOverlayRenderer.Draw();
    }

    public void Shutdown() => Stop();

    private void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        _queue.Clear();
        _rt.BeginFrame -= OnBeginFrame;
        _overlay?.Dispose();
        _overlay = null;
    }
}
