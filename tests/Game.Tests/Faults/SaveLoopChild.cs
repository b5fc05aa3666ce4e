using System.Diagnostics;
using Engine;
using Engine.Platform;

namespace DiceSiege.Tests.Faults;

/// <summary>
/// The entry point of this test assembly. The test runner never calls it; the kill tests start the
/// assembly with <see cref="Flag"/> to get a process that loads the player record and then saves it
/// as fast as it can, printing each save once it has returned, until it is killed.
/// </summary>
public static class SaveLoopChild
{
    public const string Flag = "--save-loop";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == Flag) return SaveLoop(args[1]);
        return 0;
    }

    private static int SaveLoop(string dataDir)
    {
        Log.ToConsole = false;
        DataFolder.Path = dataDir;
        using var rt = Runtime.Create();
        var user = User.Instance; // loads the record, as the game does at start-up
        Console.WriteLine("loaded " + user.Data.gold);

        // Bounded so a child the test failed to kill ends on its own.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            var d = user.Data;
            d.gold++;
            // Every field moves with gold, so a record mixed from two saves would show.
            d.level = d.currentStageId = d.CdLv = d.gold;
            d.myName = "勇士" + d.gold;
            user.save();
            Console.WriteLine("saved " + d.gold);
        }
        return 3;
    }
}
