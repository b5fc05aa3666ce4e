namespace Engine;

/// <summary>
/// The one reset of a run's state: the engine services' (input, the random numbers seeded with the
/// given seed, the resource store, the device's switches and links, the preference
/// store, the log's capture) of the current runtime, or of the set staged for the next runtime when
/// none is current, and then whatever the game registered with <see cref="OnReset"/> (its
/// singletons, registries and flags). Both test harnesses call it before they make the test's
/// runtime, which takes the reset set over. The host does not: a fresh process has nothing to forget.
/// </summary>
public static class RunState
{
    private static readonly List<Action> Resets = new();

    /// <summary>Adds a reset of state kept outside the engine (run after the engine's own, in the order added).</summary>
    public static void OnReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void Reset(int seed)
    {
        RunServices.Current.Reset(seed);
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
