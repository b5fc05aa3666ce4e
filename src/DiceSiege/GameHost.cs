using Engine;
using Engine.Host;
using Engine.Platform;

namespace DiceSiege.App;

/// <summary>Sets up the engine for a run and hands it to the frame loop.</summary>
public static class GameHost
{
    public static int Run(CommandLine cl)
    {
        if (cl.Autoplay && cl.Host.DataDir == null)
        {
            // A bot's run never advances the player's own save: it plays in a fresh folder of its own.
            cl.Host.DataDir = Directory.CreateTempSubdirectory("dicesiege-autoplay-").FullName;
            Console.WriteLine($"autoplay: playing in a fresh data folder, {cl.Host.DataDir} (the player's own save is not touched; --data-dir chooses the folder)");
        }
        try
        {
            if (cl.Host.DataDir != null) DataFolder.Path = cl.Host.DataDir;
            DataFolder.Ensure();
        }
        catch (DataFolderException e)
        {
            // Nothing can be kept, so nothing is played: one line says which folder and why.
            Console.Error.WriteLine($"DiceSiege: {e.Message}");
            return cl.Host.Headless ? 1 : ShowAlone(cl, "The game cannot keep its data", $"DiceSiege: {e.Message}");
        }
        // The console carries warnings, errors and the run's summary; the log file has every line.
        Log.ConsoleLevel = cl.Quiet ? LogLevel.Error : cl.Verbose ? LogLevel.Info : LogLevel.Warning;
        Log.OpenFile(DataFolder.Combine("log.txt"));
        if (cl.Host.Seed is { } seed) Rng.Reseed(seed);
        Device.ForceOffline = cl.Offline;
        Device.LaunchOpener = !cl.Host.Headless;
        if (!cl.Host.Headless) Engine.Rendering.FontFiles.Prefetch();
        // A table or the settings record that cannot be read ends the run with its text instead
        // of leaving the game waiting; the first failure is the one reported.
        bool failed = false;
        void Fail(string line, string? detail)
        {
            if (failed) return;
            failed = true;
            Console.Error.WriteLine($"DiceSiege: {line}");
            if (cl.Host.Headless) FrameLoop.RequestStop(1);
            else FatalMessage.Show("The game data could not be loaded", line, detail);
        }
        DiceSiege.ConfigManager.LoadFailed += _ => Fail(DiceSiege.ConfigManager.LoadErrorLine ?? "a table cannot be read", DiceSiege.ConfigManager.LoadErrorBrief);
        DiceSiege.Project.Unavailable += message => Fail(message, null);
        // A window paints each picture on a worker as soon as a screen describes it and synthesises
        // each sound as it is loaded; a run without one never paints the pictures, and makes a
        // sound's samples only if something reads them (its voices are timed by its length alone).
        Engine.UI.Sprite.PaintAhead = !cl.Host.Headless;
        DiceSiege.SoundRecipes.SynthesiseOnLoad = !cl.Host.Headless;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Runtime? made = null;
        // In a window run this is made on a worker while the window opens.
        Runtime Prepare()
        {
            var rt = made = Runtime.Create();
            // The ad network's answer is a setting of this run; a game reset leaves it alone.
            if (DiceSiege.AdNetworkSimulation.TryParse(cl.Ads, out var adMode)) DiceSiege.AdNetworkSimulation.Mode = adMode;
            DiceSiege.GameBoot.Start(rt);
            // After the scene's drawing, so the notice lies on top.
            if (!cl.Host.Headless) SaveNotice.Attach(rt);
            // After the start-up, which forgets every switch of a previous run.
            DiceSiege.DevShortcuts.Enabled = cl.Dev;
            DiceSiege.RunTracker.Reset();
            DiceSiege.AutoplayBot.Policy = cl.BotPolicy;
            if (cl.ReportFile != null) DiceSiege.LevelReport.Open(cl.ReportFile, DiceSiege.AutoplayBot.PolicyName(cl.BotPolicy), cl.Host.Seed ?? 0);
            DiceSiege.RunTracker.LevelLimit = cl.Levels ?? 0;
            DiceSiege.RunTracker.LimitReached += () => FrameLoop.RequestStop(FrameLoop.ExitCode);
            clock.Restart();
            var keep = new Engine.Scene.SceneObject("Run");
            keep.AddComponent<DiceSiege.RunTracker>();
            if (cl.Autoplay)
            {
                // No one watches the ads in a bot's run: they close when they may.
                DiceSiege.AdNetworkSimulation.AutoClose = cl.Host.Headless;
                // A bot that cannot start a level ends the run as a failure instead of waiting for ever.
                DiceSiege.AutoplayBot.GaveUp += reason =>
                {
                    Console.Error.WriteLine($"DiceSiege: autoplay cannot play: {reason}");
                    FrameLoop.RequestStop(1);
                };
                keep.AddComponent<DiceSiege.AutoplayBot>();
            }
            return rt;
        }
        try
        {
            int code = FrameLoop.Run(cl.Host, Prepare);
            var summary = DiceSiege.RunTracker.Close(clock.Elapsed.TotalSeconds);
            Console.WriteLine(summary.ToString());
            Console.WriteLine(summary.GatesLine());
            Console.WriteLine(summary.DiceLine());
            // The files asked for are named on the console (--verbose has already printed the log's line).
            if (!cl.Verbose)
                foreach (var shot in FrameLoop.Screenshots) Console.WriteLine($"screenshot written: {shot}");
            Log.CloseFile();
            return code;
        }
        finally
        {
            made?.Dispose();
        }
    }

    /// <summary>A window that shows only a message that stops the game, until it is closed.</summary>
    private static int ShowAlone(CommandLine cl, string title, string line)
    {
        using var rt = Runtime.Create();
        FatalMessage.Show(title, line, null, "Close the window, make the folder usable or name another with --data-dir, and start again.");
        FrameLoop.Run(rt, cl.Host);
        return 1;
    }
}
