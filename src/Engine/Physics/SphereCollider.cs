/*
 * Keeps an unscaled radius and turns it into a Jitter sphere, with creation and resizing sharing
 * one scaling helper so both give the same size.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A sphere; under a non-uniform scale it takes the largest axis so it stays round.</summary>
public sealed class SphereCollider : PhysicsCollider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(Scaled(scale));

    /// <summary>
    /// The cast throws unless the primitive is a SphereShape, as CreatePrimitive makes.
    /// </summary>
    internal override void ResizePrimitive(RigidBodyShape primitive, Vector3 scale) => ((SphereShape)primitive).Radius = Scaled(scale);

    /// <summary>
    /// Absolute values let mirrored scales and negative radii work: radius 0.5 under scale (1, -3,
    /// 2) passes 1.5 to Extent.
    /// </summary>
    private float Scaled(Vector3 scale) =>
        Extent(MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
}
