using System.Diagnostics;
using System.Globalization;

namespace Engine.Bench;

/// <summary>
/// The real executable, launched as a player would: how long from launch to the first drawn frame
/// (in a window when there is a display, else the first headless frame), and its peak working set,
/// read from the process while it runs.
/// </summary>
public static class GameBenchProcess
{
    private const int Launches = 5;

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static IEnumerable<string> StartUp()
    {
        var exe = BuildGame(out var buildNote);
        if (exe == null)
        {
            yield return "start-up: skipped - " + buildNote;
            yield break;
        }
        bool window = HasDisplay;
        string mode = window ? "window" : "headless (no display; run under xvfb-run for the window)";
        var exits = new List<double>();
        var firstFrames = new List<double>();
        var peaks = new List<long>();
        string? failure = null;
        for (int i = 0; i < Launches; i++)
        {
            var dir = TempDir();
            // The window logs the first frame once it is on the screen (its buffer swapped); no
            // screenshot, whose PNG writing would hold that frame back.
            var args = window
                ? $"--frames 1 --seed 1 --quiet --data-dir {dir}"
                : $"--headless --frames 1 --seed 1 --quiet --data-dir {dir}";
            var r = RunProcess(exe, args, timeoutMs: 60_000);
            if (r.ExitCode != 0) failure ??= $"exit code {r.ExitCode}: {r.Stderr.Trim()}";
            exits.Add(r.WallMs);
            peaks.Add(r.PeakWorkingSet);
            if (window && LogTime(dir, "first frame shown") is { } at) firstFrames.Add((at - r.Started).TotalMilliseconds);
            TryDelete(dir);
        }
        if (failure != null) yield return $"start-up: a launch failed ({failure})";
        yield return $"start-up, {mode}, {Launches} launches of {Path.GetFileName(exe)} --frames 1: launch to exit after the first frame {Median(exits):0} ms median (first launch {exits[0]:0} ms)";
        if (firstFrames.Count > 0)
            yield return $"  launch to the first frame shown (its buffer swapped; no screenshot taken): {Median(firstFrames):0} ms median";
        yield return $"  peak working set to the first frame: {Median(peaks) / 1048576.0:0} MB";

        // Peak memory over play: six autoplayed levels headless (its own summary gives its speed), and a quarter-minute in the window.
        {
            var dir = TempDir();
            var r = RunProcess(exe, $"--headless --fixed-dt --autoplay --seed 1 --levels 6 --quiet --data-dir {dir}", timeoutMs: 300_000);
            var summary = r.Stdout.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("summary:", StringComparison.Ordinal)) ?? LastLine(r.Stdout);
            yield return $"peak working set, headless autoplay of 6 levels: {r.PeakWorkingSet / 1048576.0:0} MB (process {r.WallMs / 1000:0.0} s, exit {r.ExitCode})";
            yield return $"  the executable's own summary: {summary}" + (SpeedOf(summary) is { } x ? $" - {x:0}x real time, start-up and the first level's warm-up included" : "");
            TryDelete(dir);
        }
        if (window)
        {
            var dir = TempDir();
            var r = RunProcess(exe, $"--autoplay --seed 1 --seconds 15 --quiet --data-dir {dir}", timeoutMs: 120_000);
            yield return $"peak working set, 15 s of autoplay in the window: {r.PeakWorkingSet / 1048576.0:0} MB (exit {r.ExitCode})";
            TryDelete(dir);
        }
    }

    /// <summary>Builds the game (Release) and returns its executable, or null with the reason.</summary>
    public static string? BuildGame(out string note)
    {
        var root = RepoRoot();
        if (root == null)
        {
            note = "the repository (DiceSiege.slnx) was not found above " + AppContext.BaseDirectory;
            return null;
        }
        var build = RunProcess("dotnet", $"build \"{Path.Combine(root, "src", "DiceSiege")}\" -c Release -nologo -v q", timeoutMs: 300_000);
        var exe = Path.Combine(root, "src", "DiceSiege", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "DiceSiege.exe" : "DiceSiege");
        if (build.ExitCode != 0 || !File.Exists(exe))
        {
            note = $"the game did not build (exit {build.ExitCode}): {LastLine(build.Stdout)}";
            return null;
        }
        note = "";
        return exe;
    }

    private static string? RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "DiceSiege.slnx"))) return d.FullName;
        return null;
    }

    public sealed record Result(int ExitCode, double WallMs, long PeakWorkingSet, DateTime Started, string Stdout, string Stderr);

    /// <summary>Runs a process to its end, reading its peak working set every few milliseconds.</summary>
    public static Result RunProcess(string file, string args, int timeoutMs)
    {
        var psi = new ProcessStartInfo(file, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var started = DateTime.Now;
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        long peak = 0;
        while (!p.HasExited)
        {
            try
            {
                p.Refresh();
                peak = System.Math.Max(peak, p.PeakWorkingSet64);
            }
            catch (InvalidOperationException) { break; }
            if (sw.ElapsedMilliseconds > timeoutMs)
            {
                p.Kill(entireProcessTree: true);
                break;
            }
            Thread.Sleep(2);
        }
        p.WaitForExit();
        double wall = sw.Elapsed.TotalMilliseconds;
        return new Result(p.ExitCode, wall, peak, started, stdout.Result, stderr.Result);
    }

    // The local time of the first log line containing the text (the log stamps lines to the millisecond).
    private static DateTime? LogTime(string dataDir, string text)
    {
        var log = Path.Combine(dataDir, "log.txt");
        if (!File.Exists(log)) return null;
        foreach (var line in File.ReadLines(log))
        {
            if (!line.Contains(text, StringComparison.Ordinal) || line.Length < 12) continue;
            if (TimeSpan.TryParseExact(line[..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture, out var t))
                return DateTime.Today + t;
        }
        return null;
    }

    private static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "dicesiege-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    // "game time G s, wall time W s" in the run's summary line.
    private static double? SpeedOf(string summary)
    {
        var m = System.Text.RegularExpressions.Regex.Match(summary, @"game time ([0-9.]+) s, wall time ([0-9.]+) s");
        if (!m.Success) return null;
        double g = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), w = double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return w > 0 ? g / w : null;
    }

    private static string LastLine(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";

    private static double Median(List<double> v) => GameBench.Pct(v, 0.5);
    private static long Median(List<long> v) => (long)GameBench.Pct(v.Select(x => (double)x), 0.5);
}
