using Engine.Platform;

namespace DiceSiege;

/// <summary>Delivers an ad result to the screen that asked for it.</summary>
internal static class AdAnswer
{
    /// <summary>Calls the handler; one that throws is logged so the placement still finishes its own step.</summary>
    public static void Send(Action<bool>? callback, bool ok)
    {
        if (callback == null) return;
        try { callback(ok); }
        catch (Exception e) { Log.Error(e); }
    }
}
