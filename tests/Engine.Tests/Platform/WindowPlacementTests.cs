using System.Numerics;
using Engine.Host;

namespace Engine.Tests.Platform;

/// <summary>Where the window opens: sized from the monitor the first time, as it was left later, always on the monitor.</summary>
public sealed class WindowPlacementTests
{
    public static TheoryData<int, int> Monitors => new() { { 1366, 768 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1440 }, { 3840, 2160 }, { 1080, 1920 } };

    [Theory]
    [MemberData(nameof(Monitors))]
    public void The_first_window_is_portrait_most_of_the_monitor_high_and_fits_it(int mw, int mh)
    {
        var at = new Vector2(100, 50);
        var s = WindowPlacement.For(at, mw, mh, null);
        Assert.True(s.Width < s.Height, $"{s} is not portrait");
        Assert.InRange(s.Height, (int)(mh * 0.8f), (int)(mh * 0.95f));
        Assert.True(s.X >= at.X && s.Y >= at.Y && s.X + s.Width <= at.X + mw && s.Y + s.Height <= at.Y + mh, $"{s} leaves the {mw}x{mh} monitor");
        Assert.False(s.Fullscreen);
    }

    [Fact]
    public void The_first_window_fits_a_laptop_where_the_old_fixed_size_did_not()
    {
        var s = WindowPlacement.For(Vector2.Zero, 1366, 768, null);
        Assert.True(s.Height <= 768, $"{s} is taller than the laptop's screen");
        Assert.True(s.Height >= 600, $"{s} is needlessly small");
    }

    /// <summary>(remembered window) on a 1366×768 monitor at the origin → (expected window).</summary>
    public static TheoryData<WindowState, WindowState> Remembered => new()
    {
        // Kept as it was.
        { new(100, 40, 500, 700, false), new(100, 40, 500, 700, false) },
        { new(100, 40, 500, 700, true), new(100, 40, 500, 700, true) },
        // Left on a larger screen: shrunk to fit and moved back onto this one.
        { new(2000, 900, 1800, 1400, false), new(0, 39, 1366, 729, false) },
        { new(1200, 600, 600, 400, false), new(766, 368, 600, 400, false) },
        { new(-400, -300, 600, 400, false), new(0, 0, 600, 400, false) },
        // Too small to lay anything out: the smallest usable size.
        { new(10, 10, 50, 60, false), new(10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight, false) },
    };

    [Theory]
    [MemberData(nameof(Remembered))]
    public void A_remembered_window_comes_back_shrunk_to_fit_and_on_the_monitor(WindowState remembered, WindowState expected) =>
        Assert.Equal(expected, WindowPlacement.For(Vector2.Zero, 1366, 768, remembered));

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData(null, true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49, 6.1.0)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("Apple M2", false)]
    public void Multisampling_is_left_off_on_a_software_rasterizer(string? renderer, bool software) =>
        Assert.Equal(software, WindowPlacement.IsSoftwareRenderer(renderer));
}
