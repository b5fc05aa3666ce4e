using System.Net.NetworkInformation;
using Engine.Platform;

namespace DiceSiege;

/// <summary>Device queries.</summary>
public static class Utility
{
    private static readonly Engine.PerRunValue<Func<bool>> s_reachability = new(static () => Device.InternetReachability != NetworkReachability.NotReachable);

    /// <summary>How reachability is found: by default the run's device (an offline run answers false).
    /// A replacement lasts for its run and outlives game resets within it.</summary>
    public static Func<bool> Reachability { get => s_reachability.Value; set => s_reachability.Value = value; }

    /// <summary>True when the device reports any internet reachability.</summary>
    public static bool CheckIsNetWork()
    {
        try { return Reachability(); }
        catch (NetworkInformationException) { return false; }
    }
}
