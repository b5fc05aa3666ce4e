using System.Text.RegularExpressions;
using DiceSiege.Tests.Faults;

namespace DiceSiege.Tests.Soak;

/// <summary>
/// A seeded autoplay run is a replay: two separate processes with the same seed write the same log,
/// line for line (the physics must not depend on anything that differs between processes, such as
/// string hashing or object addresses).
/// </summary>
[Collection("processes")]
public sealed partial class SeededReplayTests
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(3);

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d+ ")]
    private static partial Regex Clock();

    [GeneratedRegex(@"wall time [0-9.]+ s, ")]
    private static partial Regex WallTime();

    [Fact]
    public async Task Two_processes_with_the_same_seed_play_the_same_levels()
    {
        var root = Directory.CreateTempSubdirectory("dicesiege-replay-");
        try
        {
            var runs = Enumerable.Range(0, 2).Select(i => Task.Run(() =>
            {
                var dir = Path.Combine(root.FullName, $"run{i}");
                Directory.CreateDirectory(dir);
                var r = ChildProcess.Run(ChildProcess.GameDll,
                    new[] { "--headless", "--fixed-dt", "--autoplay", "--seed", "1", "--levels", "12", "--data-dir", dir, "--quiet" },
                    dir, RunLimit);
                Assert.True(r.ExitCode == 0, $"run {i} exited {r.ExitCode}: {r.Stderr}");
                return File.ReadAllLines(Path.Combine(dir, "log.txt"))
                    .Select(l => WallTime().Replace(Clock().Replace(l, ""), ""))
                    .ToArray();
            })).ToArray();
            var logs = await Task.WhenAll(runs);
            var a = logs[0];
            var b = logs[1];

            Assert.Contains(a, l => l.Contains("run: level", StringComparison.Ordinal));
            int first = Enumerable.Range(0, System.Math.Min(a.Length, b.Length)).FirstOrDefault(i => a[i] != b[i], -1);
            Assert.True(first < 0 && a.Length == b.Length,
                first < 0 ? $"one log is longer: {a.Length} and {b.Length} lines" : $"line {first + 1} differs:\n  {a[first]}\n  {b[first]}");
        }
        finally
        {
            try { root.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
