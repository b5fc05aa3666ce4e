namespace DiceSiege;

/// <summary>
/// The developer's shortcuts — a middle-button press that wins the level at once, and one that
/// makes the enemy's launcher hold its fire — work only in a game started with "--dev".
/// </summary>
public static class DevShortcuts
{
    // Each run's own: the host switches them on for its run after the start-up.
    private static readonly Engine.PerRunValue<bool> s_enabled = new(false);

    static DevShortcuts() => GameState.OnReset(s_enabled.Reset);

    public static bool Enabled { get => s_enabled.Value; set => s_enabled.Value = value; }
}
