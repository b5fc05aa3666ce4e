using System.Numerics;

namespace Engine.Scene;

/// <summary>What a collision callback is told about the other side.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public SceneObject Other => Collider.Owner;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}

/// <summary>
/// Base of the colliders. Shapes and the physics bridge live in Engine.Physics; the scene
/// layer only needs the type for contact callbacks.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
