using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Engine.Platform;

/// <summary>How reachable the internet looks to the device.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>
/// Device services: network reachability and opening a link in the system browser.
/// </summary>
public static class Device
{
    private static DeviceState S => RunServices.Current.Device;

    /// <summary>Forces "no network" (the --offline flag and tests).</summary>
    public static bool ForceOffline { get => S.ForceOffline; set => S.ForceOffline = value; }

    /// <summary>Replaces the operating-system check (tests).</summary>
    public static Func<NetworkReachability>? ReachabilityOverride { get => S.ReachabilityOverride; set => S.ReachabilityOverride = value; }

    /// <summary>Links this run handed to the system opener, newest last (tests read them).</summary>
    public static List<string> OpenedLinks => S.OpenedLinks;

    /// <summary>When false, links are recorded but no program is started (tests, headless runs).</summary>
    public static bool LaunchOpener { get => S.LaunchOpener; set => S.LaunchOpener = value; }

    /// <summary>The program that opens links: the system's (xdg-open from xdg-utils on Linux).</summary>
    public static string Opener { get => S.Opener; set => S.Opener = value; }

    internal static string DefaultOpener => OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    /// <summary>
    /// Reachable when some interface other than loopback is up and has an address: the same answer a
    /// phone gives from its radio state, without sending anything.
    /// </summary>
    public static NetworkReachability InternetReachability
    {
        get
        {
            if (ForceOffline) return NetworkReachability.NotReachable;
            if (ReachabilityOverride != null) return ReachabilityOverride();
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus != OperationalStatus.Up) continue;
                    if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                    foreach (var a in nic.GetIPProperties().UnicastAddresses)
                    {
                        if (System.Net.IPAddress.IsLoopback(a.Address)) continue;
                        if (a.Address.IsIPv6LinkLocal) continue;
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                    }
                }
            }
            catch (NetworkInformationException e)
            {
                Log.Warning($"network interfaces could not be read: {e.Message}");
            }
            return NetworkReachability.NotReachable;
        }
    }

    /// <summary>
    /// Opens an http or https link with the system opener, passed as one argument and never through
    /// a shell. Anything else is refused and logged.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"refused to open a link that is not http or https: {url}");
            return false;
        }
        OpenedLinks.Add(uri.AbsoluteUri);
        if (!LaunchOpener) return true;
        try
        {
            var psi = new ProcessStartInfo(Opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // No opener on this system (xdg-utils not installed): the caller shows the address instead.
            Log.Warning($"the link could not be opened ({e.Message}): {uri.AbsoluteUri}");
            return false;
        }
    }

    public static void Reset() => S.Reset();
}

/// <summary>One run's device switches and the links it opened.</summary>
internal sealed class DeviceState
{
    internal bool ForceOffline;
    internal Func<NetworkReachability>? ReachabilityOverride;
    internal readonly List<string> OpenedLinks = new();
    internal bool LaunchOpener = true;
    internal string Opener = Device.DefaultOpener;

    internal void Reset()
    {
        ForceOffline = false;
        ReachabilityOverride = null;
        OpenedLinks.Clear();
        LaunchOpener = true;
        Opener = Device.DefaultOpener;
    }
}
