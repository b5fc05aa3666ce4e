using System.Globalization;
using System.Text;
using Engine;
using Engine.Host;
using Engine.Inputs;
using Engine.Platform;
using Engine.Scene;

namespace DiceSiege.Tests;

/// <summary>
/// A frame is its simulation, then its drawing; in the window the next frame's simulation runs on a
/// worker while the last frame is shown. Split or overlapped, the autoplayed game must be the one a
/// plain <see cref="Runtime.Tick"/> plays, the scene must be the worker's only while the window's
/// thread is inside the buffer swap, and an error on the worker must not end the window.
/// </summary>
[Collection("game")]
public class FrameOverlapTests
{
    private const float Dt = 1f / 60f;
    // A minute and a half of autoplay: the first level won and the second under way, gates and upgrades.
    private const int Frames = 5400;

    public enum Loop { Split, WindowInTurn, WindowOverlapped }

    [Theory]
    [InlineData(Loop.Split)]
    [InlineData(Loop.WindowInTurn)]
    [InlineData(Loop.WindowOverlapped)]
    public void The_autoplayed_game_is_the_one_a_plain_tick_plays(Loop loop)
    {
        string expected = Play(g => { for (int i = 0; i < Frames; i++) { Input.Poll(); g.Rt.Tick(Dt); } });
        string got = Play(g =>
        {
            switch (loop)
            {
                case Loop.Split:
                    for (int i = 0; i < Frames; i++) { Input.Poll(); g.Rt.Simulate(Dt); g.Rt.Render(); }
                    break;
                default:
                    RunWindowLoop(g, overlap: loop == Loop.WindowOverlapped, out _);
                    break;
            }
        });
        Assert.DoesNotContain("played 0,", expected); // the fingerprint covers a finished level
        Assert.Equal(expected, got);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_scene_is_the_workers_only_while_the_window_shows_a_frame(bool overlap)
    {
        using var g = new GameTestRuntime(seed: 5);
        g.BootAutoplay();
        RunWindowLoop(g, overlap, out var window);
        Assert.Empty(window.Faults);
        Assert.Equal(Frames, window.Drawn);
        int main = Environment.CurrentManagedThreadId;
        // Every frame is drawn on the window's thread; with the worker every simulation but the first runs on it.
        Assert.Equal(new[] { main }, window.Probe.DrawThreads);
        if (overlap)
        {
            Assert.Equal(Frames - 1, window.Probe.SimulatedOffThread);
            Assert.Equal(Frames - 1, window.SimulatedDuringShow);
        }
        else
        {
            Assert.Equal(0, window.Probe.SimulatedOffThread);
            Assert.Equal(0, window.SimulatedDuringShow);
        }
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void An_error_on_the_worker_is_logged_and_the_window_goes_on()
    {
        using var g = new GameTestRuntime(seed: 2);
        g.BootAutoplay();
        var faulty = new SceneObject("faulty");
        SceneObject.DontDestroyOnLoad(faulty);
        faulty.AddComponent<ThrowsNow>();
        RunWindowLoop(g, overlap: true, out var window);
        Assert.Equal(Frames, window.Drawn);
        Assert.Equal(Frames / 600, g.Errors.Count(e => e.Contains("the update failed on purpose", StringComparison.Ordinal)));
        Assert.True(RunTracker.Summary.Shots > 0, "the bot should have played on");
    }

    [Fact]
    public void A_graphics_call_off_the_window_thread_is_reported_once_with_its_call_site()
    {
        using var g = new GameTestRuntime();
        GlThread.ForgetReports();
        GlThread.Take();
        try
        {
            GlThread.Check("on the window's thread");
            var worker = new Thread(() =>
            {
                for (int i = 0; i < 3; i++) GlThread.Check("a stray upload");
            });
            worker.Start();
            worker.Join();
            var error = Assert.Single(g.Errors);
            Assert.Contains("a stray upload called off the window's thread", error);
            Assert.Contains(nameof(FrameOverlapTests) + ".cs:", error);
        }
        finally
        {
            GlThread.Drop();
            GlThread.ForgetReports();
        }
    }

    /// <summary>Boots the seeded autoplay, plays it with <paramref name="play"/>, and prints what the game came to.</summary>
    private static string Play(Action<GameTestRuntime> play)
    {
        using var g = new GameTestRuntime(seed: 3);
        var summary = g.BootAutoplay();
        play(g);
        Assert.Empty(g.Errors);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"frames {g.Rt.FrameCount}, time {g.Rt.TimeD:R}, played {summary.Played}, won {summary.Won}, shots {summary.Shots}, upgrades {summary.Upgrades}, level {summary.EndLevel}, gold {summary.EndGold}\n");
        sb.Append(summary.GatesLine()).Append('\n').Append(summary.DiceLine()).Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"next random {Rng.Range(0, int.MaxValue)}\n");
        foreach (var o in g.Rt.Objects)
            if (o.Exists && o.ActiveInHierarchy)
                sb.Append(CultureInfo.InvariantCulture, $"{o.Name} {o.Transform.Position.X:R} {o.Transform.Position.Y:R} {o.Transform.Position.Z:R}\n");
        return sb.ToString();
    }

    private static void RunWindowLoop(GameTestRuntime g, bool overlap, out StandInWindow window)
    {
        var probe = g.Rt.AddSystem(new ThreadProbe());
        window = new StandInWindow(probe, overlap);
        FrameLoop.StopRequested = false;
        try
        {
            FrameLoop.RunFrames(g.Rt, new HostOptions { Frames = Frames, FixedDt = Dt, Overlap = overlap }, window);
        }
        finally { FrameLoop.StopRequested = false; }
    }

    /// <summary>Last of the systems: sees each frame's late update and drawing, and on which thread.</summary>
    private sealed class ThreadProbe : IEngineSystem
    {
        private readonly int _main = Environment.CurrentManagedThreadId;
        private int _simulated;
        public int Simulated => Volatile.Read(ref _simulated);
        public int SimulatedOffThread;
        public readonly HashSet<int> DrawThreads = new();

        public void LateUpdate(float dt)
        {
            if (Environment.CurrentManagedThreadId != _main) SimulatedOffThread++;
            Interlocked.Increment(ref _simulated);
        }

        public void Draw() => DrawThreads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// A window without graphics: it checks that no simulation is under way whenever the loop draws,
    /// and while it "shows" a frame it waits for the worker's simulation of the next (which must then
    /// be running; a loop that started it later would never let this return).
    /// </summary>
    private sealed class StandInWindow(ThreadProbe probe, bool overlap) : IFrameWindow
    {
        public readonly ThreadProbe Probe = probe;
        public readonly List<string> Faults = new();
        public int Drawn, SimulatedDuringShow;

        public bool ShouldClose => false;
        public int Width => 450;
        public int Height => 1000;
        public float FrameTime => Dt;
        public void ApplyTargetFps(int fps) { }
        public void Step() { }

        public void BeginDrawing()
        {
            Drawn++;
            if (Probe.Simulated != Drawn) Faults.Add($"frame {Drawn} drawn after {Probe.Simulated} simulations");
        }

        public void Screenshot(string file) { }

        public void EndDrawing()
        {
            if (!overlap || Drawn == Frames)
            {
                if (Probe.Simulated != Drawn) Faults.Add($"frame {Drawn + 1} simulated while frame {Drawn} was shown, without a worker");
                return;
            }
            // A minute is a hang, not a slow machine: report it instead of waiting for ever.
            if (!SpinWait.SpinUntil(() => Probe.Simulated == Drawn + 1, TimeSpan.FromMinutes(1)))
            {
                Faults.Add($"frame {Drawn + 1} was not simulated while frame {Drawn} was shown");
                return;
            }
            SimulatedDuringShow++;
        }
    }

    /// <summary>Fails every 600th frame's update.</summary>
    private sealed class ThrowsNow : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            if (++_frames % 600 == 0) throw new InvalidOperationException("the update failed on purpose");
        }
    }
}
