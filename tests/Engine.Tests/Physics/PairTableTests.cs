using System.Numerics;
using Engine.Scene;

namespace Engine.Tests;

using Engine.Physics;

[Collection("engine")]
public sealed class PairTableTests
{
    [Fact]
    public void AWorldStartsWithASmallPairTableThatGrowsWithACrowdAndLosesNoContact()
    {
        using var t = new TestRuntime();
        var world = Runtime.Current.System<PhysicsWorld>();
        Assert.Equal(PairSetTrim.StartSlots, world.Jitter.DynamicTree.HashSetInfo.TotalSize);

        // A 12 x 12 block of loose boxes a hair apart: each one's broad-phase box reaches its eight
        // neighbours and the ground, about 700 candidate pairs, past what the small table holds.
        PhysicsScene.Ground();
        var crowd = new List<SceneObject>();
        for (int i = 0; i < 12; i++)
        for (int j = 0; j < 12; j++)
            crowd.Add(PhysicsScene.Box($"box{i}-{j}", new Vector3(-8 + i * 1.02f, 0.5f, 4 + j * 1.02f)));
        var drops = Enumerable.Range(0, 4)
            .Select(i => PhysicsScene.Box($"drop{i}", new Vector3(-6 + i * 3, 2, -3)))
            .ToArray();
        foreach (var d in drops) d.Log();

        t.RunFor(0.3);
        var (slots, pairs) = world.Jitter.DynamicTree.HashSetInfo;
        Assert.True(pairs > PairSetTrim.StartSlots / 2 && slots >= 2 * pairs, $"pair table ({slots}, {pairs})");

        t.RunFor(1.2);
        foreach (var d in drops)
        {
            Assert.Equal(1, d.Log().Count("collision-enter ground"));
            Assert.InRange(d.Transform.Position.Y, 0.45f, 0.55f);
        }
        Assert.All(crowd, b => Assert.InRange(b.Transform.Position.Y, 0.45f, 0.55f));
    }

    [Fact]
    public void KinematicCrowdsKeepNoPairsButBodiesThatTurnDynamicFindWhatTheyRestOn()
    {
        using var t = new TestRuntime();
        var world = Runtime.Current.System<PhysicsWorld>();
        PhysicsScene.Ground();
        // Forty kinematic posts on one spot and on the ground: 820 overlaps, none of which can ever touch.
        var posts = Enumerable.Range(0, 40)
            .Select(i => PhysicsScene.Box($"post{i}", new Vector3(5 + i * 0.01f, 0.5f, 5), kinematic: true))
            .ToArray();
        var held = PhysicsScene.Box("held", new Vector3(-5, 0.5f, -5), kinematic: true);
        held.Log();
        t.RunFor(0.5);
        Assert.True(world.Jitter.DynamicTree.HashSetInfo.Count < 40, $"pair table {world.Jitter.DynamicTree.HashSetInfo}");

        // Let go where it stands on the ground: it must find the ground at once, not sink first.
        held.GetComponent<Rigidbody>()!.IsKinematic = false;
        float lowest = float.MaxValue;
        for (int i = 0; i < 90; i++)
        {
            t.Frames(1);
            lowest = MathF.Min(lowest, held.Transform.Position.Y);
        }
        Assert.InRange(lowest, 0.47f, 0.55f);
        Assert.Equal(1, held.Log().Count("collision-enter ground"));
        Assert.All(posts, p => Assert.Equal(0.5f, p.Transform.Position.Y, 4));
    }

    public static TheoryData<string> Allowings => new() { "the layers are allowed again", "the box moves to an allowed layer" };

    [Theory]
    [MemberData(nameof(Allowings))]
    public void ABodyAtRestMeetsWhatItOverlapsOnceTheLayersCollide(string how)
    {
        using var t = new TestRuntime();
        Physics.IgnoreLayerCollision(9, 13);
        PhysicsScene.Ground();
        // A wall the box stands in, on a layer it ignores: it rests inside it, touching only the
        // ground, still awake (a woken body is looked at again anyway; an awake one at rest is not).
        var wall = new SceneObject("wall") { Layer = 9 };
        wall.Transform.Position = new Vector3(0, 1, 0.6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 1);
        var box = PhysicsScene.Box("box", new Vector3(0, 0.5f, 0), layer: 13);
        box.Log();
        t.RunFor(0.4);
        Assert.False(box.GetComponent<Rigidbody>()!.IsSleeping);
        Assert.DoesNotContain("collision-enter wall", box.Log().Lines);

        if (how == "the box moves to an allowed layer") box.Layer = 12;
        else Physics.IgnoreLayerCollision(9, 13, false);
        t.RunFor(1.0);

        Assert.Contains("collision-enter wall", box.Log().Lines);
        Assert.True(box.Transform.Position.Z < -0.05f, $"the wall pushed the box out: {box.Transform.Position}");
    }
}
