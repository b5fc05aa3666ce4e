/*
 * Pins down when the timer service fires and when a timer leaves it. Each test makes its own
 * service, registers callbacks and feeds it fixed time steps, so the firings and the remaining
 * Count follow from plain sums. The first test ticks through Globals.Instance.Update, the others
 * call the service's own Update.
 */
namespace DiceSiege.Tests.Core;

[Collection("game")]
public class TimerTests
{
    /// <summary>
    /// Play belongs to the setup, because a stopped service ignores the time it is given.
    /// </summary>
    private static TimerManager NewService()
    {
        var t = new TimerManager();
        t.Init();
        t.Play();
        return t;
    }

    [Fact]
    public void Ticks_of_0_3_with_interval_1_fire_at_1_2_2_4_and_3_6()
    {
        using var g = new GameTestRuntime();
        var timers = NewService();
        var fired = new List<double>();
        double clock = 0;
        // Time past the interval is dropped at a firing: 1.2 is the first tick to reach 1, and
        // counting again from zero gives 2.4. Carrying the spare 0.2 over would fire at 2.1
        // instead.
        timers.Regist(_ => fired.Add(System.Math.Round(clock, 2)), 1.0f, -1);
        for (int i = 0; i < 12; i++)
        {
            clock += 0.3;
            Globals.Instance.Update(0.3f);
        }
        Assert.Equal(new[] { 1.2, 2.4, 3.6 }, fired);
    }

    [Theory]
    [InlineData(1, 1, 0)]   // one firing, then it leaves
    [InlineData(3, 3, 0)]
    [InlineData(0, 0, 1)]   // never fires, never leaves
    [InlineData(-1, 10, 1)] // endless
    public void Loop_counts(int loop, int expectedFirings, int expectedLeft)
    {
        using var g = new GameTestRuntime();
        var timers = NewService();
        int fired = 0;
        timers.Regist(_ => fired++, 0.5f, loop);
        // A tick that exactly reaches the interval fires, so ten ticks offer ten firings; a loop
        // of 3 uses three of them and is gone for the other seven.
        for (int i = 0; i < 10; i++) timers.Update(0.5f);
        Assert.Equal(expectedFirings, fired);
        Assert.Equal(expectedLeft, timers.Count);
    }

    [Fact]
    public void A_one_shot_leaves_in_the_tick_it_fires_and_a_callback_can_end_its_own_repeating_timer()
    {
        using var g = new GameTestRuntime();
        var timers = NewService();
        timers.Regist(_ => { }, 2f);
        // The mark is acted on within the same Update, hence the count of 1 right after the first
        // tick.
        timers.Regist(t => t.isDelete = true, 0.5f, -1);
        Assert.Equal(2, timers.Count);
        timers.Update(0.5f);
        Assert.Equal(1, timers.Count);
        timers.Update(1.5f);
        Assert.Equal(0, timers.Count);
    }

    [Fact]
    public void A_stopped_service_does_not_age_its_timers()
    {
        using var g = new GameTestRuntime();
        var timers = NewService();
        int fired = 0;
        timers.Regist(_ => fired++, 1f);
        // The age goes to 0.6, stays there through the stopped 5 s, then reaches 0.9 and at last
        // 1.0, where it fires.
        timers.Update(0.6f);
        timers.Stop();
        timers.Update(5f);
        Assert.Equal(0, fired);
        timers.Play();
        timers.Update(0.3f);
        Assert.Equal(0, fired);
        timers.Update(0.1f);
        Assert.Equal(1, fired);
    }

    private sealed class Target
    {
        public int Hits;
        public void Hit(MyTimer t) => Hits++;
    }

    [Fact]
    public void Removing_by_callback_takes_every_timer_of_that_target_and_method_only()
    {
        using var g = new GameTestRuntime();
        var timers = NewService();
        var a = new Target();
        var b = new Target();
        timers.Regist(a.Hit, 1f, -1);
        timers.Regist(a.Hit, 2f, -1);
        timers.Regist(b.Hit, 1f, -1);
        // A fresh delegate matches because delegates are equal by target and method. Both of a's
        // timers go, whatever their interval.
        timers.RemoveTimer(new TimerHandler(a.Hit));
        Assert.Equal(1, timers.Count);
        timers.Update(1f);
        Assert.Equal(0, a.Hits);
        Assert.Equal(1, b.Hits);
    }
}
