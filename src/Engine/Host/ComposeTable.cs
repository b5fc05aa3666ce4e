using System.Runtime.InteropServices;

namespace Engine.Host;

/// <summary>
/// The X window system's compose table (the key sequences that make accented letters in typed
/// text) is read and parsed line by line when the window opens: about a tenth of the launch on
/// the software rasterizer. The game reads keys, never typed text, so a window run points the
/// table at an empty file. A player who set a table of their own (XCOMPOSEFILE or ~/.XCompose)
/// keeps it, and programs the game starts (the browser it opens) never see the setting.
/// </summary>
public static unsafe class ComposeTable
{
    internal const string Variable = "XCOMPOSEFILE";
    internal const string Empty = "/dev/null";

    private static bool _done;

    /// <summary>
    /// Before the window opens and before the game starts threads of its own: the process's
    /// environment is changed in place, which is safe only while nothing else changes it.
    /// </summary>
    public static void SkipForWindow()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!Skips(Environment.GetEnvironmentVariable(Variable), Environment.GetEnvironmentVariable("HOME"), File.Exists)) return;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "setenv", out var set)) return;
        // Started programs take the runtime's copy of the environment: it is taken now, without the setting.
        Environment.SetEnvironmentVariable(Variable, null);
        fixed (byte* name = "XCOMPOSEFILE\0"u8, value = "/dev/null\0"u8)
            ((delegate* unmanaged<byte*, byte*, int, int>)set)(name, value, 0);
    }

    /// <summary>Whether the table is skipped: only when the player has not chosen one (the variable, or ~/.XCompose).</summary>
    internal static bool Skips(string? variable, string? home, Func<string, bool> exists) =>
        variable == null && !(!string.IsNullOrEmpty(home) && exists(Path.Combine(home, ".XCompose")));
}
