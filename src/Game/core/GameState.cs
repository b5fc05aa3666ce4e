namespace DiceSiege;

/// <summary>
/// The game's state (singletons, the registry, flags and the stand-ins' state, each kept per run)
/// registers how to forget itself here, so a game start and every test begin from nothing even
/// within one run. The engine's run reset (<see cref="Engine.RunState"/>) forgets it too.
/// </summary>
public static class GameState
{
    private static readonly List<Action> Resets = new();

    static GameState() => Engine.RunState.OnReset(ResetAll);

    public static void OnReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
