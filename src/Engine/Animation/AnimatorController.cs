namespace Engine.Animation;

/// <summary>
/// The states an <see cref="Animator"/> can be in (one layer). Shared by every animator that uses
/// it, so build it once per kind of object and do not change it while in use.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimState> _order = new();
    private string? _default;

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimState> States => _order;

    /// <summary>The state entered at start and by Rebind: the one set here, else the first added.</summary>
    public string? DefaultState
    {
        get => _default ?? (_order.Count > 0 ? _order[0].Name : null);
        set => _default = value;
    }

    public AnimState AddState(string name, float length, bool loop = false, PoseKind pose = PoseKind.None) =>
        AddState(new AnimState(name, length, loop, pose));

    public AnimState AddState(AnimState state)
    {
        if (!_states.TryAdd(state.Name, state)) throw new ArgumentException($"state '{state.Name}' already exists in {Name}");
        _order.Add(state);
        return state;
    }

    public AnimState? GetState(string name) => _states.GetValueOrDefault(name);

    public bool HasState(string name) => _states.ContainsKey(name);
}
