using System.Numerics;
using Engine.Inputs;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Host;

/// <summary>Mouse and keyboard of the raylib window, flipped to a bottom-left origin.</summary>
internal sealed class RaylibInput : IInputSource
{
    public PointerState ReadPointer()
    {
        var p = Raylib.GetMousePosition();
        return new PointerState
        {
            Position = new Vector2(p.X, Screen.Height - p.Y),
            Primary = Raylib.IsMouseButtonDown(MouseButton.Left),
            Secondary = Raylib.IsMouseButtonDown(MouseButton.Right),
            Middle = Raylib.IsMouseButtonDown(MouseButton.Middle),
        };
    }

    public bool IsKeyDown(int key) => Raylib.IsKeyDown((KeyboardKey)key);
}
