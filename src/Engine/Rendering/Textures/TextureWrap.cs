namespace Engine.Rendering.Textures;

/// <summary>What a texture shows outside 0–1: itself again (scrolling textures) or its edge pixels.</summary>
public enum TextureWrap
{
    Repeat,
    Clamp,
}
