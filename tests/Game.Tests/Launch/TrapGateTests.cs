using System.Numerics;
using DiceSiege.Tests.Mode;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege.Tests.Launch;

// The die's own tests live in a namespace of that name.
using Dice = DiceSiege.Dice;

[Collection("game")]
public sealed class TrapGateTests
{
    private const string Blue = DiceTemplates.PlayerDieInPlay;
    private const string Red = DiceTemplates.EnemyDieInPlay;

    /// <summary>A gate of the kind whose template is <paramref name="template"/>, shown by the level's spawner in the running battle.</summary>
    private static TrapGate Spawn(BattleBoot b, string template, Vector2 at)
    {
        if (Globals.Instance.CurGameType == Globals.GameType.GameReday) b.Start();
        var kind = GatesTemplates.Kinds.First(k => k.Template == template).Type;
        return GateZoneTests.OpenGate(b, kind, at.X, at.Y);
    }

    /// <summary>A loaded die of <paramref name="side"/>'s launcher, taken out and held at <paramref name="at"/>.</summary>
    private static Dice Die(BattleBoot b, string side, Vector3 at)
    {
        var die = side == Red ? b.Mode.m_npcDice!.Clone() : b.Mode.m_myDice!.Clone();
        if (side != Red && side != Blue) die.Owner.Name = side;
        die.Transform.SetParent(null);
        die.Transform.Position = at;
        return die;
    }

    private static string Look(TrapGate gate) => gate.GetComponent<MeshRenderer>()!.SharedMaterial!.Name;

    // Each die (side, height above the gate's centre) enters the volume just above the gate first,
    // so the gate knows it, then is held at its height, still inside the volume (which rises 3 units
    // above the gate).
    [Theory]
    [InlineData("X2", "X2Material")]
    [InlineData("X2", "X2blueMaterial", Blue, 0.5f)]
    [InlineData("X2", "X2redMaterial", Red, 0.5f)]
    [InlineData("X2", "X2blueMaterial", Red, 0.5f, Blue, 1.0f)]
    [InlineData("big", "BigblueMaterial", Blue, 1.0f, Red, 0.2f)]
    [InlineData("X2", "X2redMaterial", Red, 0.5f, Blue, 2.45f)]
    [InlineData("X2", "X2Material", Blue, 2.45f)]
    [InlineData("ice", "iceblueMaterial", Blue, 2.45f)]
    [InlineData("ice", "iceMaterial", Blue, 2.55f)]
    [InlineData("kingo", "bulletredMaterial", Red, 2.3f)]
    [InlineData("wind", "windMaterial", "Soldier", 0.3f)]
    [InlineData("fire", "huoblueMaterial", Blue, 0.1f)]
    public void TheGateShowsTheSideOfTheDiceNearItBlueWinning(string template, string look, params object[] dice)
    {
        using var b = new BattleBoot();
        var gate = Spawn(b, template, new Vector2(1, 6));
        var placed = new List<(Dice die, float height)>();
        for (int i = 0; i < dice.Length; i += 2)
            placed.Add((Die(b, (string)dice[i], gate.Transform.Position + new Vector3(0.2f * i, 0.6f, 0)), (float)dice[i + 1]));
        b.Frames(2);
        Assert.Equal(placed.Count, gate.m_diceList.Count);

        foreach (var (die, height) in placed) die.Transform.Position = gate.Transform.Position + new Vector3(0, height, 0);
        b.Frames(2);

        Assert.Equal(look, Look(gate));
    }

    [Fact]
    public void ADieLeavingTheVolumeTurnsTheGateNeutralAtOnceUntilItsWantedLookChanges()
    {
        using var b = new BattleBoot();
        var gate = Spawn(b, "X2", new Vector2(-2, 6));
        var c = gate.Transform.Position;
        // Lying on the field inside the ring.
        var die = Die(b, Blue, new Vector3(c.X, 0.5f, c.Z));
        b.Frames(2);
        Assert.Equal("X2blueMaterial", Look(gate));

        // Out of the volume (radius 1.5; the die reaches up to its half-diagonal past its centre)
        // but, held at the gate's height, still within the near distance (2.4).
        die.Transform.Position = c + new Vector3(2.3f, 0, 0);
        b.Frames(2);
        Assert.True(Vector3.Distance(die.Transform.Position, gate.Transform.Position) < gate.NearDistance);
        Assert.Equal("X2Material", Look(gate));
        b.Frames(5);
        Assert.Equal("X2Material", Look(gate));

        // Away and back: the wanted look changes twice and is applied each time.
        die.Transform.Position = c + new Vector3(5f, 0, 0);
        b.Frames(2);
        Assert.Equal("X2Material", Look(gate));
        die.Transform.Position = new Vector3(c.X + 1f, 0.5f, c.Z);
        b.Frames(2);
        Assert.Equal("X2blueMaterial", Look(gate));
    }

    [Fact]
    public void AnEnemyDieLeavingOnlyDropsTheRedLook()
    {
        using var b = new BattleBoot();
        var gate = Spawn(b, "big", new Vector2(-2, 6));
        var c = gate.Transform.Position;
        Die(b, Blue, new Vector3(c.X, 0.5f, c.Z));
        Die(b, Red, new Vector3(c.X + 0.4f, 1.6f, c.Z));
        b.Frames(2);

        // As the enemy's die does when it leaves.
        gate.EndOverDice(false);

        Assert.Equal("BigblueMaterial", Look(gate));
    }

    [Fact]
    public void GoneDiceAreSkippedAndTheLookStopsOutsideTheBattle()
    {
        using var b = new BattleBoot();
        var gate = Spawn(b, "ice", new Vector2(-2, 6));
        var c = gate.Transform.Position;
        var die = Die(b, Red, new Vector3(c.X, 0.5f, c.Z));
        b.Frames(2);
        Assert.Equal("iceredMaterial", Look(gate));

        SceneObject.Destroy(die.Owner);
        Globals.Instance.CurGameType = Globals.GameType.GameWin;
        b.Frames(3);
        Assert.Equal("iceredMaterial", Look(gate));

        Globals.Instance.CurGameType = Globals.GameType.GameIng;
        b.Frames(1);
        Assert.Equal("iceMaterial", Look(gate));
    }
}
