using System.Text;

namespace Engine.Platform;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The engine's log and error log. Lines go to the console, to a log file in the data folder
/// when one is opened, and to an in-memory capture that tests read. The console, the file and the
/// switches belong to the process (one console, one file however many runs); the capture and the
/// error count belong to the run that wrote the line (see <see cref="RunServices"/>).
/// </summary>
public static class Log
{
    internal static readonly object Gate = new();
    private static LineFile? _file;
    private static string? _filePath;

    /// <summary>Console echo; tests and benchmarks turn it off.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>The least level that reaches the console; every line goes to the log file.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Only errors reach the console when set (the quiet mode).</summary>
    public static bool ConsoleErrorsOnly
    {
        get => ConsoleLevel == LogLevel.Error;
        set => ConsoleLevel = value ? LogLevel.Error : LogLevel.Info;
    }

    /// <summary>When set, every line is kept in memory for <see cref="Captured"/>.</summary>
    public static bool Capture { get; set; }

    /// <summary>Errors this run has logged.</summary>
    public static int ErrorCount { get { lock (Gate) return RunServices.Current.Log.Errors; } }

    public static string? FilePath => _filePath;

    public static event Action<LogEntry>? Written;

    public static void Info(object? message) => Write(LogLevel.Info, message);
    public static void Warning(object? message) => Write(LogLevel.Warning, message);
    public static void Error(object? message) => Write(LogLevel.Error, message);

    /// <summary>An error whose full text (a trace, say) goes to the log file and the capture, while
    /// the console shows <paramref name="consoleText"/> only.</summary>
    public static void Error(object? message, string consoleText) => Write(LogLevel.Error, message, consoleText);

    public static IReadOnlyList<LogEntry> Captured
    {
        get { lock (Gate) return RunServices.Current.Log.Lines.ToArray(); }
    }

    public static IEnumerable<string> CapturedErrors => Captured.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);
    public static IEnumerable<string> CapturedLines => Captured.Select(e => e.Text);

    public static void ClearCapture()
    {
        lock (Gate) RunServices.Current.Log.Clear();
    }

    /// <summary>Opens (appends to) a log file, kept to a few MB with one previous file beside it;
    /// the previous log file is closed.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = new LineFile(path);
            _filePath = path;
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; _filePath = null; }
    }

    public static void Write(LogLevel level, object? message) => Write(level, message, null);

    private static void Write(LogLevel level, object? message, string? consoleText)
    {
        var text = message?.ToString() ?? "null";
        var entry = new LogEntry(level, text);
        lock (Gate)
        {
            var run = RunServices.Current.Log;
            if (level == LogLevel.Error) run.Errors++;
            if (Capture) run.Lines.Add(entry);
            if (_file != null)
            {
                // A full disk must not stop the game: the line is lost, never half written.
                _file.Append($"{DateTime.Now:HH:mm:ss.fff} {Tag(level)} {text}");
            }
            if (ToConsole && level >= ConsoleLevel)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                var shown = consoleText ?? text;
                w.WriteLine(level == LogLevel.Info ? shown : $"{Tag(level)} {shown}");
            }
        }
        Written?.Invoke(entry);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Error => "[error]",
        LogLevel.Warning => "[warn]",
        _ => "[info]",
    };
}

/// <summary>One run's captured lines and error count (guarded by the log's lock).</summary>
internal sealed class LogCapture
{
    internal readonly List<LogEntry> Lines = new();
    internal int Errors;

    internal void Clear()
    {
        Lines.Clear();
        Errors = 0;
    }
}
