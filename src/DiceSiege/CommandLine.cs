/*
 * Turns the program's arguments into one settings object and reports a mistake as an exception
 * carrying a line for the user. Parse walks the arguments once, splits "--flag=value" forms, and
 * hands each value to a small parser that checks its form and range. Engine settings land in the
 * Host options, which GameHost passes to the frame loop; the game's own settings stay on the
 * object for GameHost to apply. Rules that involve two flags are checked after the walk, because
 * flags may come in any order. Numbers are read in the invariant culture, so "0.5" means the same
 * on every machine.
 */
using System.Globalization;
using Engine.Host;

namespace DiceSiege.App;

/// <summary>The program's flags. A bad flag is a usage error (exit status 2).</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Parse fills this object in place and GameHost goes on changing it, for instance giving a
    /// bot's run a data folder when none was named.
    /// </summary>
    public HostOptions Host { get; } = new() { Title = "DiceSiege" };
    public bool Autoplay { get; private set; }
    /// <summary>
    /// Null means no limit. GameHost passes that on as 0, so a typed 0 must not get this far; Parse
    /// demands at least 1.
    /// </summary>
    public int? Levels { get; private set; }
    public bool Offline { get; private set; }
    public string Ads { get; private set; } = "ok";
    public bool Help { get; private set; }
    /// <summary>
    /// Wins over Verbose when both are given, since GameHost tests it first when choosing the
    /// console's log level.
    /// </summary>
    public bool Quiet { get; private set; }
    public DiceSiege.BotPolicy BotPolicy { get; private set; } = DiceSiege.BotPolicy.Upgrade;
    public string? ReportFile { get; private set; }
    public bool Verbose { get; private set; }
    /// <summary>The developer's middle-button shortcuts (win the level, hold the enemy's fire).</summary>
    public bool Dev { get; private set; }
    /// <summary>Whether --size was given: otherwise the window is sized from the monitor or last time's.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>
    /// The limits and defaults here are typed by hand, not built from the constants, so a change to
    /// MinFixedDt, MaxFixedDt or a default in Parse needs the same change in this text.
    /// </summary>
    public const string Usage = """
        usage: DiceSiege [options]
          --headless            run without a window or sound device
          --seed N              seed the random numbers (reproducible runs)
          --fixed-dt[=S]        step every frame by S seconds (0.001 to 1, default 1/60), as fast as possible headless
          --seconds S           stop after S seconds of game time (the clock --at uses)
          --frames N            stop after N frames
          --levels N            stop after N finished levels
          --autoplay            a bot presses start, aims, fires and takes the results
          --bot-policy P        how the bot plays: upgrade (default), none, gates or random
          --report FILE         write one JSON line per finished level to FILE
          --data-dir DIR        keep saves, settings and logs in DIR
          --size WxH            the window's size in pixels, exactly (default: from the monitor,
                                or as the window was left last time)
          --msaa on|off         smooth edges (default: on, off on a software rasterizer)
          --no-overlap          simulate each frame only after the last one is shown (by default the
                                next frame's simulation runs beside the buffer swap)
          --screenshot FILE     write a PNG of the window (with --at)
          --at S[,S...]         when to take the screenshot(s), in game seconds (default 1);
                                several times write FILE-S.png each
          --offline             behave as if there were no network
          --ads=ok|slow|fail|never   how the simulated ad network answers (default ok)
          --quiet               only errors on the console
          --verbose             every log line on the console too (it always goes to log.txt)
          --dev                 the developer's shortcuts: middle button wins the level, or holds the enemy's fire
          --help                this text
        """;

    /// <summary>
    /// The first bad argument throws, so a caller gets a fully checked object or none. A repeated
    /// flag overwrites its earlier value, except --at, which adds to the list. --help does not stop
    /// the walk: a bad flag after it still throws.
    /// </summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            // Only the first '=' splits, so "--report=a=b.txt" keeps "a=b.txt" as its value.
            // "--seed=" gives an empty value, not null, and is then refused by ParseInt instead of
            // taking the next argument.
            if (a.StartsWith("--") && eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }
            string Next()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Length) throw new UsageException($"{a} needs a value");
                // Moves the loop's own index, so the value is not read again as a flag. It is
                // taken as it stands, which lets "--seed -5" work.
                return args[++i];
            }
            // A switch written with a value ("--offline=false") would be taken as on: refuse it.
            if (inline != null && Switches.Contains(a))
                throw new UsageException($"{a} takes no value; leave out '={inline}'");
            switch (a)
            {
                case "--headless": c.Host.Headless = true; break;
                case "--seed": c.Host.Seed = ParseInt(a, Next()); break;
                case "--fixed-dt":
                    // The step is read only from the "=" form because it is optional. In
                    // "--fixed-dt 0.01" the step becomes 1/60 and "0.01" is then refused as an
                    // unknown option.
                    c.Host.FixedDt = inline != null ? ParseFixedDt(a, inline) : 1f / 60f;
                    break;
                case "--seconds": c.Host.Seconds = ParsePositive(a, Next()); break;
                case "--frames": c.Host.Frames = ParseInt(a, Next(), min: 1); break;
                case "--levels": c.Levels = ParseInt(a, Next(), min: 1); break;
                case "--autoplay": c.Autoplay = true; break;
                case "--bot-policy":
                    var policy = Next();
                    // AutoplayBot decides which names are valid; this message and the usage text
                    // repeat them and must be kept in step.
                    if (!DiceSiege.AutoplayBot.TryParsePolicy(policy, out var p)) throw new UsageException($"--bot-policy takes upgrade, none, gates or random, not '{policy}'");
                    c.BotPolicy = p;
                    break;
                case "--report":
                    var report = Next();
                    if (string.IsNullOrWhiteSpace(report)) throw new UsageException("--report needs a file");
                    c.ReportFile = report;
                    break;
                case "--data-dir":
                    var dir = Text(a, Next());
                    if (string.IsNullOrWhiteSpace(dir)) throw new UsageException("--data-dir needs a folder");
                    c.Host.DataDir = dir;
                    break;
                case "--size":
                    (c.Host.Width, c.Host.Height) = ParseSize(a, Next());
                    c.SizeGiven = true;
                    break;
                case "--msaa":
                    var msaa = Next();
                    c.Host.Msaa = msaa switch
                    {
                        "on" => true,
                        "off" => false,
                        _ => throw new UsageException($"--msaa takes on or off, not '{msaa}'"),
                    };
                    break;
                case "--screenshot": c.Host.ScreenshotFile = Text(a, Next()); break;
                case "--at":
                    foreach (var part in Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                        c.Host.ScreenshotTimes.Add(ParsePositive(a, part, allowZero: true));
                    // The single time is set only while the list holds exactly one entry. Blank
                    // entries are dropped first, so "2," counts as one time and "1,,2" as two.
                    if (c.Host.ScreenshotTimes.Count == 1) c.Host.ScreenshotAt = c.Host.ScreenshotTimes[0];
                    break;
                case "--offline": c.Offline = true; break;
                case "--no-overlap": c.Host.Overlap = false; break;
                case "--ads":
                    var mode = Next();
                    // The match is exact, so "OK" is refused. GameHost silently skips a mode it
                    // cannot parse, so a mistyped one has to be reported here.
                    if (mode is not ("ok" or "slow" or "fail" or "never")) throw new UsageException($"--ads takes ok, slow, fail or never, not '{mode}'");
                    c.Ads = mode;
                    break;
                case "--quiet": c.Quiet = true; break;
                case "--verbose": c.Verbose = true; break;
                case "--dev": c.Dev = true; break;
                case "--help" or "-h": c.Help = true; break;
                // Quotes the argument as typed, with any "=value" that was cut from the flag name.
                default: throw new UsageException($"unknown option '{args[i]}'");
            }
        }
        c.Host.FitToMonitor = !c.SizeGiven;
        // Tested after the loop so that the two flags clash whichever comes first.
        if (c.Host.ScreenshotFile != null && c.Host.Headless)
            throw new UsageException("--screenshot needs a window; leave out --headless (use xvfb-run without a display)");
        return c;
    }

    /// <summary>The flags that take no value.</summary>
    private static readonly HashSet<string> Switches = new(StringComparer.Ordinal)
    {
        "--headless", "--autoplay", "--offline", "--no-overlap", "--quiet", "--verbose", "--dev", "--help", "-h",
    };

    /// <summary>Shortest and longest frame step: below a millisecond a run of game seconds never
    /// ends, above a second the physics step no longer resembles the game.</summary>
    public const float MinFixedDt = 0.001f, MaxFixedDt = 1f;

    private static float ParseFixedDt(string flag, string v)
    {
        // Both ends are allowed. NaN fails both comparisons and infinity the upper one, so neither
        // needs a test of its own.
        if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= MinFixedDt && f <= MaxFixedDt)
            return f;
        throw new UsageException($"{flag} needs a number of seconds from {MinFixedDt.ToString(CultureInfo.InvariantCulture)} to {MaxFixedDt.ToString(CultureInfo.InvariantCulture)}, not '{v}'");
    }

    // The runtime turns bytes of an argument that are not UTF-8 into U+FFFD, which would name
    // another file than the one typed: refuse such a path rather than use the wrong one.
    private static string Text(string flag, string v)
    {
        if (v.Contains('\uFFFD')) throw new UsageException($"{flag} holds bytes that are not UTF-8 text; give the path in UTF-8");
        return v;
    }

    /// <summary>
    /// Leaving out min means no lower bound, and the message then names none. A number too large
    /// for an int fails to parse and is refused, not wrapped.
    /// </summary>
    private static int ParseInt(string flag, string v, int min = int.MinValue)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
            throw new UsageException($"{flag} needs a whole number{(min > int.MinValue ? $" of at least {min}" : "")}, not '{v}'");
        return n;
    }

    private static (int, int) ParseSize(string flag, string v)
    {
        // "450x1000" gives two parts; "450" gives one and "1x2x3" three, and both are refused. The
        // parts must be bare digits, so a sign or a space fails too.
        var parts = v.Split('x', 'X');
        // Below a few pixels nothing can be laid out; far beyond a screen is a typo.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 16 and <= 16384 && h is >= 16 and <= 16384)
            return (w, h);
        throw new UsageException($"{flag} needs a width and height in pixels like 450x1000, not '{v}'");
    }

    private static float ParsePositive(string flag, string v, bool allowZero = false)
    {
        // NaN passes the f < 0 test and an oversized number such as "1e40" parses as infinity,
        // hence the explicit checks. Only --at allows zero, for a picture at the very start;
        // --seconds 0 is refused.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || float.IsNaN(f) || float.IsInfinity(f) || f < 0 || (!allowZero && f == 0))
            throw new UsageException($"{flag} needs a positive number of seconds, not '{v}'");
        return f;
    }
}

/// <summary>
/// A type of its own lets a caller tell a mistyped command line from other failures and print the
/// message without a trace.
/// </summary>
public sealed class UsageException(string message) : Exception(message);
