using System.Runtime;

namespace DiceSiege.App;

/// <summary>
/// Lets the runtime compile, on spare cores, the methods the last run needed at start-up: the
/// generic framework code over the game's own types cannot be compiled ahead of time and used to
/// be compiled on the main thread as the first level first reached each piece.
/// </summary>
internal static class JitProfile
{
    /// <summary>The window's profile's file name, beside the executable's ahead-of-time code it complements.</summary>
    internal const string FileName = "DiceSiege.jitprofile";

    /// <summary>
    /// A run without a window keeps a profile of its own: the two compile different code (no
    /// drawing, no sound, the bot), and each run rewrites its profile with what it compiled, so
    /// one shared file handed each kind of run the other's list after a run of the other kind.
    /// </summary>
    internal const string HeadlessFileName = "DiceSiege.headless.jitprofile";

    public static void Start(bool headless)
    {
        try
        {
            var folder = AppContext.BaseDirectory;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(headless ? HeadlessFileName : FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A folder that cannot hold the profile only costs the head start.
        }
    }
}
