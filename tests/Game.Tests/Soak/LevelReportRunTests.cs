/*
 * Starts the game as a child process with a bot playing, then reads back the level report and the
 * summary printed on standard output. Play does the run and returns both; the tests check that the
 * report's lines add up to the summary, that equal runs give equal reports, and that an unknown
 * policy is refused. Each run writes below a temporary directory that Dispose removes. The fixed
 * seed and time step make the runs repeatable.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using DiceSiege.Tests.Faults;

namespace DiceSiege.Tests.Soak;

/// <summary>
/// The real executable, autoplayed with each bot policy and a level report: one line per finished
/// level, and the lines add up to what the run's summary says (wins, gold), so the balancing
/// report built from them tells the truth. The same seed gives the same lines.
/// </summary>
[Collection("processes")]
public sealed partial class LevelReportRunTests : IDisposable
{
    /// <summary>
    /// Passed to the game as --levels and also the number of report lines expected, so the two
    /// cannot drift apart.
    /// </summary>
    private const int Levels = 4;
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(90);
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// directory and no saved progress carries over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dicesiege-report-tests", Guid.NewGuid().ToString("N"));

    public LevelReportRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so an IOException is
        // ignored; other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads a line such as "won 3, lost 1 ... upgrades 5 ... gold 100 -&gt; 240" into five groups:
    /// 3, 1, 5, 100 and 240. The dot does not match a line break, so all of it must stand on one
    /// line in this order.
    /// </summary>
    [GeneratedRegex(@"won (\d+), lost (\d+).*upgrades (\d+).*gold (\d+) -> (\d+)")]
    private static partial Regex SummaryLine();

    /// <summary>
    /// The name picks the data directory, so two runs of one policy need different names to start
    /// from the same state. A missing report comes back as an empty array, which the tests' count
    /// checks then reject.
    /// </summary>
    private (ChildProcess.Result Run, string[] Lines) Play(string policy, string name)
    {
        var data = Path.Combine(_dir, name);
        var report = Path.Combine(data, "levels.jsonl");
        var run = ChildProcess.Run(ChildProcess.GameDll,
            ["--headless", "--fixed-dt", "--autoplay", "--seed", "3", "--levels", Levels.ToString(), "--bot-policy", policy, "--data-dir", data, "--report", report],
            _dir, RunLimit);
        return (run, File.Exists(report) ? File.ReadAllLines(report) : []);
    }

    [Theory]
    [InlineData("upgrade")]
    [InlineData("none")]
    [InlineData("gates")]
    [InlineData("random")]
    public void Each_finished_level_is_one_line_that_agrees_with_the_summary(string policy)
    {
        var (run, lines) = Play(policy, policy);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        var m = SummaryLine().Match(run.Stdout);
        Assert.True(m.Success, run.Stdout);
        int won = int.Parse(m.Groups[1].Value), lost = int.Parse(m.Groups[2].Value), upgrades = int.Parse(m.Groups[3].Value);
        int goldStart = int.Parse(m.Groups[4].Value), goldEnd = int.Parse(m.Groups[5].Value);
        Assert.Equal(Levels, lines.Length);

        var rows = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(rows, r => Assert.Equal(policy, r.GetProperty("policy").GetString()));
        Assert.Equal(Enumerable.Range(1, Levels), rows.Select(r => r.GetProperty("index").GetInt32()));
        Assert.Equal(won, rows.Count(r => r.GetProperty("won").GetBoolean()));
        Assert.Equal(lost, rows.Count(r => !r.GetProperty("won").GetBoolean()));
        // Every coin paid or spent lands in exactly one level's line.
        int net = rows.Sum(r => r.GetProperty("goldEarned").GetInt32() - r.GetProperty("goldSpent").GetInt32());
        // For example, starting at 100, with lines that earn 200 and spend 50 in all, the run has
        // to end at 250.
        Assert.Equal(goldEnd - goldStart, net);
        Assert.Equal(goldEnd, rows[^1].GetProperty("goldAfter").GetInt32());
        Assert.Equal(1, rows[0].GetProperty("stage").GetInt32());
        // This policy buys nothing, so any spending in a line would be gold booked wrongly.
        if (policy == "none")
        {
            Assert.Equal(0, upgrades);
            Assert.All(rows, r => Assert.Equal(0, r.GetProperty("goldSpent").GetInt32()));
        }
        foreach (var r in rows)
        {
            Assert.True(r.GetProperty("seconds").GetDouble() > 0);
            int throws = r.GetProperty("throws").GetInt32();
            // facesPlayer holds a count of dice for each face, so the sum is the number of dice
            // that came to rest, not the total of their faces. That is why it can be compared with
            // throws.
            int faces = r.GetProperty("facesPlayer").EnumerateArray().Sum(f => f.GetInt32());
            Assert.True(throws > 0, lines[0]);
            // A die thrown in the last moments may never rest before the castle falls.
            Assert.InRange(faces, 0, throws);
            // This is only a lower bound: a resting die adds one to faces whatever it shows, and
            // makes at least one soldier.
            Assert.True(r.GetProperty("soldiersPlayer").GetInt32() >= faces, "every resting die makes at least its face's soldiers");
        }
    }

    [Fact]
    public void The_same_seed_and_policy_write_the_same_report()
    {
        var first = Play("upgrade", "a").Lines;
        var second = Play("upgrade", "b").Lines;
        // Without this check, two runs that wrote no report would count as equal.
        Assert.Equal(Levels, first.Length);
        Assert.Equal(first, second);
    }

    [Fact]
    public void An_unknown_policy_is_a_usage_error()
    {
        // "greedy" is not a known policy. The game has to stop with exit code 2 and name the
        // option on standard error.
        var run = ChildProcess.Run(ChildProcess.GameDll, ["--headless", "--autoplay", "--bot-policy", "greedy"], _dir, RunLimit);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--bot-policy", run.Stderr);
    }
}
