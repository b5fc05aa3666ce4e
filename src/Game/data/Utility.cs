using System.Net.NetworkInformation;
using Engine.Platform;

namespace DiceSiege;

/// <summary>Device queries.</summary>
public static class Utility
{
    /// <summary>How reachability is found; the host replaces it (an offline run answers false).
    /// It outlives game resets.</summary>
    public static Func<bool> Reachability { get; set; } = () => Device.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>True when the device reports any internet reachability.</summary>
    public static bool CheckIsNetWork()
    {
        try { return Reachability(); }
        catch (NetworkInformationException) { return false; }
    }
}
