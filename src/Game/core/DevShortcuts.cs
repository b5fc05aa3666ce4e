namespace DiceSiege;

/// <summary>
/// The developer's shortcuts — a middle-button press that wins the level at once, and one that
/// makes the enemy's launcher hold its fire — work only in a game started with "--dev".
/// </summary>
public static class DevShortcuts
{
    static DevShortcuts() => GameState.OnReset(() => Enabled = false);

    public static bool Enabled { get; set; }
}
