using System.Diagnostics;
using System.Reflection;

namespace DiceSiege.Tests.Faults;

/// <summary>
/// Starts built programs of this repository as child processes: the game itself, or this test
/// assembly as a small saving program (<see cref="SaveLoopChild"/>). Every wait is bounded.
/// </summary>
public static class ChildProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The dotnet host running the tests (the SDK sets it for test runs), else the one on the path.</summary>
    public static string Host =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } p && File.Exists(p) ? p : "dotnet";

    /// <summary>This test assembly, which doubles as the saving program.</summary>
    public static string TestAssembly => typeof(ChildProcess).Assembly.Location;

    /// <summary>The game's DiceSiege.dll built with the same configuration as the tests. The test
    /// project references the game project, so a build of the tests builds it too.</summary>
    public static string GameDll
    {
        get
        {
            var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
            var beside = Path.Combine(here, "DiceSiege.dll");
            if (File.Exists(beside)) return beside;

            var config = typeof(ChildProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            var tfm = Path.GetFileName(here);
            var root = new DirectoryInfo(here);
            while (root != null && !File.Exists(Path.Combine(root.FullName, "DiceSiege.slnx"))) root = root.Parent;
            var path = root == null ? null : Path.Combine(root.FullName, "src", "DiceSiege", "bin", config, tfm, "DiceSiege.dll");
            Assert.True(path != null && File.Exists(path),
                $"the game is not built: no DiceSiege.dll at {path ?? "(repository root not found above " + here + ")"}; run `dotnet build` first");
            return path!;
        }
    }

    public static Process Start(string dll, IEnumerable<string> args, string workingDirectory, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo(Host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = workingDirectory,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // A null value takes the variable away (a user without a home, say).
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
            if (v == null) info.Environment.Remove(k); else info.Environment[k] = v;
        return Process.Start(info) ?? throw new InvalidOperationException("could not start " + dll);
    }

    /// <summary>Runs to the end; a run that outlives <paramref name="limit"/> is killed and fails the test.</summary>
    public static Result Run(string dll, IEnumerable<string> args, string workingDirectory, TimeSpan limit,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var p = Start(dll, args, workingDirectory, environment);
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"{Path.GetFileName(dll)} {string.Join(' ', args)} still running after {limit.TotalSeconds} s\n{stderr.Result}");
        }
        p.WaitForExit(); // the output readers reach the end
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>The tests that start processes run alone, each with a data folder of its own.</summary>
[CollectionDefinition("processes", DisableParallelization = true)]
public sealed class ProcessCollection { }
