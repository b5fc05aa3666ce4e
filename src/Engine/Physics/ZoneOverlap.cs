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
    public static bool Sphere(SphereShape zone, in JVector centre, ColliderShape shape, in JVector bodyPosition, in JQuaternion bodyOrientation) =>
        ZoneTarget.TryPrepare(shape, bodyPosition, bodyOrientation, out var target, out _)
            ? target.Overlaps(zone.Radius, centre)
            : NarrowPhase.Overlap(zone, shape, JQuaternion.Identity, bodyOrientation, centre, bodyPosition);
}
