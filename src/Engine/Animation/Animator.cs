using System.Reflection;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on one layer. It advances in the frame
/// step by the scaled frame time times <see cref="Speed"/> (or by hand with <see cref="Update(float)"/>),
/// calls its states' events on the object's components as their times pass — once per cycle,
/// every cycle of a looping state — and exposes a procedural <see cref="Pose"/> for renderers.
/// A state that does not loop holds its last frame (its normalized time keeps growing past 1)
/// unless it names a state to follow.
/// </summary>
public sealed class Animator : Component
{
    private const int MaxCyclesPerStep = 16;

    private AnimatorController? _controller;
    private AnimState? _state;
    private double _time;
    private bool _fresh;
    private bool _stopped;
    private int _playCount;
    private AnimPose _fadeFrom;
    private float _fadeDuration, _fadeElapsed;
    private HashSet<string>? _reported;

    /// <summary>Playback rate; 0 freezes, negative counts as 0.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Highest lift of the run bob, in world units.</summary>
    public float BobHeight { get; set; } = 0.08f;

    /// <summary>Strike angle of the attack swing, in degrees.</summary>
    public float SwingAngle { get; set; } = 70f;

    /// <summary>The states; setting it returns to its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    public AnimState? CurrentState => _state;
    public string? CurrentStateName => _state?.Name;

    /// <summary>Cycles played in the current state (0..1 in the first; keeps counting while looping or holding).</summary>
    public float NormalizedTime => _state == null ? 0f : (float)(Math.Max(0, _time) / _state.Length);

    /// <summary>Set by <see cref="Stop"/>; cleared by Play, CrossFade and Rebind.</summary>
    public bool IsStopped => _stopped;

    /// <summary>True when the current state is <paramref name="stateName"/> (stopped or not).</summary>
    public bool IsInState(string stateName) => _state != null && _state.Name == stateName;

    /// <summary>True when the current state is <paramref name="stateName"/> and playback is not stopped.</summary>
    public bool IsPlaying(string stateName) => !_stopped && IsInState(stateName);

    public bool HasState(string stateName) => _controller?.HasState(stateName) ?? false;

    /// <summary>Starts <paramref name="stateName"/> from <paramref name="normalizedTime"/> (the start by default), also when it is already playing. Only layer 0 exists.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        var state = Resolve(stateName);
        if (state == null) return;
        Enter(state, Math.Max(0f, normalizedTime) * state.Length);
        _fadeDuration = 0f;
    }

    /// <summary>Starts <paramref name="stateName"/> and blends the pose into it over <paramref name="fadeSeconds"/>.</summary>
    public void CrossFade(string stateName, float fadeSeconds, int layer = 0, float normalizedTime = 0f)
    {
        var state = Resolve(stateName);
        if (state == null) return;
        var from = Pose;
        Enter(state, Math.Max(0f, normalizedTime) * state.Length);
        _fadeFrom = from;
        _fadeDuration = float.IsFinite(fadeSeconds) ? Math.Max(0f, fadeSeconds) : 0f;
        _fadeElapsed = 0f;
    }

    /// <summary>Freezes playback where it is (the state stays current).</summary>
    public void Stop() => _stopped = true;

    /// <summary>Back to the default state at its start, playing.</summary>
    public void Rebind()
    {
        _fadeDuration = 0f;
        _stopped = false;
        var name = _controller?.DefaultState;
        var state = name == null ? null : _controller!.GetState(name);
        if (state == null) { _state = null; _time = 0; _fresh = true; _playCount++; return; }
        Enter(state, 0);
    }

    /// <summary>Advances by <paramref name="deltaSeconds"/> (times <see cref="Speed"/>), firing the events passed.</summary>
    public void Update(float deltaSeconds)
    {
        if (_state == null) return;
        if (_stopped) return;
        double dt = deltaSeconds * Math.Max(0f, Speed);
        if (!(dt >= 0)) return;
        if (dt == 0 && !_fresh) return;
        if (_fadeDuration > 0f) _fadeElapsed += (float)dt;
        Advance(dt);
    }

    /// <summary>The procedural pose of the current state (blended during a cross-fade); see <see cref="AnimPose"/>.</summary>
    public AnimPose Pose
    {
        get
        {
            if (_state == null) return default;
            var p = AnimPose.Evaluate(_state.Pose, NormalizedTime, _state.Loop, BobHeight, SwingAngle);
            if (_fadeDuration > 0f && _fadeElapsed < _fadeDuration) p = AnimPose.Lerp(_fadeFrom, p, _fadeElapsed / _fadeDuration);
            return p;
        }
    }

    public float PoseBob => Pose.Bob;
    public float PoseSwing => Pose.Swing;
    public float PoseFall => Pose.Fall;

    protected override void Awake()
    {
        if (_state == null && _controller != null) Rebind();
    }

    protected override void Update() => Update(Time.DeltaTime);

    protected override void OnCloned(Component source)
    {
        // A copy starts fresh in its default state.
        _reported = null;
        Rebind();
    }

    private AnimState? Resolve(string stateName)
    {
        if (_controller == null)
        {
            ReportOnce("", $"{Describe()}: no animation controller to play '{stateName}'");
            return null;
        }
        var state = _controller.GetState(stateName);
        if (state == null) ReportOnce("state:" + stateName, $"{Describe()}: animation state '{stateName}' not found in {_controller.Name}");
        return state;
    }

    private void Enter(AnimState state, double time)
    {
        _state = state;
        _time = time;
        _fresh = true;
        _stopped = false;
        _playCount++;
    }

    private void Advance(double dt)
    {
        // A state that hands over to the next one may run several states in one step.
        for (int hop = 0; hop < 8 && _state != null; hop++)
        {
            var state = _state;
            int play = _playCount;
            double t0 = _time, t1 = _time + dt;
            bool fresh = _fresh;
            _fresh = false;
            double length = state.Length;

            if (!state.Loop && state.Next != null && t1 >= length)
            {
                _time = length;
                if (!FireBetween(state, t0, length, fresh, play)) return;
                var next = _controller?.GetState(state.Next);
                if (next == null)
                {
                    ReportOnce("next:" + state.Next, $"{Describe()}: animation state '{state.Next}' (after '{state.Name}') not found");
                    _time = t1;
                    return;
                }
                dt = t1 - length;
                Enter(next, 0);
                continue;
            }

            _time = t1;
            FireBetween(state, t0, t1, fresh, play);
            return;
        }
    }

    /// <summary>Fires the state's events with times in (t0, t1] ([t0, t1] on a fresh start). False when an event changed the state.</summary>
    private bool FireBetween(AnimState state, double t0, double t1, bool fresh, int play)
    {
        var events = state.Events;
        if (events.Count == 0) return true;
        double length = state.Length;
        if (!state.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                double at = e.NormalizedTime * length;
                if ((fresh ? at >= t0 : at > t0) && at <= t1)
                {
                    Fire(e);
                    if (_playCount != play || _stopped || !Exists) return false;
                }
            }
            return true;
        }
        long kFirst = (long)Math.Floor(Math.Max(0, t0) / length);
        long kLast = (long)Math.Floor(t1 / length);
        if (kLast - kFirst > MaxCyclesPerStep) kFirst = kLast - MaxCyclesPerStep;
        for (long k = kFirst; k <= kLast; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                double at = (k + (double)e.NormalizedTime) * length;
                if ((fresh ? at >= t0 : at > t0) && at <= t1)
                {
                    Fire(e);
                    if (_playCount != play || _stopped || !Exists) return false;
                }
            }
        }
        return true;
    }

    private void Fire(AnimEvent e)
    {
        if (_owner == null) return;
        // The object's components as they are when the event fires, in their order; one added by a
        // receiver hears the next event, one destroyed by a receiver no longer hears this one.
        var walk = Runtime.Current.ComponentWalk;
        int start = walk.Take(_owner._components, out int end);
        int receivers = 0;
        try
        {
            for (int k = start; k < end; k++)
            {
                var target = walk[k];
                if (target is Transform) continue;
                var receiver = EventMethods.ReceiverOf(target.GetType(), e.Method);
                if (receiver == null) continue;
                receivers++;
                if (!target.Exists) continue;
                try
                {
                    if (receiver.Call != null) receiver.Call(target);
                    else
                    {
                        var ps = receiver.Method.GetParameters();
                        receiver.Method.Invoke(target, ps.Length == 0 ? null : new[] { EventMethods.Argument(ps[0].ParameterType, e) });
                    }
                }
                catch (Exception ex)
                {
                    var inner = ex is TargetInvocationException { InnerException: { } i } ? i : ex;
                    Log.Error($"{target}: animation event '{e.Method}' failed: {inner}");
                }
            }
        }
        finally { walk.Release(start); }
        if (receivers == 0) ReportOnce("event:" + e.Method, $"{Describe()}: animation event '{e.Method}' has no receiver");
    }

    private void ReportOnce(string key, string message)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(key)) Log.Error(message);
    }

    private string Describe() => _owner == null ? "Animator" : $"{_owner.Name} (Animator)";
}
