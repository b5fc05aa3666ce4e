namespace Engine.Rendering.Textures;

/// <summary>How a texture is sampled between pixels.</summary>
public enum TextureFilter
{
    /// <summary>Blocky pixels (pixel art, exact icons at native size).</summary>
    Point,
    /// <summary>Smooth, for shapes drawn at other sizes than they were made.</summary>
    Bilinear,
    /// <summary>Smooth and mipmapped, for pictures drawn much smaller than their pixels (interface sprites).</summary>
    Trilinear,
}
