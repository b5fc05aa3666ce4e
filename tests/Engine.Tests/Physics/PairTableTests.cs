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

        // Forty kinematic posts on one spot: 780 candidate pairs, past what the small table holds.
        PhysicsScene.Ground();
        for (int i = 0; i < 40; i++) PhysicsScene.Box($"post{i}", new Vector3(5 + i * 0.01f, 0.5f, 5), kinematic: true);
        var drops = Enumerable.Range(0, 4)
            .Select(i => PhysicsScene.Box($"drop{i}", new Vector3(-6 + i * 3, 2, -3)))
            .ToArray();
        foreach (var d in drops) d.Log();

        t.RunFor(1.5);

        var (slots, pairs) = world.Jitter.DynamicTree.HashSetInfo;
        Assert.True(pairs > PairSetTrim.StartSlots / 2 && slots >= 2 * pairs, $"pair table ({slots}, {pairs})");
        foreach (var d in drops)
        {
            Assert.Equal(1, d.Log().Count("collision-enter ground"));
            Assert.InRange(d.Transform.Position.Y, 0.45f, 0.55f);
        }
    }
}
