/*
 * Points the built game at data folders that cannot be used and checks its exit code, its single
 * error line and that the file in the way is unchanged. The folder reaches the child either
 * through --data-dir or, for the default location, through HOME with XDG_DATA_HOME removed. A last
 * test gives a home that does not exist yet and expects a normal run that creates the whole path
 * there. Each case works in its own temporary folder, made by the constructor and deleted by
 * Dispose.
 */
namespace DiceSiege.Tests.Faults;

/// <summary>
/// The real executable on a data folder it cannot use: one line naming the folder and why, exit 1,
/// no trace; and never the temporary folder in its place.
/// </summary>
[Collection("processes")]
public sealed class DataFolderFaultTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(60);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dicesiege-fault-tests", Guid.NewGuid().ToString("N"));

    public DataFolderFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private ChildProcess.Result Run(IEnumerable<string> args, Dictionary<string, string?>? env = null) =>
        ChildProcess.Run(ChildProcess.GameDll, new[] { "--headless", "--seconds", "2" }.Concat(args), _dir, RunLimit, env);

    [Theory]
    [InlineData("/dev/null", "it is not a folder")]
    [InlineData("a file", "it is not a folder")]
    [InlineData("under a file", "is a file, not a folder")]
    [InlineData("a name too long", "the path is too long")]
    [InlineData("log.txt a folder", "log.txt in it is a folder")]
    [InlineData("prefs.json a folder", "prefs.json in it is a folder")]
    [InlineData("HOME a file", "is a file, not a folder")]
    public void A_folder_that_cannot_be_used_is_one_clear_line_and_exit_1(string damage, string reason)
    {
        var file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "x");
        var env = new Dictionary<string, string?>();
        string folder;
        switch (damage)
        {
            case "/dev/null": folder = "/dev/null"; break;
            case "a file": folder = file; break;
            // The parent is a regular file, so no folder can be created below it.
            case "under a file": folder = Path.Combine(file, "data"); break;
            // A single name of 300 characters is over the 255 limit of common file systems.
            case "a name too long": folder = Path.Combine(_dir, new string('a', 300)); break;
            case "log.txt a folder":
            case "prefs.json a folder":
                folder = Path.Combine(_dir, "data");
                // The first word of the case is the name to occupy: "log.txt a folder" creates
                // data/log.txt as a directory, where the game expects a file.
                Directory.CreateDirectory(Path.Combine(folder, damage.Split(' ')[0]));
                break;
            case "HOME a file":
                env["HOME"] = file;
                // Null removes the variable from the child, so a value set on the test machine
                // cannot take the place of HOME.
                env["XDG_DATA_HOME"] = null;
                folder = Path.Combine(file, ".local", "share", "DiceSiege");
                break;
            default: throw new ArgumentException(damage);
        }

        // The HOME case passes no --data-dir, because only then does the game work out the default
        // folder itself.
        var run = Run(damage == "HOME a file" ? Array.Empty<string>() : new[] { "--data-dir", folder }, env);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Stderr}");
        // Blank lines are dropped before counting, so a trailing newline is harmless while a
        // second line of text, such as a stack frame, fails the case.
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith($"DiceSiege: cannot use the data folder {folder}: ", line);
        Assert.Contains(reason, line);
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_home_folder_that_does_not_exist_gets_the_data_path_made_in_it()
    {
        var home = Path.Combine(_dir, "new-home");
        var tmp = Path.Combine(_dir, "tmp");
        Directory.CreateDirectory(tmp);

        // On Unix .NET takes its temporary folder from TMPDIR, so pointing it at an empty folder
        // makes any fallback visible to the search below.
        var run = Run(Array.Empty<string>(), new() { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["TMPDIR"] = tmp });

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.True(File.Exists(Path.Combine(home, ".local", "share", "DiceSiege", "log.txt")));
        Assert.DoesNotContain(Directory.EnumerateFiles(tmp, "*", SearchOption.AllDirectories), p => Path.GetFileName(p) is "log.txt" or "prefs.json");
    }
}
