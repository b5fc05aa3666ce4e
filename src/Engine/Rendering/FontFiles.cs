using System.Diagnostics;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// The machine's font files, asked of fontconfig once for the whole program (the 3D text and the
/// interface draw with the same ones): DejaVu Sans regular and bold by preference, and the first
/// font that covers Chinese. Only TrueType and OpenType files count: raylib reads neither font
/// collections nor bitmap formats. Where fontconfig is missing, the usual paths are tried.
/// The process's, not a run's: the machine's files do not change between runs.
/// </summary>
public static class FontFiles
{
    private static readonly object Gate = new();
    private static bool _searched;
    private static string? _regular, _bold, _cjk;

    public static string? Regular { get { Search(); return _regular; } }
    public static string? Bold { get { Search(); return _bold; } }
    /// <summary>A font with Chinese glyphs, if the machine has one.</summary>
    public static string? Cjk { get { Search(); return _cjk; } }

    /// <summary>A file raylib can load as a font.</summary>
    public static bool IsOutlineFont(string file) =>
        file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    /// <summary>Starts the search on a worker thread, so asking fontconfig overlaps opening the window.</summary>
    public static void Prefetch() => ThreadPool.UnsafeQueueUserWorkItem(static _ => Search(), null);

    private static void Search()
    {
        lock (Gate)
        {
            if (_searched) return;
            _searched = true;
            _regular = FirstUsable(Run("fc-match", "-f", "%{file}", "DejaVu Sans"))
                       ?? FirstUsable("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "C:/Windows/Fonts/arial.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf");
            _bold = FirstUsable(Run("fc-match", "-f", "%{file}", "DejaVu Sans:bold"))
                    ?? FirstUsable("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "C:/Windows/Fonts/arialbd.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf");
            _cjk = FirstUsable(Run("fc-list", ":lang=zh", "-f", "%{file}\n"));
        }
    }

    private static string? FirstUsable(string? output) =>
        output == null ? null : FirstUsable(output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private static string? FirstUsable(params string[] files)
    {
        foreach (var line in files)
        {
            var file = line.TrimEnd(':', ' ');
            if (IsOutlineFont(file) && File.Exists(file)) return file;
        }
        return null;
    }

    private static string? Run(string exe, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, StandardOutputEncoding = Encoding.UTF8 };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system
        }
    }
}
