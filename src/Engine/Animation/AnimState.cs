namespace Engine.Animation;

/// <summary>
/// One state of an animation controller: its name, length, whether it loops, its events, and
/// (for a state that does not loop) an optional state that follows when it ends. The procedural
/// pose is named by the state's author, never guessed from the state's name.
/// </summary>
public sealed class AnimState
{
    private readonly List<AnimEvent> _events = new();

    public AnimState(string name, float length, bool loop = false, PoseKind pose = PoseKind.None)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Length = float.IsFinite(length) && length > 1e-4f ? length : 1e-4f;
        Loop = loop;
        Pose = pose;
    }

    public string Name { get; }
    /// <summary>Seconds of one cycle at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>The state entered when this one ends (only for states that do not loop); null holds the last frame.</summary>
    public string? Next { get; set; }
    /// <summary>The procedural pose this state drives (none: the model holds still).</summary>
    public PoseKind Pose { get; set; }
    /// <summary>Events in order of time.</summary>
    public IReadOnlyList<AnimEvent> Events => _events;

    /// <summary>An event at a fraction 0..1 of the cycle.</summary>
    public AnimState AddEvent(float normalizedTime, string method, object? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        var e = new AnimEvent(Math.Clamp(normalizedTime, 0f, 1f), method, argument);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].NormalizedTime > e.NormalizedTime) i--;
        _events.Insert(i, e);
        return this;
    }

    public AnimState Then(string nextState)
    {
        Next = nextState;
        return this;
    }

}
