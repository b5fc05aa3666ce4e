using Engine;
using Engine.Inputs;
using Engine.Platform;

namespace DiceSiege.Tests;

/// <summary>
/// A fresh engine and game state per test: the engine's run reset (which forgets the game's
/// singletons too), the log captured, links never opened, a private data folder, and the game's
/// systems added to the runtime as the boot adds them.
/// </summary>
public sealed class GameTestRuntime : IDisposable
{
    public Runtime Rt { get; }
    public string DataDir { get; }

    public GameTestRuntime(int seed = 1)
    {
        Log.ToConsole = false;
        Log.Capture = true;
        RunState.Reset(seed);
        Device.LaunchOpener = false;
        DataDir = Path.Combine(Path.GetTempPath(), "dicesiege-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        DataFolder.Path = DataDir;
        GameState.ResetAll(); // the game's state, even when nothing of it was touched yet
        Rt = Runtime.Create();
        GameSystems.Register(Rt);
    }

    /// <summary>Starts the game from its first scene, as the program does.</summary>
    public void Boot() => GameBoot.Start(Rt);

    /// <summary>Starts the game with the run's tally and the autoplay bot, as a headless
    /// <c>--autoplay</c> run does (ads close as soon as they may); returns the tally.</summary>
    public RunSummary BootAutoplay()
    {
        Boot();
        RunTracker.Reset();
        AdNetworkSimulation.AutoClose = true;
        var keep = new Engine.Scene.SceneObject("Run");
        keep.AddComponent<RunTracker>();
        keep.AddComponent<AutoplayBot>();
        return RunTracker.Summary;
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) { Input.Poll(); Rt.Tick(dt); }
    }

    public void RunFor(double seconds, float dt = 1f / 60f)
    {
        var end = Rt.TimeD + seconds - 1e-9;
        while (Rt.TimeD < end) { Input.Poll(); Rt.Tick(dt); }
    }

    public IEnumerable<string> Lines => Log.CapturedLines;
    public IEnumerable<string> Errors => Log.CapturedErrors;

    public void Dispose()
    {
        Rt.Dispose();
        GameState.ResetAll();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection { }
