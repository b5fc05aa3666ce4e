using Engine.Platform;

namespace Engine.Tweening;

/// <summary>
/// Runs every live tween once a frame, after the behaviours' Update and the frame routines.
/// Scaled frame time by default; a tween set to unscaled time keeps moving while the game is paused.
/// A tween made during this step (say, in a completion callback) first moves in the next frame.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<Tween> _tweens = new();

    /// <summary>The tween system of the current runtime, added on first use.</summary>
    public static TweenSystem Current => Runtime.Current.System<TweenSystem>();

    /// <summary>Top-level tweens that are neither finished nor killed (sequence parts are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (!t._killed && !t._nested) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    /// <summary>Live top-level tweens whose target is <paramref name="target"/>.</summary>
    public IEnumerable<Tween> TweensOf(object target)
    {
        foreach (var t in _tweens.ToArray())
            if (!t._killed && !t._nested && Equals(t._target, target)) yield return t;
    }

    public IEnumerable<Tween> All()
    {
        foreach (var t in _tweens.ToArray())
            if (!t._killed && !t._nested) yield return t;
    }

    public void Update(float dt)
    {
        float unscaled = Runtime.HasCurrent ? Runtime.Current.UnscaledDeltaTime : dt;
        int n = _tweens.Count;
        bool removed = false;
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t._killed || t._nested) { removed = true; continue; }
            if (!t.IsPlaying) continue;
            if (t.TargetLost()) { t.KillSilently(); removed = true; continue; }
            try
            {
                t.Advance(t._unscaled ? unscaled : dt);
                if (t.IsComplete) t.FinishAfterCompletion();
            }
            catch (Exception e)
            {
                // A faulty callback or setter must not take the other tweens down; this one stops.
                Log.Error($"tween stopped by an error: {e}");
                t.KillSilently();
            }
            if (t._killed) removed = true;
        }
        if (removed) _tweens.RemoveAll(static t => t._killed || t._nested);
    }

    public void Shutdown()
    {
        foreach (var t in _tweens) t.KillSilently();
        _tweens.Clear();
    }
}
