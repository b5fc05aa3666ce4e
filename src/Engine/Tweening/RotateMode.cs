namespace Engine.Tweening;

/// <summary>How a rotation tween reaches its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end orientation (never more than 180 degrees per axis).</summary>
    Fast,
    /// <summary>The Euler angles themselves are interpolated, so full turns count: 0 to 720 spins twice.</summary>
    FastBeyond360,
    /// <summary>The angles are added to the start orientation about the world axes (turns beyond 360 count).</summary>
    WorldAxisAdd,
    /// <summary>The angles are added to the start orientation about the object's own axes (turns beyond 360 count).</summary>
    LocalAxisAdd,
}
