using System.Numerics;

namespace Engine.Inputs;

/// <summary>Buttons: 0 primary, 1 secondary, 2 middle.</summary>
public struct PointerState
{
    public Vector2 Position;     // pixels, origin bottom left, y up
    public bool Primary, Secondary, Middle;
    public bool this[int button] => button switch { 0 => Primary, 1 => Secondary, 2 => Middle, _ => false };
}

/// <summary>Where input comes from: the window, a script (tests, autoplay) or nothing.</summary>
public interface IInputSource
{
    PointerState ReadPointer();
    bool IsKeyDown(int key);
}

/// <summary>
/// Pointer and keyboard input, sampled once a frame. The UI may claim a press so it does not also
/// reach the world: while claimed, the primary button reads as up for everyone else. Each run has
/// its own source and samples (see <see cref="RunServices"/>).
/// </summary>
public static class Input
{
    private static InputState S => RunServices.Current.Input;

    public static IInputSource Source
    {
        get => S.Source;
        set { var s = S; s.Source = value; s.Now = s.Before = default; s.Claimed = false; }
    }

    /// <summary>Pointer position in screen pixels, origin at the bottom left, y up.</summary>
    public static Vector2 MousePosition => S.Now.Position;

    /// <summary>Samples the source; the host calls it at the start of each frame.</summary>
    public static void Poll() => S.Poll();

    public static bool RawButtonDown(int b) { var s = S; return s.Now[b] && !s.Before[b]; }
    public static bool RawButtonUp(int b) { var s = S; return !s.Now[b] && s.Before[b]; }

    /// <summary>The UI took the current primary press; the world does not see it until release.</summary>
    public static void ClaimPointer() => S.Claimed = true;
    public static bool PointerClaimed => S.Claimed;

    public static bool GetMouseButton(int b) { var s = S; return !(b == 0 && s.Claimed) && s.Now[b]; }
    public static bool GetMouseButtonDown(int b) { var s = S; return !(b == 0 && s.Claimed) && s.Now[b] && !s.Before[b]; }
    public static bool GetMouseButtonUp(int b) { var s = S; return !(b == 0 && s.Claimed) && !s.Now[b] && s.Before[b]; }

    public static bool GetKey(int key) => S.KeysNow.Contains(key);
    public static bool GetKeyDown(int key) { var s = S; return s.KeysNow.Contains(key) && !s.KeysBefore.Contains(key); }

    public static void Reset() => S.Reset();
}

/// <summary>One run's input: where it comes from, this frame's and the last frame's samples, the claim.</summary>
internal sealed class InputState
{
    // Printable keys up to the keypad and the modifiers (the window's key codes).
    private static readonly int[] WatchedKeys = Enumerable.Range(32, Keys.RightSuper + 1 - 32).ToArray();

    internal IInputSource Source = new ScriptedInput();
    internal PointerState Now, Before;
    internal readonly HashSet<int> KeysNow = new(), KeysBefore = new();
    internal bool Claimed;

    internal void Poll()
    {
        Before = Now;
        Now = Source.ReadPointer();
        if (Claimed && !Now.Primary && !Before.Primary) Claimed = false;
        KeysBefore.Clear();
        foreach (var k in KeysNow) KeysBefore.Add(k);
        KeysNow.Clear();
        if (Source is ScriptedInput s) { foreach (var k in s.Keys) KeysNow.Add(k); }
        else foreach (var k in WatchedKeys) if (Source.IsKeyDown(k)) KeysNow.Add(k);
    }

    internal void Reset()
    {
        Source = new ScriptedInput();
        Now = Before = default;
        Claimed = false;
        KeysNow.Clear();
        KeysBefore.Clear();
    }
}

/// <summary>Key codes of the window's keyboard (raylib's, which are GLFW's).</summary>
public static class Keys
{
    public const int Space = 32, Escape = 256, Enter = 257, F11 = 300, KeypadEnter = 335,
        LeftAlt = 342, RightAlt = 346, RightSuper = 347;
}

/// <summary>Input driven by code: tests and the autoplay bot press, move and release here.</summary>
public sealed class ScriptedInput : IInputSource
{
    private PointerState _state;
    public HashSet<int> Keys { get; } = new();

    public Vector2 Position { get => _state.Position; set => _state.Position = value; }

    public void Press(int button = 0) => Set(button, true);
    public void Release(int button = 0) => Set(button, false);

    private void Set(int button, bool down)
    {
        switch (button)
        {
            case 0: _state.Primary = down; break;
            case 1: _state.Secondary = down; break;
            case 2: _state.Middle = down; break;
        }
    }

    public PointerState ReadPointer() => _state;
    public bool IsKeyDown(int key) => Keys.Contains(key);
}
