using Engine.Platform;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Tweening;

/// <summary>
/// Something that changes over time: a single value (<see cref="Tweener{T}"/>), a path
/// (<see cref="PathTweener"/>) or a timeline of others (<see cref="Sequence"/>). A tween starts
/// playing when it is made, advances in the frame step of the <see cref="TweenSystem"/> by
/// scaled time (unscaled with <c>SetUpdate(true)</c>), and is removed once it completes or is killed.
/// </summary>
public abstract class Tween
{
    internal const double Eps = 1e-6;

    internal bool _killed;
    internal bool _nested;
    private bool _paused;
    private bool _started;
    private bool _complete;
    private double _position;
    private int _loopRendered;

    internal float _duration;
    internal int _loops = 1;
    internal LoopType _loopType = LoopType.Restart;
    internal float _delay;
    internal bool _unscaled;
    internal Ease _ease;
    internal object? _target;
    internal SceneObject? _link;
    internal Action? _onComplete, _onStart, _onUpdate, _onStepComplete, _onKill;

    private protected Tween(float duration, Ease ease)
    {
        _duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _ease = ease;
    }

    /// <summary>What the tween changes (a transform, a UI rectangle...), used by kill-by-target and to stop when it is destroyed.</summary>
    public object? Target => _target;
    /// <summary>Seconds of one cycle.</summary>
    public float Duration => _duration;
    /// <summary>Number of cycles; −1 for endless.</summary>
    public int Loops => _loops;
    public LoopType LoopType => _loopType;
    public float Delay => _delay;
    public Ease Ease => _ease;
    public bool IsUnscaled => _unscaled;
    /// <summary>False once killed or finished.</summary>
    public bool IsActive => !_killed;
    public bool IsPlaying => !_killed && !_paused && !_complete;
    public bool IsPaused => _paused;
    public bool IsComplete => _complete;
    /// <summary>Owned by a sequence, which drives it.</summary>
    public bool IsNested => _nested;
    /// <summary>Seconds played since the delay ended (all cycles together).</summary>
    public double Elapsed => Math.Max(0, _position - _delay);
    public int CompletedLoops => _complete ? (_loops < 0 ? _loopRendered : _loops) : _loopRendered;

    /// <summary>Delay plus all cycles; infinite for endless loops.</summary>
    internal double FullSpan => _loops < 0 ? double.PositiveInfinity : _delay + (double)_duration * _loops;
    internal bool Started => _started;

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    /// <summary>Stops the tween where it is. With <paramref name="complete"/> it first jumps to its end (firing its completion); endless tweens have no end and are just stopped.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (_nested) { Log.Warning("a tween inside a sequence is killed with its sequence"); return; }
        if (complete && _loops >= 0 && !_complete) GoTo(FullSpan);
        _killed = true;
        _onKill?.Invoke();
    }

    /// <summary>Jumps to the end, firing the completion once. Does nothing to endless tweens.</summary>
    public void Complete()
    {
        if (_killed || _nested || _loops < 0 || _complete) return;
        GoTo(FullSpan);
    }

    internal void Advance(double dt) => GoTo(_position + dt);

    /// <summary>Puts the tween at <paramref name="position"/> seconds from its beginning (delay included), firing what it passes.</summary>
    internal void GoTo(double position)
    {
        if (_killed || _complete) return;
        _position = position;
        if (position + Eps < _delay) return;
        double t = Math.Max(0, position - _delay);
        if (!_started)
        {
            _started = true;
            Startup();
            _onStart?.Invoke();
            if (_killed) return;
        }

        int loop;
        double local;
        bool done = false;
        if (_duration <= 0f)
        {
            // An instant tween finishes at once; an endless one simply holds its end.
            loop = _loops < 0 ? 0 : Math.Max(0, _loops - 1);
            local = 0;
            done = _loops >= 0;
        }
        else if (_loops >= 0 && t >= (double)_duration * _loops - Eps)
        {
            loop = Math.Max(0, _loops - 1);
            local = _duration;
            done = true;
        }
        else
        {
            loop = (int)Math.Min(int.MaxValue - 1, Math.Floor(t / _duration));
            local = t - (double)loop * _duration;
        }

        Render(loop, local);
        if (_killed) return;
        _onUpdate?.Invoke();
        for (; _loopRendered < loop && !_killed; _loopRendered++) _onStepComplete?.Invoke();
        if (done && !_killed)
        {
            _complete = true;
            _onStepComplete?.Invoke();
            _onComplete?.Invoke();
        }
    }

    /// <summary>Shows the tween at an earlier <paramref name="position"/> without firing anything (a sequence easing backwards).</summary>
    internal void ReshowAt(double position)
    {
        if (!_started || _killed) return;
        double t = Math.Max(0, position - _delay);
        int loop = 0;
        double local = 0;
        if (_duration > 0f)
        {
            loop = (int)Math.Min(int.MaxValue - 1, Math.Floor(t / _duration));
            if (_loops >= 0 && loop >= _loops) loop = _loops - 1;
            local = Math.Min(_duration, t - (double)loop * _duration);
        }
        _position = position;
        _complete = _loops >= 0 && t >= (double)_duration * _loops - Eps;
        _loopRendered = Math.Min(_loopRendered, loop);
        Render(loop, local);
    }

    /// <summary>Back to the very beginning with the start values applied (a looping sequence restarting its parts).</summary>
    internal void Rewind()
    {
        if (!_started) return;
        _position = 0;
        _loopRendered = 0;
        _complete = false;
        RewindValues();
    }

    /// <summary>A finished or killed tween back at its beginning, its settings and callbacks kept, to be played again.</summary>
    private protected void ResetToPlayAgain()
    {
        _killed = false;
        _paused = false;
        _started = false;
        _complete = false;
        _position = 0;
        _loopRendered = 0;
    }

    /// <summary>Ends the tween without any callback (its target went away).</summary>
    internal void KillSilently() => _killed = true;

    internal void FinishAfterCompletion()
    {
        if (_killed) return;
        _killed = true;
        _onKill?.Invoke();
    }

    /// <summary>Reads the start values; called once, when the delay has passed.</summary>
    private protected abstract void Startup();

    /// <summary>Shows cycle <paramref name="loop"/> at <paramref name="local"/> seconds into it.</summary>
    private protected abstract void Render(int loop, double local);

    private protected abstract void RewindValues();

    /// <summary>True when what the tween drives has been destroyed.</summary>
    internal virtual bool TargetLost() => IsGone(_target) || (_link != null && _link.IsDestroyed);

    private protected static bool IsGone(object? target) => target switch
    {
        Component c => !c.Exists,
        SceneObject o => o.IsDestroyed,
        _ => false,
    };

    /// <summary>Linear progress 0..1 of a cycle, turned around on the way back of a yoyo.</summary>
    private protected float Progress(int loop, double local)
    {
        float p = _duration <= 0f ? 1f : (float)Math.Clamp(local / _duration, 0, 1);
        if (_loopType == LoopType.Yoyo && (loop & 1) == 1) p = 1f - p;
        return p;
    }
}
