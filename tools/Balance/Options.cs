/*
 * Reads the command line into an Options object that job planning, the process pool and the report
 * all work from. Parse starts from the field defaults, overwrites them flag by flag, and checks
 * the output folder and the game file once every flag has been seen. Bad input ends in a
 * UsageException, which the main program turns into a message, the usage text and exit code 2.
 */
using System.Globalization;

namespace Balance;

public sealed class UsageException(string message) : Exception(message);

/// <summary>The tool's flags.</summary>
public sealed class Options
{
    /// <summary>
    /// Also the sort order of policies throughout the report, which ranks them by their position
    /// here.
    /// </summary>
    public static readonly string[] AllPolicies = ["none", "upgrade", "gates", "random"];

    public int Levels = 100;
    public int Seeds = 4;
    public string Out = "balance-report";
    public int Workers = Environment.ProcessorCount;
    public string[] Policies = AllPolicies;
    public string Game = Path.Combine(AppContext.BaseDirectory, "DiceSiege.dll");
    public bool KeepRuns;
    public bool Help;

    public const string Usage = """
        usage: Balance --levels N --seeds S --out DIR [options]
          --levels N        levels each run plays (default 100)
          --seeds S         runs per policy, seeded 1 to S (default 4)
          --out DIR         where stages.csv, faces.csv, report.html and the charts go
          --workers W       game processes at once (default: one per core)
          --policies LIST   comma-separated, from none, upgrade, gates, random (default all)
          --game FILE       the game to run (default DiceSiege.dll beside this tool)
          --keep-runs       keep each run's JSON lines and data folder under DIR/runs
          --help            this text
        """;

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Moves i on to the value, so the loop does not read it again as a flag; a flag at the
            // very end has no value and throws.
            string Next() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{a} needs a value");
            switch (a)
            {
                case "--levels": o.Levels = Int(a, Next()); break;
                case "--seeds": o.Seeds = Int(a, Next()); break;
                case "--workers": o.Workers = Int(a, Next()); break;
                case "--out": o.Out = Next(); break;
                case "--game": o.Game = Next(); break;
                case "--keep-runs": o.KeepRuns = true; break;
                case "--policies":
                    o.Policies = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    // Unknown names must be caught before the filter below, which would drop them
                    // silently. That filter also removes repeats: "gates,none,gates" becomes none,
                    // gates.
                    foreach (var p in o.Policies)
                        if (Array.IndexOf(AllPolicies, p) < 0) throw new UsageException($"unknown policy '{p}'");
                    // The report lists policies in one fixed order, whatever order they were asked in.
                    o.Policies = AllPolicies.Where(p => o.Policies.Contains(p)).ToArray();
                    break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        if (string.IsNullOrWhiteSpace(o.Out)) throw new UsageException("--out needs a folder");
        // Asking for help works even where the game has not been built.
        if (!o.Help && !File.Exists(o.Game)) throw new UsageException($"no game at {o.Game}");
        return o;
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "+5", "-1" and " 5" are refused, as are 0 and
    /// numbers too large for an int.
    /// </summary>
    private static int Int(string flag, string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1
            ? n
            : throw new UsageException($"{flag} needs a whole number of at least 1, not '{v}'");
}
