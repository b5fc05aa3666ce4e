using System.Numerics;
using Engine.Scene;

namespace Engine.Physics;

internal enum PhysicsEventKind : byte
{
    CollisionEnter,
    CollisionExit,
    TriggerEnter,
    TriggerExit,
}

/// <summary>
/// A contact or trigger change copied out of the step, delivered on the main thread afterwards.
/// <see cref="Normal"/> points from B toward A; <see cref="RelativeVelocity"/> is A's velocity minus B's.
/// </summary>
internal readonly struct PhysicsEvent
{
    public PhysicsEvent(PhysicsEventKind kind, PhysicsCollider a, PhysicsCollider b, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Kind = kind;
        A = a;
        B = b;
        // The body objects are taken now: by delivery time a detached collider no longer knows its body.
        BodyA = a.Link.Attached?.Owner;
        BodyB = b.Link.Attached?.Owner;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public PhysicsEventKind Kind { get; }
    public PhysicsCollider A { get; }
    public PhysicsCollider B { get; }
    public SceneObject? BodyA { get; }
    public SceneObject? BodyB { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
