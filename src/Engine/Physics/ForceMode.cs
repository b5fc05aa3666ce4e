namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>A force (or torque), scaled by the mass (or inertia), acting over one physics step.</summary>
    Force,
    /// <summary>An acceleration that ignores the mass, acting over one physics step.</summary>
    Acceleration,
    /// <summary>An impulse, scaled by the mass (or inertia): a velocity change not spread over time.</summary>
    Impulse,
    /// <summary>A velocity change that ignores the mass.</summary>
    VelocityChange,
}
