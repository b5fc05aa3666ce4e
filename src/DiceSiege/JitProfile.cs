using System.Runtime;

namespace DiceSiege.App;

/// <summary>
/// Lets the runtime compile, on spare cores, the methods the last run needed at start-up: the
/// generic framework code over the game's own types cannot be compiled ahead of time and used to
/// be compiled on the main thread as the first level first reached each piece.
/// </summary>
internal static class JitProfile
{
    /// <summary>The profile's file name, beside the executable's ahead-of-time code it complements.</summary>
    internal const string FileName = "DiceSiege.jitprofile";

    public static void Start()
    {
        try
        {
            var folder = AppContext.BaseDirectory;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A folder that cannot hold the profile only costs the head start.
        }
    }
}
