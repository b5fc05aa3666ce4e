using System.Numerics;
using DiceSiege.Tests.Mode;
using Engine.Scene;

namespace DiceSiege.Tests.Launch;

// The die's own tests live in a namespace of that name.
using Dice = DiceSiege.Dice;

/// <summary>
/// Gates as the battle's spawner shows them on the real levels, and the real dice of both
/// launchers lying on the field in and around them.
/// </summary>
[Collection("game")]
public sealed class GateZoneTests
{
    /// <summary>The ring's radius on the field: the template's zone radius at the spawner's 0.06 width scale.</summary>
    private const float Ring = GatesTemplates.ZoneRadius * TrapMng.GateWidthScale;

    /// <summary>Gate centres: the corners of the range the spawner draws from, and a spot on each layout's own ground (bridge, slab, ice).</summary>
    public static TheoryData<int, float, float> Spots()
    {
        var data = new TheoryData<int, float, float>();
        var r = FieldPlan.GateRange;
        var special = new Dictionary<int, (float, float)> { [1] = (-2.5f, MeadowLevel.RiverZ), [2] = (-7.2f, 1.5f), [3] = (-2.5f, SnowValleyLevel.StreamZ) };
        foreach (var level in LevelTemplates.Numbers)
        {
            foreach (var (x, z) in new[] { (r.MinX, r.MinZ), (r.MaxX, r.MinZ), (r.MinX, r.MaxZ), (r.MaxX, r.MaxZ), special[level] })
                data.Add(level, x, z);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_die_lying_inside_the_ring_takes_the_gates_mark_and_one_outside_does_not(int level, float x, float z)
    {
        using var b = new BattleBoot(new GameData { level = level, currentStageId = level });
        // Outward from the field's middle for the die just inside the ring, inward for the one outside it
        // (0.85 beyond the ring: clear of it whichever way the die lies).
        var outward = new Vector2(x - FieldPlan.CenterX, z - FieldPlan.CenterZ);
        outward = outward.LengthSquared() < 1 ? Vector2.UnitY : Vector2.Normalize(outward);
        var kinds = GatesTemplates.Kinds;
        var kind = kinds[(int)MathF.Abs(x * 7 + z * 3) % kinds.Count];
        var gate = OpenGate(b, kind.Type, x, z);
        ClearTheField();
        Assert.Equal(TrapMng.GateHeight, gate.Transform.Position.Y, 3);

        var lying = new (Dice die, Vector2 offset, bool inside)[]
        {
            (Lay(b, true, gate, Vector2.Zero), Vector2.Zero, true),
            (Lay(b, false, gate, outward * (Ring - 0.3f)), outward * (Ring - 0.3f), true),
            (Lay(b, true, gate, -outward * (Ring + 0.85f)), -outward * (Ring + 0.85f), false),
        };
        b.RunFor(1.5);

        foreach (var (die, offset, inside) in lying)
        {
            var at = die.Transform.Position;
            Assert.True(die.DiceBody!.Speed < 0.05f && at.Y is > 0.45f and < 0.6f, $"the die at {offset} is not lying on the field: {at}, speed {die.DiceBody.Speed}");
            var marks = Marks(die);
            Assert.True(inside ? marks.SequenceEqual(new[] { kind.Tag }) : marks.Count == 0,
                $"level {level}, {kind.Template} gate at ({x}, {z}): the die {offset} from its centre has the marks [{string.Join(", ", marks)}]");
            Assert.Equal(inside, gate.m_diceList.Contains(die));
        }
    }

    // Gates live 10 s and come 4 to 8 s apart, so two can be up at once, overlapping, of one kind or two.
    [Theory]
    [InlineData(TrapType.x2, TrapType.ice, "X2,bing", "bing")]
    [InlineData(TrapType.ice, TrapType.ice, "bing", "bing")]
    [InlineData(TrapType.wind, TrapType.flame, "huo,wind", "huo")]
    public void A_die_lying_in_two_overlapping_gates_keeps_each_mark_while_a_gate_of_that_kind_still_holds_it(TrapType first, TrapType second, string both, string afterFirst)
    {
        using var b = new BattleBoot(new GameData { level = 2, currentStageId = 2 });
        var one = OpenGate(b, first, -2f, 3f);
        b.RunFor(3);
        var two = OpenGate(b, second, -1f, 3.5f);
        var die = Lay(b, true, one, new Vector2(0.5f, 0.25f));
        b.RunFor(1.5);
        Assert.Equal(both, string.Join(",", Marks(die)));

        // The first gate's ten seconds end.
        b.RunFor(TrapMng.GateSeconds - 4.5 + 0.2);
        Assert.False(SceneObject.Alive(one.Owner));
        Assert.Equal(afterFirst, string.Join(",", Marks(die)));
        b.RunFor(3);
        Assert.False(SceneObject.Alive(two.Owner));
        Assert.Empty(Marks(die));
    }

    /// <summary>Takes the starting troops off the field, so that nothing shoves the dice laid there.</summary>
    private static void ClearTheField()
    {
        foreach (var role in SceneObject.FindObjectsOfType<Role>())
            if (role is not CastleRole) SceneObject.DestroyImmediate(role.Owner);
    }

    /// <summary>One gate of <paramref name="kind"/> shown by the level's spawner, moved (on the field) to x, z.</summary>
    internal static TrapGate OpenGate(BattleBoot b, TrapType kind, float x, float z)
    {
        var trap = b.Mode.Game_leve_Obj!.FindChild("Trap")!.GetComponent<TrapMng>()!;
        var before = SceneObject.FindObjectsOfType<TrapGate>();
        trap.coroutineList.Add(trap.StartCoroutine(trap.CreateTrap(kind)));
        var gate = SceneObject.FindObjectsOfType<TrapGate>().Except(before).Single();
        var p = gate.Transform.LocalPosition;
        gate.Transform.LocalPosition = new Vector3(x, p.Y, z);
        b.Frames(1);
        return gate;
    }

    /// <summary>A copy of a side's template die let fall from just above the field at the gate's centre plus <paramref name="offset"/>, to lie there.</summary>
    private static Dice Lay(BattleBoot b, bool player, TrapGate gate, Vector2 offset)
    {
        var die = (player ? b.Mode.m_myDice! : b.Mode.m_npcDice!).Clone();
        b.Frames(1);
        die.Transform.SetParent(null);
        var c = gate.Transform.Position;
        die.Transform.Position = new Vector3(c.X + offset.X, 0.65f, c.Z + offset.Y);
        die.Transform.Rotation = Quaternion.Identity;
        // As after its landing kick: no further kick, just gravity.
        die._isPen = true;
        var body = die.DiceBody!;
        body.IsKinematic = false;
        body.UseGravity = true;
        return die;
    }

    private static List<string> Marks(Dice d)
    {
        var marks = new List<string>();
        if (d.m_is2X) marks.Add("X2");
        if (d.m_isBig) marks.Add("big");
        if (d.m_isKingo) marks.Add("jin");
        if (d.m_isIce) marks.Add("bing");
        if (d.m_isFire) marks.Add("huo");
        if (d.m_isWind) marks.Add("wind");
        return marks;
    }
}
