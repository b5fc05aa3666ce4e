/*
 * Checks the static Device class: which links OpenURL accepts, and which reachability value wins.
 * Device's settings outlive a test, so each test calls Reset before it sets its own.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

[Collection("engine")]
public class DeviceTests
{
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com/terms?x=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_http_and_https_links_reach_the_opener(string url, bool opened)
    {
        using var t = new TestRuntime();
        // OpenedLinks must start empty for the count of 1 or 0 below to hold.
        Device.Reset();
        Device.LaunchOpener = false;
        Assert.Equal(opened, Device.OpenURL(url));
        Assert.Equal(opened ? 1 : 0, Device.OpenedLinks.Count);
        if (!opened) Assert.Single(Log.CapturedErrors);
    }

    [Fact]
    public void Offline_wins_over_the_interfaces()
    {
        Device.Reset();
        Device.ReachabilityOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Device.InternetReachability);
        Device.ForceOffline = true;
        Assert.Equal(NetworkReachability.NotReachable, Device.InternetReachability);
        // Clears the override and ForceOffline, which would otherwise leak into the next test.
        Device.Reset();
    }
}
