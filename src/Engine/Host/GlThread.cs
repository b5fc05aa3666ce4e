using System.Diagnostics;
using System.Runtime.CompilerServices;
using Engine.Platform;

namespace Engine.Host;

/// <summary>
/// The thread that owns the window and its graphics context. raylib's drawing, uploads, window and
/// input calls must come from it; the frame's simulation may run on a worker (see
/// <see cref="SimulationWorker"/>), so the engine's GL entry points <see cref="Check"/> where they
/// are called from. A call from another thread is logged as an error once per call site, with its
/// stack; it is not stopped (the guard finds the fault, it does not change what runs).
/// </summary>
public static class GlThread
{
    // 0 while no window is open: headless runs and tests have no GL thread to keep to.
    private static int _owner;
    private static readonly HashSet<(string, int)> Reported = new();

    /// <summary>True when no window is open or the caller is the window's thread.</summary>
    public static bool IsCurrent
    {
        get
        {
            int owner = Volatile.Read(ref _owner);
            return owner == 0 || owner == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>The calling thread opened the window: it owns the graphics from now on.</summary>
    internal static void Take() => Volatile.Write(ref _owner, Environment.CurrentManagedThreadId);

    /// <summary>The window is closed.</summary>
    internal static void Drop() => Volatile.Write(ref _owner, 0);

    /// <summary>Logs an error (once for this call site) when called off the window's thread.</summary>
    public static void Check(string what, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
    {
        if (IsCurrent) return;
        Report(what, file, line);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Report(string what, string file, int line)
    {
        lock (Reported)
            if (!Reported.Add((file, line))) return;
        Log.Error($"{what} called off the window's thread (thread {Environment.CurrentManagedThreadId}) at {Path.GetFileName(file)}:{line}\n{new StackTrace(2, true)}");
    }

    /// <summary>Forgets which call sites were reported (tests).</summary>
    internal static void ForgetReports()
    {
        lock (Reported) Reported.Clear();
    }
}
