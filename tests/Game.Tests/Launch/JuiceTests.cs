using System.Numerics;
using DiceSiege.Tests.Mode;
using Engine.Scene;

namespace DiceSiege.Tests.Launch;

/// <summary>Feedback in the real battle: the castle's fall, dust where a die lands, a flash where soldiers spring up, the shake.</summary>
[Collection("game")]
public sealed class JuiceTests
{
    private static List<GroundPuff> Puffs(GroundPuff.Kind kind) =>
        SceneObject.FindObjectsOfType<GroundPuff>().Where(p => p.Owner.ActiveInHierarchy && p.Showing == kind).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fallen_castle_crumbles_into_its_rubble_with_dust_and_a_shake_while_vibration_is_on(bool vibration)
    {
        using var b = new BattleBoot();
        UnitFactory.IsShock = vibration;
        CameraShake.Reset();
        b.Start();
        b.RunFor(0.5);
        b.ClickMiddle();
        b.Frames(1);

        var level = b.Mode.Game_leve_Obj!;
        var falling = SceneObject.FindObjectsOfType<CastleFall>().Single();
        Assert.Same(level.Transform, falling.Transform.Parent); // goes with the level
        Assert.StartsWith("tawer_R", falling.Owner.Name);
        Assert.NotEmpty(falling.Owner.GetComponentsInChildren<Engine.Rendering.MeshRenderer>());
        Assert.True(Puffs(GroundPuff.Kind.Dust).Count >= 3);
        Assert.Equal(vibration, CameraShake.Shaking);
        float top = falling.Transform.Position.Y;
        b.RunFor(0.5);
        Assert.True(falling.Transform.Position.Y < top - 0.5f); // it sinks
        b.RunFor(CastleFall.Seconds);
        Assert.Empty(SceneObject.FindObjectsOfType<CastleFall>());
        Assert.Empty(b.G.Errors);
    }

    [Fact]
    public void A_landing_die_raises_dust_and_shakes_and_its_soldiers_spring_up_in_a_flash()
    {
        using var b = new BattleBoot();
        UnitFactory.IsShock = true;
        CameraShake.Reset();
        b.Start();
        b.RunFor(0.3);
        var die = b.Player.m_dice[0];
        b.Throw();
        b.RunUntil(() => Puffs(GroundPuff.Kind.Dust).Count > 0, 3);
        Assert.True(CameraShake.Shaking); // the vibration's pulse, seen as a shake
        // The dust rises under the die, in the frame it lands (where a soldier or a bounce put it).
        var dust = Puffs(GroundPuff.Kind.Dust)[0].Transform.Position;
        var at = die.Transform.Position;
        Assert.InRange(Vector2.Distance(new(dust.X, dust.Z), new(at.X, at.Z)), 0, 1.5f);

        b.RunUntil(() => Puffs(GroundPuff.Kind.SpawnBlue).Count > 0, 8);
        Assert.DoesNotContain(Puffs(GroundPuff.Kind.SpawnRed), p => Vector3.Distance(p.Transform.Position, dust) < 1);
        // Spent bursts rest and are shown again: a battle's worth of landings makes few objects.
        // Counted with the resting ones, which the level keeps for the next landing.
        b.RunFor(12);
        Assert.InRange(b.Mode.Game_leve_Obj!.GetComponentsInChildren<GroundPuff>(includeInactive: true).Length, 1, 30);
        Assert.Empty(b.G.Errors);
    }
}
