using DiceSiege.App;

// Started before the command line is read (its parsing is among what the profile compiles ahead);
// a window run and a headless run each keep their own.
JitProfile.Start(headless: Array.IndexOf(args, "--headless") >= 0);
try
{
    var cl = CommandLine.Parse(args);
    if (cl.Help)
    {
        Console.WriteLine(CommandLine.Usage);
        return 0;
    }
    // Before the game's own threads start: it changes the process's environment.
    if (!cl.Host.Headless) Engine.Host.ComposeTable.SkipForWindow();
    return GameHost.Run(cl);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"DiceSiege: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
