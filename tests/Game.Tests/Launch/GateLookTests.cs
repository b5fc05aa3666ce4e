using System.Numerics;
using DiceSiege.Tests.Mode;
using Engine.Scene;

namespace DiceSiege.Tests.Launch;

/// <summary>Where gates open on the real levels and how their drawn model stands there.</summary>
[Collection("game")]
public sealed class GateLookTests
{
    private static GameData AtLevel(int level) => new() { level = level, currentStageId = level };

    private static SceneObject Open(TrapMng mng, string template)
    {
        var gate = AssetsHelper.LoadPrefab(AssetPathUtil.GetPrefab(template), true)!;
        gate.Transform.SetParent(mng.CurTrapObj!.Transform);
        float heightScale = mng.CurTrapObj.FindChild("testTrap")!.Transform.LocalScale.Y;
        gate.Transform.LocalScale = new Vector3(TrapMng.GateWidthScale, heightScale, TrapMng.GateWidthScale);
        gate.Transform.LocalPosition = mng.PickSpot(gate);
        return gate;
    }

    // More gates than the schedule can ever keep open at once (10 s lives, 4 s apart at the least),
    // on each layout and several seeds: every ring clears the others and both castles, inside the range.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 7)]
    [InlineData(3, 13)]
    [InlineData(1, 42)]
    public void OpenGatesNeverOverlapEachOtherOrACastle(int level, int seed)
    {
        using var boot = new BattleBoot(AtLevel(level), seed: seed);
        var mng = SceneObject.FindObjectOfType<TrapMng>()!;
        var kinds = new[] { "X2", "ice", "big", "fire", "wind", "kingo" };
        var gates = kinds.Select(k => Open(mng, k)).ToList();
        boot.Frames(1);

        float ring = GatesModels.RingRadius + 0.12f;
        for (int i = 0; i < gates.Count; i++)
        {
            var p = gates[i].Transform.LocalPosition;
            Assert.InRange(p.X, mng.m_left, mng.m_rigth);
            Assert.InRange(p.Z, mng.m_down, mng.m_up);
            var w = gates[i].Transform.Position;
            for (int j = 0; j < i; j++)
            {
                var o = gates[j].Transform.Position;
                Assert.True(Vector2.Distance(new(w.X, w.Z), new(o.X, o.Z)) >= 2 * ring, $"{kinds[i]} overlaps {kinds[j]}");
            }
            foreach (var castle in TrapMng.CastleFootprints())
                Assert.False(w.X > castle.MinX - ring && w.X < castle.MaxX + ring && w.Z > castle.MinZ - ring && w.Z < castle.MaxZ + ring, $"{kinds[i]} on a castle");
        }
    }

    // A range with room for one gate only: the second draw finds no clear spot and keeps its draw
    // rather than losing the gate (the schedule still shows every gate it dealt).
    [Fact]
    public void ARangeWithRoomForOneGateStillPlacesTheNext()
    {
        using var boot = new BattleBoot(AtLevel(1));
        var mng = SceneObject.FindObjectOfType<TrapMng>()!;
        mng.m_left = mng.m_rigth = FieldPlan.CenterX;
        mng.m_down = mng.m_up = 5f;
        var first = Open(mng, "X2");
        var second = Open(mng, "ice");
        Assert.Equal(new Vector3(FieldPlan.CenterX, TrapMng.GateHeight, 5f), second.Transform.LocalPosition);
        Assert.True(first.Exists && second.Exists);
    }

    // The drawn gate stands on the ground at full size whatever height and squash the spawner gives
    // the gate's object, and its ring wears the look the gate applies (blue while a player die is near).
    [Theory]
    [InlineData("X2")]
    [InlineData("ice")]
    [InlineData("fire")]
    public void TheModelStandsOnTheGroundAndWearsTheGatesLook(string template)
    {
        using var boot = new BattleBoot(AtLevel(1));
        var mng = SceneObject.FindObjectOfType<TrapMng>()!;
        var gate = Open(mng, template);
        boot.RunFor(1.0);
        var model = gate.FindChild("model")!.Transform;
        Assert.Equal(0f, model.Position.Y, 3);
        Assert.Equal(1f, model.LossyScale.X, 2);
        Assert.Equal(1f, model.LossyScale.Y, 2);

        var trap = gate.GetComponent<TrapGate>()!;
        trap.m_isBlue = true;
        trap.SetMaterial();
        boot.Frames(1);
        var ring = gate.FindChild("model/ring")!.GetComponent<Engine.Rendering.MeshRenderer>()!;
        Assert.Same(trap.m_bule, ring.SharedMaterial);
    }
}
