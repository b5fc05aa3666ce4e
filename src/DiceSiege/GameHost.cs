using Engine;
using Engine.Host;
using Engine.Platform;

namespace DiceSiege.App;

/// <summary>Sets up the engine for a run and hands it to the frame loop.</summary>
public static class GameHost
{
    public static int Run(CommandLine cl)
    {
        if (cl.Host.DataDir != null) DataFolder.Path = cl.Host.DataDir;
        DataFolder.Ensure();
        Log.ConsoleErrorsOnly = cl.Quiet;
        Log.OpenFile(DataFolder.Combine("log.txt"));
        if (cl.Host.Seed is { } seed) Rng.Reseed(seed);
        Device.ForceOffline = cl.Offline;
        if (DiceSiege.AdNetworkSimulation.TryParse(cl.Ads, out var adMode)) DiceSiege.AdNetworkSimulation.Mode = adMode;
        Device.LaunchOpener = !cl.Host.Headless;
        // A table or the settings record that cannot be read ends the run with its text instead
        // of leaving the game waiting; the first failure is the one reported.
        bool failed = false;
        void Fail(string message)
        {
            if (failed) return;
            failed = true;
            Console.Error.WriteLine($"DiceSiege: {message}");
            if (cl.Host.Headless) FrameLoop.RequestStop(1);
            else FatalMessage.Show(message);
        }
        DiceSiege.ConfigManager.LoadFailed += Fail;
        DiceSiege.Project.Unavailable += Fail;
        using var rt = Runtime.Create();
        DiceSiege.GameBoot.Start(rt);
        DiceSiege.RunTracker.Reset();
        DiceSiege.AutoplayBot.Policy = cl.BotPolicy;
        if (cl.ReportFile != null) DiceSiege.LevelReport.Open(cl.ReportFile, DiceSiege.AutoplayBot.PolicyName(cl.BotPolicy), cl.Host.Seed ?? 0);
        DiceSiege.RunTracker.LevelLimit = cl.Levels ?? 0;
        DiceSiege.RunTracker.LimitReached += () => FrameLoop.RequestStop(FrameLoop.ExitCode);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var keep = new Engine.Scene.SceneObject("Run");
        keep.AddComponent<DiceSiege.RunTracker>();
        if (cl.Autoplay)
        {
            // No one watches the ads in a bot's run: they close when they may.
            DiceSiege.AdNetworkSimulation.AutoClose = cl.Host.Headless;
            keep.AddComponent<DiceSiege.AutoplayBot>();
        }
        int code = FrameLoop.Run(rt, cl.Host);
        var summary = DiceSiege.RunTracker.Close(clock.Elapsed.TotalSeconds);
        Console.WriteLine(summary.ToString());
        Console.WriteLine(summary.GatesLine());
        Log.CloseFile();
        return code;
    }
}
