using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// Without a sound card, every device the sound library probes makes the ALSA library print a
/// few lines of its own to the console (some forty in all). The game reports a missing device in
/// one line of its own, so ALSA's error printer is replaced with one that prints nothing.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Silence()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        // The same library the sound backend opens later: the handler is process-wide.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    // ALSA's handler takes a format and its arguments; ignoring them all needs only the fixed ones.
    [UnmanagedCallersOnly]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }
}
