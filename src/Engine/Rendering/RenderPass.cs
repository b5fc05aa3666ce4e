namespace Engine.Rendering;

/// <summary>The passes of a frame, in drawing order.</summary>
public enum RenderPass
{
    Opaque,
    Shadows,
    Transparent,
}
