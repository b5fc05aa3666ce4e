using System.Numerics;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Tests;

/// <summary>
/// The look at which colliders changed, shared out over the crew, syncs the world as the look made
/// collider after collider: every kind of change the sync handles, many times over, played with the
/// look in turn, in chunks on one thread and in chunks over the crew, must give the same reports in
/// the same order and leave every body in the same place.
/// </summary>
[Collection("engine")]
public sealed class ColliderSyncCrewTests
{
    public enum Way { InTurn, ChunksOnOneThread, ChunksOverTheCrew }

    [Fact]
    public void EveryKindOfChangeIsSyncedTheSameWayWhateverRunsTheLook()
    {
        var plain = Play(Way.InTurn);
        Assert.True(plain.Colliders > 2 * 256, $"{plain.Colliders} colliders");
        // Each kind of change made itself heard.
        foreach (var kind in new[] { "slide", "arm", "swell", "grow", "flip", "walk" })
            Assert.True(plain.Heard.Count(l => l.Contains(kind, StringComparison.Ordinal)) > 40, $"{kind}: too few reports");
        foreach (var way in new[] { Way.ChunksOnOneThread, Way.ChunksOverTheCrew })
        {
            var other = Play(way);
            Assert.Equal(plain.Heard, other.Heard);
            Assert.Equal(plain.Places, other.Places);
        }
    }

    private sealed record Outcome(List<string> Heard, List<Vector3> Places, int Colliders);

    private static Outcome Play(Way way)
    {
        int from = PhysicsWorld.CrewCollidersFrom;
        PhysicsWorld.CrewCollidersFrom = way == Way.InTurn ? int.MaxValue : 1;
        Crew.Enabled = way == Way.ChunksOverTheCrew;
        try
        {
            using var t = new TestRuntime();
            var logs = new List<(SceneObject o, ContactLog log)>();
            var swells = new List<SceneObject>();
            var grows = new List<SphereCollider>();
            var flips = new List<BoxCollider>();
            var arms = new List<SceneObject>();
            for (int i = 0; i < 64; i++)
            {
                var at = new Vector3(i % 8 * 12, 0, i / 8 * 12);
                // A zone the others pass through.
                var zone = PhysicsScene.Zone("zone" + i, at, new Vector3(2, 2, 2));
                logs.Add((zone, zone.Log()));
                // A static box moved by its transform.
                var slide = new SceneObject("slide" + i);
                slide.Transform.Position = at + new Vector3(-4, 0, 0);
                slide.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                slide.AddComponent<Mover>().Velocity = new Vector3(2.5f, 0, 0);
                // A kinematic body walking through, its collider on its own object.
                var walk = PhysicsScene.Box("walk" + i, at + new Vector3(0, 0, -4), 0.5f, kinematic: true);
                walk.AddComponent<Mover>().Velocity = new Vector3(0, 0, 2f);
                // A body standing by with a collider on an arm that swings into the zone.
                var body = PhysicsScene.Box("body" + i, at + new Vector3(2.5f, 0, 2.5f), 0.3f, kinematic: true);
                var arm = new SceneObject("arm" + i, body.Transform);
                arm.AddComponent<SphereCollider>().Radius = 0.3f;
                arms.Add(arm);
                // A zone that swells with its scale, and a ball that grows its radius, beside still posts.
                var swell = PhysicsScene.Zone("swell" + i, at + new Vector3(-3, 0, 3), new Vector3(0.5f, 0.5f, 0.5f));
                logs.Add((swell, swell.Log()));
                swells.Add(swell);
                var post = new SceneObject("post" + i);
                post.Transform.Position = at + new Vector3(-3, 0, 4.5f);
                post.AddComponent<BoxCollider>().Size = new Vector3(0.4f);
                var grow = new SceneObject("grow" + i);
                grow.Transform.Position = at + new Vector3(3, 0, -3);
                var ball = grow.AddComponent<SphereCollider>();
                ball.Radius = 0.2f;
                grows.Add(ball);
                var near = PhysicsScene.Zone("near" + i, at + new Vector3(4.5f, 0, -3), new Vector3(0.4f, 0.4f, 0.4f));
                logs.Add((near, near.Log()));
                // A box that turns into a trigger and back, inside the zone.
                var flip = new SceneObject("flip" + i);
                flip.Transform.Position = at + new Vector3(0.5f, 0, 0.5f);
                flips.Add(flip.AddComponent<BoxCollider>());
                logs.Add((flip, flip.Log()));
            }
            var heard = new List<string>();
            for (int frame = 0; frame < 180; frame++)
            {
                float a = frame * 0.08f;
                for (int i = 0; i < arms.Count; i++)
                {
                    arms[i].Transform.LocalPosition = new Vector3(-2.5f * (0.5f + 0.5f * MathF.Cos(a + i)), 0, -2.5f * (0.5f + 0.5f * MathF.Cos(a + i)));
                    swells[i].Transform.LocalScale = new Vector3(1 + 6f * (0.5f - 0.5f * MathF.Cos(a * 0.7f + i)));
                    grows[i].Radius = 0.2f + 1.3f * (0.5f - 0.5f * MathF.Cos(a * 0.9f + i));
                    if ((frame + i) % 40 == 0) flips[i].IsTrigger = !flips[i].IsTrigger;
                }
                t.Frames(1, Time.FixedDeltaTime);
                foreach (var (o, log) in logs)
                {
                    foreach (var line in log.Lines) heard.Add($"{frame} {o.Name} {line}");
                    log.Lines.Clear();
                }
            }
            var places = SceneObject.FindObjectsOfType<Rigidbody>().Select(r => r.Transform.Position).ToList();
            return new Outcome(heard, places, Engine.Physics.Physics.World.ColliderCount);
        }
        finally
        {
            PhysicsWorld.CrewCollidersFrom = from;
            Crew.Enabled = true;
        }
    }
}
