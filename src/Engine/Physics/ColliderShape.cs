using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The Jitter shape of a solid collider: its primitive placed in the body's frame, plus what the
/// layer filter and the contact bookkeeping need to know without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape primitive, Vector3 offset, Quaternion rotation, PhysicsCollider collider, int layer)
        : base(primitive, offset, JMatrix.CreateFromQuaternion(rotation))
    {
        Collider = collider;
        Layer = layer;
        Offset = offset;
        Rotation = rotation;
    }

    public PhysicsCollider Collider { get; }

    /// <summary>The collider object's layer, cached for the broad-phase filter.</summary>
    public int Layer;

    /// <summary>Where the primitive sits in the body frame (the same placement Jitter holds, kept for exact zone tests).</summary>
    public Vector3 Offset { get; private set; }
    public Quaternion Rotation { get; private set; }

    public void Place(Vector3 offset, Quaternion rotation)
    {
        Offset = offset;
        Rotation = rotation;
        Translation = offset;
        Transformation = JMatrix.CreateFromQuaternion(rotation);
    }
}
