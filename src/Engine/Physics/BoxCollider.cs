/*
 * Gives Jitter a box measuring the local size times the scale passed in; creating and resizing
 * share one helper, so both yield the same dimensions.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>An oriented box: <see cref="Size"/> is its full extent along the object's local axes.</summary>
public sealed class BoxCollider : PhysicsCollider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Assigning an equal size returns here, so GeometryChanged is not called.
            if (_size == value) return;
            _size = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new BoxShape(Scaled(scale));

    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale) => ((BoxShape)primitive).Size = Scaled(scale);

    /// <summary>
    /// The absolute value keeps mirrored axes positive: size 2 at scale -3 passes 6 to Extent.
    /// </summary>
    private JVector Scaled(Vector3 scale) => new(
        Extent(MathF.Abs(_size.X * scale.X)),
        Extent(MathF.Abs(_size.Y * scale.Y)),
        Extent(MathF.Abs(_size.Z * scale.Z)));
}
