using Engine;

namespace DiceSiege;

/// <summary>
/// The stand-in SDKs' sense of time: callbacks due after a number of game seconds, run from the
/// engine's frame so answers arrive on the main thread and in a repeatable order. One clock is
/// added to each runtime at boot; a game reset forgets what it was waiting for.
/// </summary>
internal sealed class SdkClock : IEngineSystem
{
    static SdkClock()
    {
        GameState.OnReset(() =>
        {
            if (Runtime.HasCurrent) Runtime.Current.GetSystem<SdkClock>()?.Forget();
        });
    }

    private readonly List<(double due, long seq, Action action)> _queue = new();
    private long _seq;
    private double _now;
    private bool _stopped;
    private Engine.Rendering.OverlayHandle? _overlay;

    internal SdkClock(Runtime rt)
    {
        // Ads cover everything, the interface included.
        _overlay = Engine.Rendering.RenderSystem.For(rt).AddOverlay("ads", 1000, OnDraw);
    }

    /// <summary>The clock of the current runtime.</summary>
    public static SdkClock Current => Runtime.Current.System<SdkClock>();

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of game time have passed (0: later this frame or the next).</summary>
    public static void After(float seconds, Action action) => Current.Schedule(seconds, action);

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

    public void BeginFrame()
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
        _overlay?.Dispose();
        _overlay = null;
    }

    /// <summary>Drops every waiting callback and starts the clock again from zero.</summary>
    private void Forget()
    {
        _queue.Clear();
        _now = 0;
    }
}
