using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A UI rectangle's position relative to its anchors, in UI units. The UI's rectangle component
/// implements it so its placement can be tweened; a destroyed component stops its tweens.
/// </summary>
public interface IAnchoredPosition
{
    Vector2 AnchoredPosition { get; set; }
}
