namespace Engine.Animation;

/// <summary>
/// A procedural pose for renderers without skeletal clips, read from an <see cref="Animator"/>
/// every frame:
/// <list type="bullet">
/// <item><see cref="Bob"/> — height (world units, ≥ 0) to lift the body: two bounces per "run"
/// cycle up to the bob height; a slow breath of 15% of it while standing.</item>
/// <item><see cref="Swing"/> — strike angle in degrees: during "attack" it winds back to −35% of
/// the swing angle by 35% of the cycle, strikes to the full angle at 50% (where the hit event
/// conventionally sits) and returns to 0 at the end.</item>
/// <item><see cref="Fall"/> — 0 upright … 1 lying: eased over the first 60% of "die", then held.</item>
/// <item><see cref="Phase"/> — 0..1 position in the current cycle, for anything else.</item>
/// </list>
/// </summary>
public readonly record struct AnimPose(PoseKind Kind, float Bob, float Swing, float Fall, float Phase)
{
    public static AnimPose Evaluate(PoseKind kind, float normalizedTime, bool loop, float bobHeight, float swingAngle)
    {
        float phase = loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        switch (kind)
        {
            case PoseKind.Run:
                return new AnimPose(kind, bobHeight * MathF.Abs(MathF.Sin(2f * MathF.PI * phase)), 0f, 0f, phase);
            case PoseKind.Idle:
                return new AnimPose(kind, bobHeight * 0.15f * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * phase)), 0f, 0f, phase);
            case PoseKind.Attack:
                return new AnimPose(kind, 0f, swingAngle * Swing01(phase), 0f, phase);
            case PoseKind.Die:
                {
                    float f = Math.Clamp(phase / 0.6f, 0f, 1f);
                    return new AnimPose(kind, 0f, 0f, f * f * (3f - 2f * f), phase);
                }
            default:
                return new AnimPose(kind, 0f, 0f, 0f, phase);
        }
    }

    /// <summary>Blends two poses (a cross-fade); the kind is the one weighted more.</summary>
    public static AnimPose Lerp(AnimPose a, AnimPose b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new AnimPose(t < 0.5f ? a.Kind : b.Kind,
            a.Bob + (b.Bob - a.Bob) * t,
            a.Swing + (b.Swing - a.Swing) * t,
            a.Fall + (b.Fall - a.Fall) * t,
            b.Phase);
    }

    // Wind-up, strike, recover, as a fraction of the swing angle.
    private static float Swing01(float p)
    {
        const float windUp = -0.35f;
        if (p < 0.35f) return windUp * Smooth(p / 0.35f);
        if (p < 0.5f) return windUp + (1f - windUp) * Smooth((p - 0.35f) / 0.15f);
        return 1f - Smooth((p - 0.5f) / 0.5f);
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
