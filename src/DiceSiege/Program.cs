using DiceSiege.App;

JitProfile.Start();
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
