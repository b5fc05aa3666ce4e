using System.Numerics;
using Engine.Rendering;

namespace DiceSiege;

/// <summary>The colours and light of one layout; the shared parts of a level take their look from it.</summary>
public sealed record LevelTheme
{
    public required string Name { get; init; }
    /// <summary>Ground inside the field, in two alternating bands.</summary>
    public required Color Field { get; init; }
    public required Color FieldBand { get; init; }
    /// <summary>Ground outside the field.</summary>
    public required Color Verge { get; init; }
    /// <summary>The trodden track between the castles.</summary>
    public required Color Path { get; init; }
    /// <summary>The line that marks where the field ends.</summary>
    public required Color Border { get; init; }
    public required Color CastleStone { get; init; }
    public required Color PedestalStone { get; init; }
    /// <summary>What shows where no ground is drawn.</summary>
    public required Color Sky { get; init; }

    public Vector3 LightDirection { get; init; } = new(0.42f, -0.82f, 0.38f);
    public Color LightColor { get; init; } = new(1f, 0.93f, 0.8f);
    public float LightIntensity { get; init; } = 0.8f;
    public Color SkyAmbient { get; init; } = new(0.62f, 0.66f, 0.76f);
    public Color GroundAmbient { get; init; } = new(0.42f, 0.38f, 0.34f);
    public Color ShadowColor { get; init; } = new(0.05f, 0.07f, 0.12f, 0.38f);

    public void ApplyTo(Lighting light)
    {
        light.Direction = LightDirection;
        light.LightColor = LightColor;
        light.Intensity = LightIntensity;
        light.SkyAmbient = SkyAmbient;
        light.GroundAmbient = GroundAmbient;
        light.ShadowColor = ShadowColor;
        light.GroundHeight = 0;
    }
}
