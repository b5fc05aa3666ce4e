namespace Engine.Platform;

/// <summary>
/// The user's data folder: $XDG_DATA_HOME/DiceSiege, else ~/.local/share/DiceSiege,
/// unless the command line names another. The process's, not a run's: the host names it from the
/// command line before any runtime exists, and every run of the process keeps its files there.
/// </summary>
public static class DataFolder
{
    private static string? _path;

    public static string AppName { get; set; } = "DiceSiege";

    /// <summary>The files the game keeps in the folder; each must be a file (or absent) for the folder to be usable.</summary>
    public static readonly string[] KeptFiles = { "prefs.json", "log.txt", "analytics.jsonl" };

    public static string Path
    {
        get => _path ??= Default();
        set => _path = Full(value);
    }

    /// <summary>Creates the folder and makes sure the game can write in it; a folder it cannot use
    /// is a <see cref="DataFolderException"/> naming the folder and why.</summary>
    public static string Ensure()
    {
        var path = Path;
        try
        {
            if (File.Exists(path) || (!Directory.Exists(path) && PathExistsAsOther(path)))
                throw new DataFolderException(path, "it is not a folder");
            Directory.CreateDirectory(path);
            foreach (var name in KeptFiles)
                if (Directory.Exists(Combine(name))) throw new DataFolderException(path, $"{name} in it is a folder, not a file");
            // Only making a file tells a read-only mount or a folder of another user apart.
            var probe = Combine(".write-test-" + Environment.ProcessId);
            File.Create(probe).Dispose();
            File.Delete(probe);
        }
        catch (IOException e) when (IsDiskFull(e))
        {
            // A full disk is a folder the game can use once space is freed: it plays on and says
            // that progress cannot be saved until then.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (e is DataFolderException) throw;
            if (FileOnPath(path) is { } file) throw new DataFolderException(path, $"a part of its path, {file}, is a file, not a folder");
            throw new DataFolderException(path, Reason(e));
        }
        return path;
    }

    public static string Combine(string relative) => System.IO.Path.Combine(Path, relative);

    private static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return Full(System.IO.Path.Combine(xdg, AppName));
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home) || !System.IO.Path.IsPathRooted(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Never the temporary folder: saves there vanish at the next reboot.
        if (string.IsNullOrWhiteSpace(home) || !System.IO.Path.IsPathRooted(home))
            throw new DataFolderException(System.IO.Path.Combine("~", ".local", "share", AppName),
                "there is no home folder (HOME is not set) and XDG_DATA_HOME is not set; name a folder with --data-dir");
        return Full(System.IO.Path.Combine(home, ".local", "share", AppName));
    }

    private static string Full(string path)
    {
        try { return System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new DataFolderException(path, Reason(e));
        }
    }

    // The nearest existing parent, when it is not a folder.
    private static string? FileOnPath(string path)
    {
        for (var p = System.IO.Path.GetDirectoryName(path); !string.IsNullOrEmpty(p); p = System.IO.Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return null;
            if (File.Exists(p)) return p;
        }
        return null;
    }

    // A device or other special node (/dev/null) exists without being a file or a folder.
    private static bool PathExistsAsOther(string path)
    {
        try { return (File.GetAttributes(path) & FileAttributes.Directory) == 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>No space or no inodes left (ENOSPC, or EDQUOT for a quota).</summary>
    public static bool IsDiskFull(Exception e) =>
        e is IOException && (e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)
                             || e.Message.Contains("quota", StringComparison.OrdinalIgnoreCase));

    /// <summary>Why a file operation failed, in a few plain words.</summary>
    public static string Reason(Exception e) => e switch
    {
        PathTooLongException => "the path is too long",
        UnauthorizedAccessException => "permission denied (it cannot be written)",
        DirectoryNotFoundException => "a folder on its path cannot be made",
        IOException io when io.Message.Contains("Read-only", StringComparison.OrdinalIgnoreCase) => "it is on a read-only file system",
        IOException io when IsDiskFull(io) => "the disk is full",
        IOException io when io.Message.Contains("name too long", StringComparison.OrdinalIgnoreCase) => "the path is too long",
        IOException io when io.Message.Contains("Not a directory", StringComparison.OrdinalIgnoreCase) => "a part of its path is a file, not a folder",
        _ => e.Message,
    };
}

/// <summary>The data folder cannot be used; the message is the one line the player is shown.</summary>
public sealed class DataFolderException(string folder, string reason)
    : IOException($"cannot use the data folder {folder}: {reason}")
{
    public string Folder { get; } = folder;
    public string Reason { get; } = reason;
}
