using Engine.Platform;
using Engine.Scene;
using DiceSiege.Tests.Faults;
using DiceSiege.Tests.Mode;

namespace DiceSiege.Tests.Core;

/// <summary>
/// The real start-up and the autoplay bot on it: the battle is built only once the tables are in,
/// however long the frames; a bot that meets the no-network warning stops instead of pressing
/// start for ever, and one that finds a warning left over from a network blip puts it away and plays.
/// </summary>
[Collection("game")]
public sealed class StartUpTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]  // the tables load one a frame: three frames outlast the 0.2 s before the scene change
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    public void The_battle_is_built_once_the_tables_are_in_whatever_the_frame_step(float dt)
    {
        using var g = new GameTestRuntime();
        g.Boot();
        // The battle scene is built at the end of a frame; nothing runs between that and this check.
        bool built = false, loadedAtBuild = false;
        var end = g.Rt.TimeD + 10;
        while (!built && g.Rt.TimeD < end)
        {
            g.Frames(1, dt);
            built = SceneObject.FindObjectOfType<GameModeBase>() != null;
            loadedAtBuild = ConfigManager.IsLoaded;
        }
        g.Frames(3, dt);

        Assert.True(built, "no battle scene within 10 s");
        Assert.True(loadedAtBuild, "the battle scene was built before the tables");
        Assert.Empty(g.Errors);
        var mode = SceneObject.FindObjectOfType<GameModeBase>();
        Assert.NotNull(mode?.Game_leve_Obj);
        Assert.Equal(Globals.GameType.GameReday, Globals.Instance.CurGameType);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bot_stops_at_the_no_network_warning_and_plays_once_the_network_is_back(bool networkBack)
    {
        using var b = new BattleBoot();
        var reasons = new List<string>();
        void Heard(string reason) => reasons.Add(reason);
        AutoplayBot.GaveUp += Heard;
        try
        {
            if (networkBack) UIRoot.Instance.ShowNoNetWarningUI(); // left standing by a blip at start-up
            else Device.ForceOffline = true;
            new SceneObject("Run").AddComponent<AutoplayBot>();

            var end = b.G.Rt.TimeD + 20;
            while (Globals.Instance.CurGameType == Globals.GameType.GameReday && reasons.Count == 0 && b.G.Rt.TimeD < end) b.Frames(1);
            b.RunFor(5);

            int presses = b.G.Lines.Count(l => l == "---------------------start");
            var warning = UIRoot.Instance.FindUI<NoNetWarningUI>()!;
            if (networkBack)
            {
                Assert.Empty(reasons);
                Assert.Equal(1, presses);
                Assert.False(warning.Owner.ActiveSelf, "the bot put the warning away with its button");
                Assert.Equal(Globals.GameType.GameIng, Globals.Instance.CurGameType);
            }
            else
            {
                Assert.Equal("start shows the no-network warning, so no level can start", Assert.Single(reasons));
                Assert.Equal(1, presses);
                Assert.True(warning.Owner.ActiveSelf);
                Assert.Equal(Globals.GameType.GameReday, Globals.Instance.CurGameType);
            }
        }
        finally
        {
            AutoplayBot.GaveUp -= Heard;
        }
    }
}

/// <summary>The same, through the real executable and its command line.</summary>
[Collection("processes")]
public sealed class StartUpRunTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("dicesiege-startup-");

    public void Dispose()
    {
        try { _dir.Delete(recursive: true); } catch (IOException) { }
    }

    private ChildProcess.Result Run(params string[] args) =>
        ChildProcess.Run(ChildProcess.GameDll, args.Concat(new[] { "--headless", "--autoplay", "--seed", "1", "--data-dir", _dir.FullName, "--quiet" }), _dir.FullName, RunLimit);

    [Fact]
    public void Autoplay_with_a_tenth_of_a_second_a_frame_plays_its_levels()
    {
        var r = Run("--fixed-dt=0.1", "--levels", "2");

        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.Contains("summary: levels played 2,", r.Stdout);
        Assert.Contains("errors 0", r.Stdout);
    }

    [Fact]
    public void An_offline_autoplay_run_ends_at_once_as_a_failure_with_a_short_log()
    {
        var r = Run("--fixed-dt", "--offline", "--levels", "3");

        Assert.Equal(1, r.ExitCode);
        Assert.Contains("DiceSiege: autoplay cannot play: start shows the no-network warning", r.Stderr);
        Assert.Contains("summary: levels played 0,", r.Stdout);
        var log = new FileInfo(Path.Combine(_dir.FullName, "log.txt"));
        Assert.InRange(log.Length, 1, 16 * 1024);
    }
}
