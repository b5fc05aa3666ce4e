/*
 * Parses the flags, runs the planned jobs, then builds and writes the report, each step working on
 * the result of the one before. The exit code is 0 after a written report or the help text, 1 if a
 * run failed and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Balance;

// The balancing report: plays the campaign with every bot policy and several seeds, one game
// process per job, and writes per-stage tables and charts.
try
{
    var options = Options.Parse(args);
    if (options.Help)
    {
        Console.WriteLine(Options.Usage);
        return 0;
    }
    var clock = Stopwatch.StartNew();
    var work = Path.Combine(options.Out, "runs");
    var jobs = Job.Plan(options, work);
    Console.WriteLine($"balance: {jobs.Count} runs of {options.Levels} levels ({jobs.Count * options.Levels} levels) on {options.Workers} workers");
    var failures = await Pool.RunAll(jobs, options);
    // A single failed run means no report, as its averages would lack levels. The runs folder then
    // stays in place, whatever --keep-runs says.
    if (failures.Count > 0)
    {
        foreach (var f in failures) Console.Error.WriteLine($"balance: {f}");
        return 1;
    }
    var levels = Job.ReadAll(jobs);
    var report = Report.Build(levels, options);
    report.Write(options.Out);
    clock.Stop();
    Console.WriteLine(report.BandsText());
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"balance: {levels.Count} levels in {clock.Elapsed.TotalSeconds:0.0} s; wrote {Path.Combine(options.Out, "report.html")}"));
    if (!options.KeepRuns) Directory.Delete(work, recursive: true);
    return 0;
}
catch (UsageException e)
{
    Console.Error.WriteLine($"balance: {e.Message}");
    Console.Error.WriteLine(Options.Usage);
    return 2;
}
