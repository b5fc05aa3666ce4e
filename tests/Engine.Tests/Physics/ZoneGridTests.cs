using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Tests;

using Engine.Physics;

public sealed class ZoneGridTests
{
    /// <summary>
    /// The grid's culling (cells, rows, the flat reach, layers, the large list) and its
    /// eight-at-a-time tests must find exactly what testing every collider one by one finds,
    /// near touches included, wherever the crowd stands and whatever the cell size.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 30f, 7)]
    [InlineData(0.5f, 0f, 6f, 8)]
    [InlineData(8f, -250f, 40f, 9)]
    [InlineData(2f, 1e5f, 25f, 10)] // far from the origin
    [InlineData(0.5f, 2e5f, 6f, 11)] // cells beyond the grid's coordinate range share its edge cells
    public void TheGridFindsWhatTestingEveryColliderFinds(float cell, float at, float spread, int seed)
    {
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Vector3 Around(float range) => new Vector3(at, 0, at) + new Vector3(R(-range, range), R(-range, range) * 0.2f, R(-range, range));
        Quaternion Q() => Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));

        using var world = new World();
        var bodies = new List<RigidBody>();
        for (int b = 0; b < 150; b++)
        {
            var body = world.CreateRigidBody();
            body.Position = Around(spread);
            body.Orientation = random.Next(3) == 0 ? JQuaternion.Identity : Q();
            bodies.Add(body);
        }

        var targets = new List<(ColliderShape shape, RigidBody body, int bodyKey, int slot)>();
        for (int i = 0; i < 600; i++)
        {
            int bodyKey = random.Next(bodies.Count);
            float size = cell * R(0.05f, 0.6f);
            RigidBodyShape primitive = random.Next(10) switch
            {
                0 or 1 or 2 => new SphereShape(size),
                3 or 4 or 5 => new CapsuleShape(size * 0.5f, random.Next(4) == 0 ? 0f : size),
                6 or 7 or 8 => new BoxShape(new JVector(size, size * R(0.2f, 2f), size * R(0.2f, 2f))),
                // Larger than a cell, and now and then larger than any level of cells.
                _ => random.Next(3) == 0
                    ? new BoxShape(new JVector(cell * R(20f, 300f), cell * R(0.5f, 2f), cell * R(20f, 300f)))
                    : new BoxShape(new JVector(cell * R(1f, 16f), cell * R(0.5f, 4f), cell * R(1f, 16f))),
            };
            var offset = random.Next(2) == 0 ? Vector3.Zero : new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)) * cell;
            var shape = new ColliderShape(primitive, offset, Q(), new SphereCollider(), layer: random.Next(4));
            bodies[bodyKey].AddShape(shape);
            targets.Add((shape, bodies[bodyKey], bodyKey, i));
        }

        var grid = new ZoneGrid();
        var record = new int[4];
        int checkedZones = 0, seen = 0;
        // Twice, so a rebuilt grid is checked too.
        for (int round = 0; round < 2; round++)
        {
            grid.Begin(cell);
            foreach (var (shape, body, bodyKey, slot) in targets) grid.Add(shape, body, slot, bodyKey);
            grid.Finish();

            for (int z = 0; z < 800; z++)
            {
                var centre = Around(spread * 1.2f);
                float radius = cell * R(0.1f, 3f);
                if (z % 2 == 1)
                {
                    // Just touching one collider: the culling's margins are tried where they matter.
                    var (shape, body, _, _) = targets[random.Next(targets.Count)];
                    // Often straight along an axis, where the margins are at their tightest.
                    var away = random.Next(3) switch
                    {
                        0 => new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)),
                        1 => new Vector3(random.Next(2) * 2 - 1, 0, 0),
                        _ => new Vector3(0, 0, random.Next(2) * 2 - 1),
                    };
                    centre = (Vector3)body.Position + away * cell * R(0.5f, 4f);
                    radius = Touching(shape, body, centre, cell * 40f);
                }
                uint layers = (uint)random.Next(1, 16);
                int own = random.Next(-2, bodies.Count);
                var zone = new SphereShape(radius);
                // Written after what earlier zones left in the record, as the world does.
                int from = random.Next(50);
                int end = grid.Query(zone, centre, own, layers, ref record, from);
                if (end < 0) continue;
                var found = record[from..end];
                checkedZones++;

                var expected = new List<int>();
                foreach (var (shape, body, bodyKey, slot) in targets)
                {
                    if ((layers & (1u << shape.Layer)) == 0 || bodyKey == own) continue;
                    if (ZoneOverlap.Sphere(zone, centre, shape, body.Position, body.Orientation)) expected.Add(slot);
                }
                seen += expected.Count;
                Assert.Equal(expected.Count, found.Distinct().Count());
                Assert.Equal(expected.Order(), found.Order());
            }
            foreach (var body in bodies)
            {
                body.Position = Around(spread);
                body.Orientation = Q();
            }
        }
        Assert.True(checkedZones > 1200, $"{checkedZones} zones checked");
        Assert.True(seen > 1000, $"{seen} overlaps seen");
    }

    /// <summary>The smallest radius (to float precision) at which a sphere around <paramref name="centre"/> reaches the shape.</summary>
    private static float Touching(ColliderShape shape, RigidBody body, Vector3 centre, float far)
    {
        float lo = 0f, hi = far;
        for (int i = 0; i < 60; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (mid <= lo || mid >= hi) break;
            if (ZoneOverlap.Sphere(new SphereShape(Math.Max(mid, 1e-6f)), centre, shape, body.Position, body.Orientation)) hi = mid;
            else lo = mid;
        }
        return Math.Max(hi, 1e-6f);
    }
}
