/*
 * Compares ZoneOverlap.Sphere with Jitter's NarrowPhase.Overlap on 3000 random placements for each
 * kind of shape. Cases too close to touching are dropped, and the rest must give the same answer
 * from both.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Tests;

using Engine.Physics;

public sealed class ZoneOverlapTests
{
    /// <summary>The quick sphere-zone test must agree with Jitter's general test wherever the answer is not a near touch.</summary>
    [Theory]
    [InlineData("sphere")]
    [InlineData("capsule")]
    [InlineData("box")]
    public void TheSphereZoneTestAgreesWithTheGeneralOne(string kind)
    {
        // The fixed seed makes a failing case number repeatable.
        var random = new Random(7);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Vector3 V(float range) => new(R(-range, range), R(-range, range), R(-range, range));
        Quaternion Q() => Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));

        int decided = 0;
        for (int i = 0; i < 3000; i++)
        {
            RigidBodyShape primitive = kind switch
            {
                "sphere" => new SphereShape(R(0.1f, 1.5f)),
                "capsule" => new CapsuleShape(R(0.1f, 1f), R(0f, 2f)),
                _ => new BoxShape(new JVector(R(0.1f, 2f), R(0.1f, 2f), R(0.1f, 2f))),
            };
            // The shape gets its own offset and rotation inside a body that is itself moved and
            // turned, so both transforms have to be combined correctly.
            var shape = new ColliderShape(primitive, V(1), Q(), new SphereCollider(), layer: 0);
            JVector bodyPosition = V(2);
            JQuaternion bodyOrientation = Q();
            JVector centre = V(4);
            float radius = R(0.2f, 2.5f);

            // The quick test is asked with a radius 0.01 smaller and 0.01 larger. If the answers
            // differ, the surface lies within that band. Radii start at 0.2, so the smaller one
            // stays positive.
            bool inner = ZoneOverlap.Sphere(new SphereShape(radius - 0.01f), centre, shape, bodyPosition, bodyOrientation);
            bool outer = ZoneOverlap.Sphere(new SphereShape(radius + 0.01f), centre, shape, bodyPosition, bodyOrientation);
            if (inner != outer) continue; // a near touch: either answer is fine
            decided++;
            var zone = new SphereShape(radius);
            bool general = NarrowPhase.Overlap(zone, shape, JQuaternion.Identity, bodyOrientation, centre, bodyPosition);
            Assert.True(general == inner, $"case {i}: quick {inner}, general {general}");
            Assert.Equal(inner, ZoneOverlap.Sphere(zone, centre, shape, bodyPosition, bodyOrientation));
        }
        // Keeps the near-touch skip from emptying the test: fewer than 500 of the 3000 cases may
        // be dropped.
        Assert.True(decided > 2500);
    }
}
