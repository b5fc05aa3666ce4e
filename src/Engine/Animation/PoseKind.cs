namespace Engine.Animation;

/// <summary>Which procedural pose a state drives (see <see cref="AnimPose"/>).</summary>
public enum PoseKind
{
    /// <summary>Any other state: a neutral pose; only the phase moves.</summary>
    None,
    /// <summary>"stand", "idle": a slight breathing bob.</summary>
    Idle,
    /// <summary>"run", "walk": a bob twice per cycle.</summary>
    Run,
    /// <summary>"attack", "shoot", "strike": a wind-up and a swing that peaks half-way through the cycle.</summary>
    Attack,
    /// <summary>"die", "dead", "death": falling over during the first 60% of the state, then lying.</summary>
    Die,
}
