using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>What a pointer handler is told: where the pointer is and what it pressed.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, origin bottom left, y up.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public int Button { get; internal set; }
    /// <summary>The object holding the handler that took the press.</summary>
    public SceneObject? PressTarget { get; internal set; }
    /// <summary>The topmost raycast target under the pointer.</summary>
    public SceneObject? Hit { get; internal set; }
}
