namespace Engine.Platform;

/// <summary>
/// The user's data folder: $XDG_DATA_HOME/DiceSiege, else ~/.local/share/DiceSiege,
/// unless the command line names another.
/// </summary>
public static class DataFolder
{
    private static string? _path;

    public static string AppName { get; set; } = "DiceSiege";

    public static string Path
    {
        get => _path ??= Default();
        set => _path = System.IO.Path.GetFullPath(value);
    }

    public static string Ensure()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }

    public static string Combine(string relative) => System.IO.Path.Combine(Path, relative);

    private static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
            return System.IO.Path.Combine(xdg, AppName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = System.IO.Path.GetTempPath();
        return System.IO.Path.Combine(home, ".local", "share", AppName);
    }
}
