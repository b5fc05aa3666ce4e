using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The scene's light: one warm directional light, a sky/ground ambient, and the ground height
/// and darkness of blob shadows.
/// </summary>
public sealed class Lighting
{
    private Vector3 _direction = Vector3.Normalize(new Vector3(0.45f, -0.8f, 0.35f));

    /// <summary>The direction the light travels (from over the viewer's left shoulder by default).</summary>
    public Vector3 Direction
    {
        get => _direction;
        set => _direction = value.LengthSquared() < 1e-12f ? -Vector3.UnitY : Vector3.Normalize(value);
    }

    public Color LightColor { get; set; } = new(1f, 0.9f, 0.74f);
    public float Intensity { get; set; } = 0.85f;

    /// <summary>Ambient on faces pointing up; faces pointing down get <see cref="GroundAmbient"/>.</summary>
    public Color SkyAmbient { get; set; } = new(0.55f, 0.6f, 0.72f);
    public Color GroundAmbient { get; set; } = new(0.36f, 0.32f, 0.3f);

    /// <summary>World height on which blob shadows lie.</summary>
    public float GroundHeight { get; set; }

    public Color ShadowColor { get; set; } = new(0.05f, 0.07f, 0.12f, 0.42f);
}
