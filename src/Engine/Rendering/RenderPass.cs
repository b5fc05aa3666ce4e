namespace Engine.Rendering;

/// <summary>The passes of a frame, in drawing order.</summary>
public enum RenderPass
{
    Opaque,
    /// <summary>Opaque copies drawn as pictures of their mesh (see <see cref="Impostors"/>).</summary>
    Impostors,
    Shadows,
    Transparent,
}
