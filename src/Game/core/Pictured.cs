using Engine.Platform;

namespace DiceSiege;

/// <summary>
/// Work that only the picture reads: poses of models, text rising over a hit. A run without a window
/// skips it; nothing the battle decides may depend on it.
/// </summary>
internal static class Pictured
{
    /// <summary>Does it with no window too (a test shows the play is the same either way).</summary>
    internal static bool WithoutWindow;

    internal static bool Now => Screen.HasWindow || WithoutWindow;
}
