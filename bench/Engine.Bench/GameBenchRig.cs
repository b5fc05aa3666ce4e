using DiceSiege;
using Engine.Inputs;
using Engine.Platform;
using Engine.Resources;
using Engine.Scene;

namespace Engine.Bench;

/// <summary>
/// The real game booted headless in a fresh runtime, set up the way the program's host does it
/// (run tracker, autoplay bot, ads that close themselves, a log file in a private data folder),
/// stepped by a fixed 1/60 s. Error log lines are counted and the first few kept.
/// </summary>
public sealed class GameBenchRig : IDisposable
{
    public const float Dt = 1f / 60f;

    public Runtime Rt { get; }
    public string DataDir { get; }
    public int ErrorLines { get; private set; }
    public List<string> FirstErrors { get; } = new();
    public int LevelsPlayed => RunTracker.Summary.Played;

    private readonly Action<LogEntry> _onLog;

    /// <param name="beforeBoot">Runs on the fresh runtime before the game boots (probes that must come first).</param>
    public GameBenchRig(int seed = 1, bool autoplay = true, bool headless = true, Action<Runtime>? beforeBoot = null, bool logFile = true)
    {
        Log.ToConsole = false;
        Log.Capture = false;
        Log.ClearCapture();
        _onLog = e =>
        {
            if (e.Level != LogLevel.Error) return;
            ErrorLines++;
            if (FirstErrors.Count < 5) FirstErrors.Add($"[level {RunTracker.Summary.Played + 1}] {e.Text}");
        };
        Log.Written += _onLog;
        Input.Reset();
        Device.Reset();
        Device.LaunchOpener = false;
        AssetStore.Unload();
        DataDir = Path.Combine(Path.GetTempPath(), "dicesiege-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        DataFolder.Path = DataDir;
        if (logFile) Log.OpenFile(DataFolder.Combine("log.txt"));
        Rng.Reseed(seed);
        if (headless)
        {
            Screen.HasWindow = false;
            Screen.Width = 450;
            Screen.Height = 1000;
        }
        Rt = Runtime.Create();
        // A setting of the run: the runtime's, so set once it exists.
        AdNetworkSimulation.Mode = AdNetworkMode.Ok;
        beforeBoot?.Invoke(Rt);
        GameBoot.Start(Rt);
        RunTracker.Reset();
        var keep = new SceneObject("Run");
        keep.AddComponent<RunTracker>();
        if (autoplay)
        {
            AdNetworkSimulation.AutoClose = true;
            keep.AddComponent<AutoplayBot>();
        }
    }

    public void Frame()
    {
        Input.Poll();
        Rt.Tick(Dt);
    }

    public static Globals.GameType State => Globals.Instance.CurGameType;

    /// <summary>Steps frames until <paramref name="done"/> holds; false when <paramref name="maxSeconds"/> of game time pass first.</summary>
    public bool RunUntil(Func<bool> done, double maxSeconds)
    {
        double end = Rt.UnscaledTimeD + maxSeconds;
        while (!done())
        {
            if (Rt.UnscaledTimeD >= end) return false;
            Frame();
        }
        return true;
    }

    /// <summary>Plays until the next battle is under way (the autoplay bot pressed start).</summary>
    public bool RunToBattle(double maxSeconds = 120) => RunUntil(() => State == Globals.GameType.GameIng, maxSeconds);

    public void Dispose()
    {
        Log.Written -= _onLog;
        Rt.Dispose();
        GameState.ResetAll();
        Log.CloseFile();
        AdNetworkSimulation.AutoClose = false;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
