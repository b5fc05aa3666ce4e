using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Exact overlap of a sphere zone (the common perception range) with a collider's primitive,
/// several times cheaper than the general support-map test. Touching counts as overlapping.
/// </summary>
internal static class ZoneOverlap
{
    public static bool Sphere(SphereShape zone, in JVector centre, ColliderShape shape, in JVector bodyPosition, in JQuaternion bodyOrientation)
    {
        Vector3 c = centre;
        Quaternion bodyRotation = bodyOrientation;
        var rotation = bodyRotation * shape.Rotation;
        var origin = (Vector3)bodyPosition + Vector3.Transform(shape.Offset, bodyRotation);
        float radius = zone.Radius;
        switch (shape.OriginalShape)
        {
            case SphereShape s:
            {
                float reach = radius + s.Radius;
                return Vector3.DistanceSquared(c, origin) <= reach * reach;
            }
            case CapsuleShape capsule:
            {
                var axis = Vector3.Transform(Vector3.UnitY, rotation);
                float half = capsule.Length * 0.5f;
                float along = Math.Clamp(Vector3.Dot(c - origin, axis), -half, half);
                float reach = radius + capsule.Radius;
                return Vector3.DistanceSquared(c, origin + axis * along) <= reach * reach;
            }
            case BoxShape box:
            {
                var local = Vector3.Transform(c - origin, Quaternion.Conjugate(rotation));
                var half = (Vector3)box.Size * 0.5f;
                return Vector3.DistanceSquared(local, Vector3.Clamp(local, -half, half)) <= radius * radius;
            }
            default:
                return NarrowPhase.Overlap(zone, shape, JQuaternion.Identity, bodyOrientation, centre, bodyPosition);
        }
    }
}
