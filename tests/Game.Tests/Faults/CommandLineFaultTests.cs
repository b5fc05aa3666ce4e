/*
 * Starts the built game headless as a child process with one questionable flag per case and judges
 * it by exit code, standard error and what appears on disk. One theory expects refusals, the other
 * expects accepted forms of the frame step to run to exit 0. xUnit builds a new instance for each
 * case, so each gets its own GUID-named folder, which is both the child's working directory and
 * the parent of its data folder.
 */
namespace DiceSiege.Tests.Faults;

/// <summary>Command lines that would quietly do something else than what was typed are refused: a
/// clear message and exit 2, before anything is written.</summary>
[Collection("processes")]
public sealed class CommandLineFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dicesiege-fault-tests", Guid.NewGuid().ToString("N"));

    public CommandLineFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that is already gone or still in use raises an IOException, which must not turn
        // a passed case into a failure.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private ChildProcess.Result Run(params string[] args) =>
        ChildProcess.Run(ChildProcess.GameDll, args, _dir, TimeSpan.FromSeconds(60));

    [Theory]
    [InlineData("--offline=false", "--offline takes no value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--autoplay=1", "--autoplay takes no value")]
    [InlineData("--quiet=0", "--quiet takes no value")]
    [InlineData("--verbose=no", "--verbose takes no value")]
    [InlineData("--dev=1", "--dev takes no value")]
    [InlineData("--msaa=maybe", "--msaa takes on or off, not 'maybe'")]
    [InlineData("--fixed-dt=1e-30", "--fixed-dt needs a number of seconds from 0.001 to 1")]
    [InlineData("--fixed-dt=1e30", "--fixed-dt needs a number of seconds from 0.001 to 1")]
    [InlineData("--fixed-dt=0", "--fixed-dt needs a number of seconds from 0.001 to 1")]
    [InlineData("--fixed-dt=NaN", "--fixed-dt needs a number of seconds from 0.001 to 1")]
    [InlineData("--data-dir=bad\uFFFDname", "--data-dir holds bytes that are not UTF-8")]
    public void A_flag_that_would_be_misread_is_refused_with_exit_2(string flag, string message)
    {
        // The runtime hands a byte that is not UTF-8 over as U+FFFD; the case passes that character.
        var data = Path.Combine(_dir, "data");
        // The flag under test comes before a valid --data-dir, so in the bad folder name case the
        // later, good value must not hide the refusal.
        var run = Run("--headless", "--frames", "2", flag, "--data-dir", data);

        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}\n{run.Stderr}");
        Assert.Contains("DiceSiege: " + message, run.Stderr);
        Assert.False(Directory.Exists(data));
        // Relative paths resolve against _dir in the child, so a folder created under a misread
        // name would show up here.
        Assert.Empty(Directory.EnumerateDirectories(_dir));
    }

    [Theory]
    [InlineData("--fixed-dt=0.001")]
    [InlineData("--fixed-dt=1")]
    [InlineData("--fixed-dt")]
    public void The_ends_of_the_frame_step_range_run(string flag)
    {
        var run = Run("--headless", "--frames", "3", flag, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Stderr}");
    }
}
