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
        Device.LaunchOpener = !cl.Host.Headless;
        using var rt = Runtime.Create();
        DiceSiege.GameBoot.Start(rt);
        int code = FrameLoop.Run(rt, cl.Host);
        Log.CloseFile();
        return code;
    }
}
