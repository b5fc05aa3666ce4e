using System.Collections.Concurrent;
using Engine.Storage;
using Xunit.Abstractions;

namespace DiceSiege.Tests.Faults;

/// <summary>
/// A real process saving in a loop is killed at random moments; after every kill the record on
/// disk is whole, is at least the last save the process finished, and is what the next process
/// starts from.
/// </summary>
[Collection("processes")]
public sealed class KilledSaveTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 12;
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dicesiege-fault-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static int Number(string line, string prefix) => int.Parse(line[prefix.Length..], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void A_save_loop_killed_at_random_moments_always_leaves_a_whole_record()
    {
        Directory.CreateDirectory(_dir);
        var key = Project.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Project.json"))).Setting.GameName
                  + PreferenceKeys.SaveDataSuffix;
        var random = new Random(20240601);
        int acknowledged = 0;
        int killsInsideASave = 0;

        for (int round = 0; round < Kills; round++)
        {
            using var lines = new BlockingCollection<string>();
            using var p = ChildProcess.Start(ChildProcess.TestAssembly, new[] { SaveLoopChild.Flag, _dir }, _dir);
            p.StandardInput.Close();
            var stderr = p.StandardError.ReadToEndAsync();
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); else lines.CompleteAdding(); };
            p.BeginOutputReadLine();
            int lastDone = acknowledged;

            try
            {
                string Next(string what)
                {
                    Assert.True(lines.TryTake(out var line, StartLimit), $"round {round}: no {what} from the saving process\n{(p.HasExited ? stderr.Result : "")}");
                    return line!;
                }
                var first = Next("start");
                Assert.StartsWith("loaded ", first);
                // The new process starts from the record the last one left.
                Assert.Equal(acknowledged, Number(first, "loaded "));
                // Kill only once the loop runs, so every kill lands among the saves.
                lastDone = Number(Next("save"), "saved ");
                Thread.Sleep(random.Next(0, 200));
            }
            finally
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                Assert.True(p.WaitForExit(TimeSpan.FromSeconds(10)), $"round {round}: the process outlived its kill");
                p.WaitForExit();
            }
            Assert.NotEqual(3, p.ExitCode); // killed, not run out

            foreach (var line in lines.GetConsumingEnumerable())
                if (line.StartsWith("saved ", StringComparison.Ordinal)) lastDone = Number(line, "saved ");

            var store = PreferenceStore.Open(_dir);
            Assert.Null(store.SetAsidePath);
            Assert.Null(store.Keys.FirstOrDefault(k => k.Contains(User.UnreadableSuffix, StringComparison.Ordinal)));
            var d = GameData.FromJson(store.GetString(key));
            // Either the last finished save or the one under way when the kill came; never older, never mixed.
            Assert.InRange(d.gold, lastDone, lastDone + 1);
            Assert.Equal((d.gold, d.gold, d.gold, "勇士" + d.gold), (d.level, d.currentStageId, d.CdLv, d.myName));
            if (d.gold == lastDone + 1) killsInsideASave++;
            acknowledged = d.gold;
        }

        output.WriteLine($"{Kills} kills, {acknowledged} saves in all, {killsInsideASave} kills after a save had reached the disk and before it returned");
        Assert.DoesNotContain(Directory.EnumerateFiles(_dir), f => f.Contains(".unreadable-"));
    }
}
