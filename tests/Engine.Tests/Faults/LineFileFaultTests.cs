/*
 * Runs the line writer and the log against real files and forced failures: rollover at a cap, an
 * oversized old file, a device with no room and a path that cannot be opened. xUnit builds a new
 * instance for each test case, so the constructor gives each case an empty folder of its own and
 * Dispose removes it. What was written is read back only after the writer is disposed.
 */
using Engine.Platform;

namespace Engine.Tests.Faults;

/// <summary>
/// The log and the analytics file: capped with one previous file, whole lines or nothing, and a
/// full device costs lines, never the game.
/// </summary>
[Collection("engine")]
public sealed class LineFileFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dicesiege-fault-tests", Guid.NewGuid().ToString("N"));

    public LineFileFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1_000, 10, 5_000)]
    [InlineData(4_096, 333, 2_000)]
    [InlineData(64, 100, 50)]
    public void The_file_and_its_previous_one_stay_within_the_cap_in_whole_lines(int limit, int lineLength, int lines)
    {
        // With a limit of 1,000 a line takes 6 + 10 + 1 = 17 bytes, so 5,000 lines overrun the cap
        // many times. With a limit of 64 a line takes 107 bytes and cannot fit, which is why the
        // bound below falls back to the line length.
        var path = Path.Combine(_dir, "log.txt");
        using (var f = new LineFile(path, limit))
            for (int i = 0; i < lines; i++)
                Assert.True(f.Append(i.ToString("D6") + new string('x', lineLength)));

        foreach (var p in new[] { path, path + ".1" })
        {
            var bytes = File.ReadAllBytes(p);
            // A line longer than the cap still goes whole, alone in its file.
            Assert.True(bytes.Length <= System.Math.Max(limit, lineLength + 8), $"{p}: {bytes.Length} bytes");
            Assert.Equal((byte)'\n', bytes[^1]);
            Assert.All(File.ReadAllLines(p), l => Assert.Equal(6 + lineLength, l.Length));
        }
        Assert.EndsWith((lines - 1).ToString("D6") + new string('x', lineLength), File.ReadAllLines(path)[^1]);
    }

    [Fact]
    public void A_log_left_larger_than_the_cap_moves_aside_at_the_first_line()
    {
        var path = Path.Combine(_dir, "log.txt");
        // This makes 3 MiB plus one newline byte; the test counts on the default cap being
        // smaller.
        File.WriteAllText(path, new string('y', 3 * 1024 * 1024) + "\n");

        using (var f = new LineFile(path)) f.Append("new run");

        Assert.Equal("new run\n", File.ReadAllText(path));
        Assert.Equal(3 * 1024 * 1024 + 1, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void A_full_device_loses_the_line_and_closing_does_not_throw()
    {
        if (!File.Exists("/dev/full")) return; // Linux only
        // Writes to /dev/full fail as if the disk had no space, so Append must answer false
        // instead of throwing.
        var f = new LineFile("/dev/full");

        Assert.False(f.Append("a line"));
        Assert.False(f.Append("another"));
        Assert.NotNull(f.LastError);
        f.Dispose();
        f.Dispose();
    }

    [Fact]
    public void The_log_goes_on_when_its_file_cannot_be_opened()
    {
        var blocked = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(Path.Combine(blocked, "log.txt")); // a folder where the file goes
        Log.OpenFile(Path.Combine(blocked, "log.txt"));
        try
        {
            var old = Log.ToConsole;
            Log.ToConsole = false;
            Log.Error("not written");
            Log.ToConsole = old;
        }
        finally
        {
            Log.CloseFile();
        }
        Assert.True(Directory.Exists(Path.Combine(blocked, "log.txt")));
    }
}
