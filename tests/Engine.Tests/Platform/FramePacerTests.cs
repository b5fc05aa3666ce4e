using Engine.Host;

namespace Engine.Tests.Platform;

/// <summary>
/// The window's frames are shown on a schedule of one slot a period: an overrun is made up by the
/// next frame's shorter wait (raylib's own cap, a whole period after each frame, loses it), a hitch
/// starts the schedule again instead of hurrying the frames after it, and no cap never waits.
/// </summary>
public sealed class FramePacerTests
{
    private const double Ms = 0.001;

    // When each frame is shown, in ms, when frame i takes work[i] ms before it asks to be shown.
    private static double[] Shown(FramePacer pacer, int fps, params double[] work)
    {
        double now = 1000 * Ms; // the clock does not start at 0
        var shown = new double[work.Length];
        for (int i = 0; i < work.Length; i++)
        {
            now += work[i] * Ms;
            double wait = pacer.Wait(now, fps);
            Assert.True(wait >= 0);
            now += wait;
            shown[i] = Math.Round(now / Ms - 1000, 6);
        }
        return shown;
    }

    /// <summary>Work of each frame (ms) at 50 fps (a 20 ms period) → when each is shown (ms).</summary>
    public static TheoryData<double[], double[]> Cases => new()
    {
        // Light frames keep the slots: the first is shown at once, the rest a period apart.
        { new double[] { 5, 5, 5, 5 }, new double[] { 5, 25, 45, 65 } },
        // An overrun of 4 ms is made up by the next frame: it is back on its slot at 65.
        { new double[] { 5, 5, 24, 5, 5 }, new double[] { 5, 25, 49, 65, 85 } },
        // Frames over the period on average are shown as they come (no slot is ever waited for twice).
        { new double[] { 5, 22, 22, 22 }, new double[] { 5, 27, 49, 71 } },
        // A hitch more than a period late starts the schedule again from it: the next frame waits its
        // whole period instead of coming straight after.
        { new double[] { 5, 5, 50, 5, 5 }, new double[] { 5, 25, 75, 95, 115 } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Frames_are_shown_on_their_slots_and_an_overrun_is_made_up(double[] work, double[] shown)
    {
        Assert.Equal(shown, Shown(new FramePacer(), 50, work));
    }

    [Fact]
    public void No_cap_never_waits_and_a_new_rate_starts_its_own_schedule()
    {
        var pacer = new FramePacer();
        double now = 1;
        double Show(double work, int fps)
        {
            now += work * Ms;
            now += pacer.Wait(now, fps);
            return Math.Round((now - 1) / Ms, 6);
        }
        Assert.Equal(new double[] { 5, 10, 15 }, new[] { Show(5, 0), Show(5, 0), Show(5, 0) });
        // Capped, the first frame is shown at once and the slots follow it; so again at another rate.
        Assert.Equal(new double[] { 20, 45, 70 }, new[] { Show(5, 40), Show(5, 40), Show(5, 40) });
        Assert.Equal(new double[] { 75, 95 }, new[] { Show(5, 50), Show(5, 50) });
    }
}
