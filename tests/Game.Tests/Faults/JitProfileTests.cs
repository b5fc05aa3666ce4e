using System.Text.RegularExpressions;

namespace DiceSiege.Tests.Faults;

/// <summary>
/// The start-up compile profile the executable keeps beside itself: a run leaves one for the next,
/// and whatever stands in its place (garbage, a file cut short, a folder) neither stops the game
/// nor changes what it plays. Each case runs a copy of the built game folder, so the build's own
/// profile is left alone.
/// </summary>
[Collection("processes")]
public sealed partial class JitProfileTests : IDisposable
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromSeconds(120);
    // The runs here have no window: they keep the headless profile.
    private const string ProfileName = "DiceSiege.headless.jitprofile";
    private const string WindowProfileName = "DiceSiege.jitprofile";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dicesiege-jitprofile-tests", Guid.NewGuid().ToString("N"));
    private readonly string _game;

    public JitProfileTests()
    {
        _game = Path.Combine(_dir, "game");
        Copy(Path.GetDirectoryName(ChildProcess.GameDll)!, _game);
        File.Delete(Profile);
        File.Delete(WindowProfile);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Profile => Path.Combine(_game, ProfileName);
    private string WindowProfile => Path.Combine(_game, WindowProfileName);

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }

    [GeneratedRegex(@", wall time [0-9.]+ s")]
    private static partial Regex WallTime();

    /// <summary>One autoplayed level from the copy: its summary, gates and dice lines (the wall time taken out).</summary>
    private string[] PlayOneLevel()
    {
        var data = Path.Combine(_dir, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var r = ChildProcess.Run(Path.Combine(_game, "DiceSiege.dll"),
            new[] { "--headless", "--fixed-dt", "--autoplay", "--seed", "1", "--levels", "1", "--data-dir", data }, data, RunLimit);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var lines = r.Stdout.Split('\n', StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("summary:") || l.StartsWith("gates:") || l.StartsWith("dice:"))
            .Select(l => WallTime().Replace(l, ""))
            .ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Contains("errors 0", lines[0]);
        return lines;
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("cut short")]
    [InlineData("empty")]
    [InlineData("a folder")]
    public void Whatever_stands_where_the_profile_goes_the_game_plays_the_same(string damage)
    {
        var first = PlayOneLevel();
        Assert.True(File.Exists(Profile) && new FileInfo(Profile).Length > 0, "a run leaves no compile profile for the next one");

        var good = File.ReadAllBytes(Profile);
        File.Delete(Profile);
        switch (damage)
        {
            case "garbage":
                var junk = new byte[good.Length];
                new Random(7).NextBytes(junk);
                File.WriteAllBytes(Profile, junk);
                break;
            case "cut short":
                File.WriteAllBytes(Profile, good[..(good.Length / 3)]);
                break;
            case "empty":
                File.WriteAllBytes(Profile, Array.Empty<byte>());
                break;
            case "a folder":
                Directory.CreateDirectory(Profile);
                break;
            default:
                throw new ArgumentException(damage);
        }

        Assert.Equal(first, PlayOneLevel());
        // And a good profile, read back, plays the same game as none.
        if (damage != "a folder")
        {
            File.WriteAllBytes(Profile, good);
            Assert.Equal(first, PlayOneLevel());
        }
    }

    [Fact]
    public void A_run_without_a_window_leaves_the_window_runs_profile_alone()
    {
        // What a window run left: a headless run must neither read it as its own nor write over it.
        var window = new byte[4096];
        new Random(11).NextBytes(window);
        File.WriteAllBytes(WindowProfile, window);
        var first = PlayOneLevel();
        Assert.Equal(window, File.ReadAllBytes(WindowProfile));
        Assert.True(File.Exists(Profile) && new FileInfo(Profile).Length > 0, "a headless run leaves no compile profile of its own");
        Assert.Equal(first, PlayOneLevel());
        Assert.Equal(window, File.ReadAllBytes(WindowProfile));
    }
}
