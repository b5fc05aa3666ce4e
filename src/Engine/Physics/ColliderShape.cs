using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The Jitter shape of a solid collider: its primitive placed in the body's frame, plus what the
/// layer filter and the contact bookkeeping need to know without a lookup.
/// </summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(RigidBodyShape primitive, in JVector translation, in JMatrix rotation, PhysicsCollider collider, int layer)
        : base(primitive, translation, rotation)
    {
        Collider = collider;
        Layer = layer;
    }

    public PhysicsCollider Collider { get; }

    /// <summary>The collider object's layer, cached for the broad-phase filter.</summary>
    public int Layer;
}
