namespace Engine.Rendering;

/// <summary>How a material shades its surface.</summary>
public enum ShaderKind
{
    /// <summary>The warm directional light and a sky/ground ambient; the default for models.</summary>
    Lit,
    /// <summary>Colour and texture as they are (effects, signs, scrolling textures).</summary>
    Unlit,
    /// <summary>
    /// The cool-down gauge: a disc filled clockwise from the top up to "_Angle" degrees
    /// (360 = full); the rest shows "_EmptyColor".
    /// </summary>
    RadialFill,
}
