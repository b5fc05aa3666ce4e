using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Host;

namespace Engine.Tests.Platform;

/// <summary>
/// The window's compose table is skipped only where the player has not chosen one, and only for
/// the game's own window: programs it starts keep the environment it was started with.
/// </summary>
public sealed unsafe class ComposeTableTests
{
    /// <summary>(XCOMPOSEFILE, HOME, whether HOME holds a .XCompose) → skipped.</summary>
    public static TheoryData<string?, string?, bool, bool> Cases => new()
    {
        { null, "/home/p", false, true },
        { null, null, false, true },
        { null, "", false, true },
        // The player's own table, named or in the home folder, is kept.
        { null, "/home/p", true, false },
        { "/home/p/my.compose", "/home/p", false, false },
        { "", "/home/p", false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_table_the_player_did_not_choose_is_skipped(string? variable, string? home, bool homeTable, bool skipped)
    {
        var asked = new List<string>();
        bool Exists(string path)
        {
            asked.Add(path);
            return homeTable && path == Path.Combine(home!, ".XCompose");
        }
        Assert.Equal(skipped, ComposeTable.Skips(variable, home, Exists));
        if (variable == null && !string.IsNullOrEmpty(home)) Assert.Equal(new[] { Path.Combine(home, ".XCompose") }, asked);
    }

    [Fact]
    public void The_window_library_reads_the_empty_table_and_a_started_program_does_not_see_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        bool skips = ComposeTable.Skips(Environment.GetEnvironmentVariable(ComposeTable.Variable), Environment.GetEnvironmentVariable("HOME"), File.Exists);
        var before = NativeValue();
        ComposeTable.SkipForWindow();

        // What the X library reads: the process's own environment.
        Assert.Equal(skips ? ComposeTable.Empty : before, NativeValue());
        // What a started program gets: the environment as the game was started.
        Assert.Equal(before, Environment.GetEnvironmentVariable(ComposeTable.Variable));
        var psi = new ProcessStartInfo("/usr/bin/env") { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(psi)!;
        var lines = p.StandardOutput.ReadToEnd().Split('\n');
        p.WaitForExit();
        var seen = lines.FirstOrDefault(l => l.StartsWith(ComposeTable.Variable + "=", StringComparison.Ordinal));
        Assert.Equal(before == null ? null : $"{ComposeTable.Variable}={before}", seen);
    }

    private static string? NativeValue()
    {
        var libc = NativeLibrary.Load("libc.so.6");
        var getenv = (delegate* unmanaged<byte*, byte*>)NativeLibrary.GetExport(libc, "getenv");
        fixed (byte* name = "XCOMPOSEFILE\0"u8)
        {
            var value = getenv(name);
            return value == null ? null : Marshal.PtrToStringUTF8((nint)value);
        }
    }
}
