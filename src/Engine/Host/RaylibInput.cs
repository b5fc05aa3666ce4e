using System.Numerics;
using Engine.Inputs;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Host;

/// <summary>Mouse and keyboard of the raylib window, flipped to a bottom-left origin.</summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly ClickLatch _left = new(), _right = new(), _middle = new();

    public PointerState ReadPointer()
    {
        GlThread.Check("the window's pointer");
        var p = Raylib.GetMousePosition();
        return new PointerState
        {
            Position = new Vector2(p.X, Screen.Height - p.Y),
            Primary = Read(_left, MouseButton.Left),
            Secondary = Read(_right, MouseButton.Right),
            Middle = Read(_middle, MouseButton.Middle),
        };
    }

    // raylib marks a button released when its press and release both came since the last frame.
    private static bool Read(ClickLatch latch, MouseButton b) => latch.Sample(Raylib.IsMouseButtonDown(b), Raylib.IsMouseButtonReleased(b));

    public bool IsKeyDown(int key)
    {
        GlThread.Check("the window's keyboard");
        return Raylib.IsKeyDown((KeyboardKey)key);
    }
}
