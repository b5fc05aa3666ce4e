namespace Engine.Tweening;

/// <summary>The shape drawn through a path tween's points.</summary>
public enum PathType
{
    /// <summary>Straight segments between the points.</summary>
    Linear,
    /// <summary>A smooth Catmull-Rom curve through every point.</summary>
    CatmullRom,
}

/// <summary>Which axes the facing of a path tween with look-at may use.</summary>
public enum PathMode
{
    /// <summary>Faces along the path in all three axes.</summary>
    Full3D,
    /// <summary>Turns about the vertical axis only (for things moving over the ground).</summary>
    TopDown2D,
}
