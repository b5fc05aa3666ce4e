using Engine.Platform;
using Engine.Rendering.Gpu;
using Engine.Storage;
using Raylib_cs;

namespace Engine.Host;

/// <summary>
/// The desktop window: opened resizable, multisampled where the graphics can afford it, sized
/// from the monitor or restored from last time; F11 and Alt+Enter toggle borderless fullscreen on
/// the monitor it is on.
/// </summary>
internal static class DesktopWindow
{
    /// <summary>The GL renderer seen last time, so the window opens with the right multisampling at once.</summary>
    private const string RendererKey = "GlRenderer";

    private static WindowState _windowed;

    /// <summary>A renderer not seen last time, to be remembered once the run is made.</summary>
    private static string? _seen;

    public static bool Open(HostOptions o)
    {
        _seen = null;
        var known = Prefs.HasKey(RendererKey) ? Prefs.GetString(RendererKey) : null;
        bool msaa = o.Msaa ?? (known != null && !WindowPlacement.IsSoftwareRenderer(known));
        if (!Init(o, msaa)) return false;
        var renderer = Gl.RendererName();
        bool wanted = o.Msaa ?? !WindowPlacement.IsSoftwareRenderer(renderer);
        if (wanted != msaa)
        {
            // Multisampling is chosen when the window is made: make it again, before anything is on the GPU.
            Raylib.CloseWindow();
            if (!Init(o, wanted)) return false;
        }
        _seen = renderer != null && renderer != known ? renderer : null;
        Log.Info($"graphics: {renderer ?? "unknown renderer"}, multisampling {(wanted ? "on" : "off")}");

        if (o.FitToMonitor)
        {
            int m = Raylib.GetCurrentMonitor();
            var place = WindowPlacement.For(Raylib.GetMonitorPosition(m), Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m), WindowPlacement.Remembered());
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
            _windowed = place with { Fullscreen = false };
            if (place.Fullscreen) Raylib.ToggleBorderlessWindowed();
        }
        return true;
    }

    /// <summary>
    /// Remembers a renderer not seen last time, on a worker: the preference file is written and
    /// flushed to disk, which the first frame need not wait for. Called once the run is made (its
    /// preferences are the ones the game reads); the window waits for it before it closes.
    /// </summary>
    public static Task RememberRenderer()
    {
        var seen = _seen;
        _seen = null;
        if (seen == null) return Task.CompletedTask;
        return Task.Run(() =>
        {
            Prefs.SetString(RendererKey, seen);
            Prefs.Save();
        });
    }

    private static bool Init(HostOptions o, bool msaa)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(o.Width, o.Height, o.Title);
        return Raylib.IsWindowReady();
    }

    private static bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Each frame: the fullscreen keys, and the windowed place kept for when the game ends.</summary>
    public static void Step(HostOptions o)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            Raylib.ToggleBorderlessWindowed();
        if (!Fullscreen)
        {
            var at = Raylib.GetWindowPosition();
            _windowed = new WindowState((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
        }
    }

    /// <summary>Remembers the window (its size and place out of fullscreen, and whether it was fullscreen).</summary>
    public static void Close(HostOptions o)
    {
        if (!o.FitToMonitor || _windowed.Width <= 0) return;
        WindowPlacement.Remember(_windowed with { Fullscreen = Fullscreen });
    }
}
