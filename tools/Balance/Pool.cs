/*
 * Plans the game runs, carries them out as separate processes and reads their results back.
 * Job.Plan makes one Job per policy and seed, Pool.RunAll runs them with a limited number at once,
 * and Job.ReadAll parses the report files after the runs have ended. A job's report file is also
 * its progress signal: Poll counts the lines added to it, and Progress turns the sum over the jobs
 * into a bar and an estimate of the time left.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Balance;

/// <summary>One game run: a policy and a seed, playing the campaign from a fresh save.</summary>
public sealed class Job(string policy, int seed, string dir)
{
    public string Policy { get; } = policy;
    public int Seed { get; } = seed;
    /// <summary>
    /// Policy and seed together are unique in a plan, so runs going on at the same time, such as
    /// gates-1 and gates-2, keep separate saves and reports.
    /// </summary>
    public string DataDir { get; } = Path.Combine(dir, $"{policy}-{seed}");
    public string ReportFile => Path.Combine(DataDir, "levels.jsonl");

    // Levels finished so far, counted from the report file's lines while the run goes on.
    private long _read;
    public int Finished { get; private set; }

    public static List<Job> Plan(Options o, string dir)
    {
        var jobs = new List<Job>();
        for (int seed = 1; seed <= o.Seeds; seed++)
            foreach (var p in o.Policies) jobs.Add(new Job(p, seed, dir));
        return jobs;
    }

    public string[] Arguments(Options o) =>
    [
        o.Game, "--headless", "--fixed-dt", "--autoplay", "--quiet",
        "--seed", Seed.ToString(CultureInfo.InvariantCulture),
        "--levels", o.Levels.ToString(CultureInfo.InvariantCulture),
        "--bot-policy", Policy,
        "--data-dir", DataDir,
        "--report", ReportFile,
    ];

    /// <summary>
    /// Counts only the newlines in bytes added since the last call, so a half-written line is
    /// counted once its end arrives. A file that does not exist yet raises an IOException, which is
    /// dropped; the next poll tries again.
    /// </summary>
    public void Poll()
    {
        try
        {
            // The sharing flags let the game go on writing while the file is open here.
            using var f = new FileStream(ReportFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (f.Length <= _read) return;
            f.Seek(_read, SeekOrigin.Begin);
            var buffer = new byte[f.Length - _read];
            int n = f.Read(buffer, 0, buffer.Length);
            // Moves on by the bytes actually read, so after a short read the next poll resumes at
            // the right place.
            _read += n;
            for (int i = 0; i < n; i++) if (buffer[i] == (byte)'\n') Finished++;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Expects finished runs: a missing file or a line that is not valid JSON throws instead of
    /// being skipped.
    /// </summary>
    public static List<LevelRecord> ReadAll(IEnumerable<Job> jobs)
    {
        var all = new List<LevelRecord>();
        foreach (var j in jobs)
            foreach (var line in File.ReadLines(j.ReportFile))
                if (line.Length > 0) all.Add(JsonSerializer.Deserialize<LevelRecord>(line, LevelRecord.Json)!);
        return all;
    }
}

/// <summary>Runs the jobs on a fixed number of game processes, with a progress line.</summary>
public static class Pool
{
    public static async Task<List<string>> RunAll(List<Job> jobs, Options o)
    {
        var failures = new List<string>();
        int total = jobs.Count * o.Levels;
        var clock = Stopwatch.StartNew();
        using var gate = new SemaphoreSlim(o.Workers);
        // All the tasks start at once, but each waits at the gate before launching its process. A
        // failed run is noted and the others carry on.
        var tasks = jobs.Select(async j =>
        {
            await gate.WaitAsync();
            try
            {
                var error = await RunOne(j, o);
                if (error != null) lock (failures) failures.Add(error);
            }
            finally { gate.Release(); }
        }).ToList();
        var all = Task.WhenAll(tasks);
        var progress = new Progress(total);
        while (!all.IsCompleted)
        {
            // Wakes after a quarter of a second, or at once when the last job ends.
            await Task.WhenAny(all, Task.Delay(250));
            foreach (var j in jobs) j.Poll();
            progress.Show(jobs.Sum(j => j.Finished), clock.Elapsed.TotalSeconds);
        }
        // The tasks have finished by now; this rethrows an exception from any of them, for example
        // if dotnet could not be started.
        await all;
        progress.Done(jobs.Sum(j => j.Finished), clock.Elapsed.TotalSeconds);
        failures.Sort(StringComparer.Ordinal);
        return failures;
    }

    private static async Task<string?> RunOne(Job j, Options o)
    {
        // Leftovers of an earlier run would supply an old save and add old lines to the count.
        if (Directory.Exists(j.DataDir)) Directory.Delete(j.DataDir, recursive: true);
        Directory.CreateDirectory(j.DataDir);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in j.Arguments(o)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start dotnet");
        // Both streams are drained while the game runs; a full pipe would block it and the wait
        // below would never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync();
        var err = (await stderr).Trim();
        await stdout;
        // Picks up lines written since the progress loop last looked, before the count is judged.
        j.Poll();
        // Exit code 0 is not enough: a run that stopped after 97 of 100 levels is a failure too.
        if (p.ExitCode != 0 || j.Finished < o.Levels)
            return $"{j.Policy} seed {j.Seed}: exit {p.ExitCode}, {j.Finished} of {o.Levels} levels{(err.Length > 0 ? ": " + Tail(err) : "")}";
        return null;
    }

    private static string Tail(string text) => text.Length <= 600 ? text : "…" + text[^600..];
}

/// <summary>A progress bar with the time left, redrawn in place on a terminal, every tenth elsewhere.</summary>
public sealed class Progress(int total)
{
    private readonly bool _terminal = !Console.IsOutputRedirected;
    private int _lastTenth = -1;
    // The rate is taken from the first finished level on: start-up is paid once per process, not per level.
    private double _firstAt = -1;
    private int _firstDone;

    /// <summary>
    /// Away from a terminal a line is written only when the tenth changes: with 400 levels, 39 done
    /// is tenth 0 and 40 is tenth 1. The starting value of -1 makes the first call print.
    /// </summary>
    public void Show(int done, double seconds)
    {
        var line = Line(done, seconds);
        if (_terminal) Console.Write("\r" + line);
        else if (done * 10 / System.Math.Max(1, total) is var tenth && tenth != _lastTenth)
        {
            _lastTenth = tenth;
            Console.WriteLine(line);
        }
    }

    public void Done(int done, double seconds)
    {
        if (_terminal) Console.WriteLine("\r" + Line(done, seconds));
        else if (_lastTenth != 10 || done < total) Console.WriteLine(Line(done, seconds));
    }

    private string Line(int done, double seconds)
    {
        const int width = 30;
        // Capped at 1, since a larger share would ask for a negative number of dots and throw.
        double share = total > 0 ? System.Math.Min(1, done / (double)total) : 1;
        // With 2 levels done at 5 s, then 12 of 52 at 25 s, the estimate is 20 s × 40 left / 10
        // done since, or 80 s.
        if (_firstAt < 0 && done > 0) { _firstAt = seconds; _firstDone = done; }
        int filled = (int)(share * width);
        string left = done >= total ? "done"
            : done > _firstDone && seconds > _firstAt
                ? string.Create(CultureInfo.InvariantCulture, $"about {(seconds - _firstAt) * (total - done) / (done - _firstDone):0} s left")
                : "starting";
        // The trailing spaces cover the end of a longer line when the bar is redrawn.
        return string.Create(CultureInfo.InvariantCulture,
            $"[{new string('#', filled)}{new string('.', width - filled)}] {done}/{total} levels, {seconds:0.0} s, {left}   ");
    }
}
