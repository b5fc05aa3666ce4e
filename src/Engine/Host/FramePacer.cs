using System.Diagnostics;

namespace Engine.Host;

/// <summary>
/// Holds the window to a frame rate by a schedule: each frame is shown at its own slot, one period
/// after the last frame's slot, not one period after the last frame happened to be shown. A frame
/// that runs a little over its period is then made up by the next one's shorter wait, where waiting
/// a whole period after each frame (raylib's own cap) loses the overrun for good: a frame rate that
/// keeps every frame under the period on average holds it. A frame later than a whole period (a
/// hitch) starts the schedule again from itself, so the frames after it are not hurried through.
/// </summary>
internal sealed class FramePacer
{
    private double _due = double.NaN; // when the frame to be shown next is due, in seconds
    private int _fps;

    /// <summary>
    /// How long to wait, at <paramref name="now"/> seconds, before the frame is shown to keep
    /// <paramref name="fps"/> frames a second (0 or less: no cap, never waits); moves the schedule on
    /// by one frame.
    /// </summary>
    public double Wait(double now, int fps)
    {
        if (fps <= 0)
        {
            _fps = 0;
            _due = double.NaN;
            return 0;
        }
        double period = 1.0 / fps;
        if (fps != _fps || double.IsNaN(_due) || now - _due > period)
        {
            _fps = fps;
            _due = now;
        }
        double wait = Math.Max(0, _due - now);
        _due += period;
        return wait;
    }

    /// <summary>Waits until <paramref name="until"/> on <paramref name="clock"/>: sleeps most of it, and
    /// spins the last millisecond or so, which a sleep overshoots.</summary>
    public static void WaitUntil(Stopwatch clock, double until)
    {
        const double spin = 0.0015;
        double left = until - clock.Elapsed.TotalSeconds;
        if (left > spin) Thread.Sleep(TimeSpan.FromSeconds(left - spin));
        while (clock.Elapsed.TotalSeconds < until) Thread.SpinWait(64);
    }
}
