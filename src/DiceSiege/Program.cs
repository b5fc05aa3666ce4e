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
    return GameHost.Run(cl);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"DiceSiege: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
