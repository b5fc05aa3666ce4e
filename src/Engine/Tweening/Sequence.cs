using Engine.Platform;

namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Parts placed later start from the values earlier parts
/// left (a part reads its start values when the timeline first reaches it). Parts belong to the
/// sequence: they cannot be killed, paused or looped on their own once added. A looping sequence
/// restarts its parts from their start values every cycle (Yoyo and Incremental loops run as Restart).
/// </summary>
public sealed class Sequence : Tween
{
    private readonly struct Entry(double at, Tween? tween, Action? callback)
    {
        public double At { get; } = at;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;
    }

    private readonly List<Entry> _entries = new();
    private double _lastTweenAt;
    private int _loop = -1;
    private double _pos = -1; // timeline position last shown; −1 before anything was shown this cycle

    internal Sequence() : base(0f, Ease.Linear) { }

    public int PartCount => _entries.Count;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(_duration, tween, setsJoinPoint: true);

    /// <summary>Adds a tween starting together with the tween added last.</summary>
    public Sequence Join(Tween tween) => Place(_lastTweenAt, tween, setsJoinPoint: false);

    /// <summary>Adds a tween starting at <paramref name="atPosition"/> seconds into the timeline.</summary>
    public Sequence Insert(float atPosition, Tween tween) => Place(Math.Max(0f, atPosition), tween, setsJoinPoint: true);

    /// <summary>Lengthens the timeline by an empty stretch.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (seconds > 0 && float.IsFinite(seconds)) _duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atPosition"/>.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        double at = Math.Max(0f, atPosition);
        Add(new Entry(at, null, callback));
        _duration = (float)Math.Max(_duration, at);
        return this;
    }

    private Sequence Place(double at, Tween tween, bool setsJoinPoint)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween._nested || tween._killed || tween.Started)
        {
            Log.Warning("a tween that is already running, killed or inside another sequence cannot be added to a sequence");
            return this;
        }
        if (tween._loops < 0)
        {
            Log.Warning("an endless tween inside a sequence plays once");
            tween._loops = 1;
        }
        tween._nested = true;
        Add(new Entry(at, tween, null));
        if (setsJoinPoint) _lastTweenAt = at;
        _duration = (float)Math.Max(_duration, at + tween.FullSpan);
        return this;
    }

    // Kept ordered by start so that, in one step, earlier parts reach their ends before later parts read their start values.
    private void Add(Entry e)
    {
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].At > e.At) i--;
        _entries.Insert(i, e);
    }

    private protected override void Startup() { }

    private protected override void Render(int loop, double local)
    {
        double pos = _ease == Ease.Linear || _duration <= 0f
            ? local
            : EaseCurves.Evaluate(_ease, (float)(local / _duration)) * (double)_duration;
        if (loop != _loop)
        {
            if (_loop >= 0)
            {
                RunTo(_duration);
                // Whole cycles skipped by one long step still fire their callbacks (a few at most).
                for (int k = Math.Max(_loop + 1, loop - 3); k < loop; k++) { RestartParts(); RunTo(_duration); }
                RestartParts();
            }
            _loop = loop;
        }
        RunTo(pos);
    }

    private void RunTo(double pos)
    {
        double from = _pos;
        if (pos + Eps < from)
        {
            // An easing that turns back: reshow the parts at the earlier time, latest first, without callbacks.
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var t = _entries[i].Tween;
                if (t == null || !t.Started) continue;
                t.ReshowAt(Math.Clamp(pos - _entries[i].At, 0, t.FullSpan));
            }
            _pos = pos;
            return;
        }
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.At > pos + Eps) break;
            if (e.Callback != null)
            {
                if (e.At > from + Eps) e.Callback();
                if (_killed) return;
                continue;
            }
            var tween = e.Tween!;
            if (tween.IsComplete) continue;
            tween.GoTo(pos - e.At);
            if (_killed) return;
        }
        _pos = pos;
    }

    private void RestartParts()
    {
        for (int i = _entries.Count - 1; i >= 0; i--) _entries[i].Tween?.Rewind();
        _pos = -1;
    }

    private protected override void RewindValues()
    {
        RestartParts();
        _loop = -1;
    }

    internal override bool TargetLost()
    {
        if (base.TargetLost()) return true;
        foreach (var e in _entries)
            if (e.Tween is { IsComplete: false } t && t.TargetLost()) return true;
        return false;
    }
}
