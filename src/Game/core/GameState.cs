namespace DiceSiege;

/// <summary>
/// Process-wide state of the game (singletons, the registry) registers how to forget itself here,
/// so tests and a restarted host begin from nothing. The engine's run reset (<see cref="Engine.RunState"/>)
/// forgets it too.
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
