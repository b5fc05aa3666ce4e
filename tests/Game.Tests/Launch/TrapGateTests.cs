using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege.Tests.Launch;

// The die's own tests live in a namespace of that name.
using Dice = DiceSiege.Dice;

[Collection("game")]
public sealed class TrapGateTests
{
    private const string Blue = TrapGate.PlayerDiceName;
    private const string Red = TrapGate.EnemyDiceName;

    /// <summary>A gate as the spawner places it: its template copied and scaled 0.06 across.</summary>
    private static TrapGate Spawn(string template, Vector3 at)
    {
        var gate = AssetsHelper.LoadPrefab(AssetPathUtil.GetPrefab(template), true)!;
        gate.Transform.LocalScale = new Vector3(0.06f);
        gate.Transform.Position = at;
        return gate.GetComponent<TrapGate>()!;
    }

    /// <summary>A loaded die of <paramref name="side"/>'s launcher, taken out and stood at <paramref name="at"/>.</summary>
    private static Dice Die(LaunchRig rig, string side, Vector3 at)
    {
        var die = side == Red ? Enemy(rig).Template.Clone() : Player(rig).Template.Clone();
        if (side != Red && side != Blue) die.Owner.Name = side;
        die.Transform.SetParent(null);
        die.Transform.Position = at;
        return die;
    }

    private static LaunchRig.Player Player(LaunchRig rig) => rig.PlayerLauncher ??= rig.BuildPlayer(new Vector3(0, 0, -14));
    private static LaunchRig.Enemy Enemy(LaunchRig rig) => rig.EnemyLauncher ??= rig.BuildEnemy(new Vector3(0, 0, 18));

    private static string Look(TrapGate gate) => gate.GetComponent<MeshRenderer>()!.SharedMaterial!.Name;

    // Each die (side, height above the gate's base) enters the volume low down first, so the
    // gate knows it, then rises to its height, still inside the 3-unit-high volume.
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
        using var rig = new LaunchRig();
        var gate = Spawn(template, new Vector3(1, 0, 2));
        var placed = new List<(Dice die, float height)>();
        for (int i = 0; i < dice.Length; i += 2)
            placed.Add((Die(rig, (string)dice[i], gate.Transform.Position + new Vector3(0.2f * i, 0.6f, 0)), (float)dice[i + 1]));
        rig.Frames(2);
        Assert.Equal(placed.Count, gate.m_diceList.Count);

        foreach (var (die, height) in placed) die.Transform.Position = gate.Transform.Position + new Vector3(0, height, 0);
        rig.Frames(2);

        Assert.Equal(look, Look(gate));
    }

    [Fact]
    public void ADieLeavingTheVolumeTurnsTheGateNeutralAtOnceUntilItsWantedLookChanges()
    {
        using var rig = new LaunchRig();
        var gate = Spawn("X2", Vector3.Zero);
        var die = Die(rig, Blue, new Vector3(0, 0.3f, 0));
        rig.Frames(2);
        Assert.Equal("X2blueMaterial", Look(gate));

        // Out of the volume (radius 1.5; the die reaches up to its half-diagonal past its centre)
        // but still within the near distance (2.4).
        die.Transform.Position = new Vector3(2.3f, 0.3f, 0);
        rig.Frames(2);
        Assert.True(Vector3.Distance(die.Transform.Position, gate.Transform.Position) < gate.NearDistance);
        Assert.Equal("X2Material", Look(gate));
        rig.Frames(5);
        Assert.Equal("X2Material", Look(gate));

        // Away and back: the wanted look changes twice and is applied each time.
        die.Transform.Position = new Vector3(5f, 0.3f, 0);
        rig.Frames(2);
        Assert.Equal("X2Material", Look(gate));
        die.Transform.Position = new Vector3(1f, 0.3f, 0);
        rig.Frames(2);
        Assert.Equal("X2blueMaterial", Look(gate));
    }

    [Fact]
    public void AnEnemyDieLeavingOnlyDropsTheRedLook()
    {
        using var rig = new LaunchRig();
        var gate = Spawn("big", Vector3.Zero);
        Die(rig, Blue, new Vector3(0, 0.3f, 0));
        Die(rig, Red, new Vector3(0.4f, 0.3f, 0));
        rig.Frames(2);

        // As the enemy's die does when it leaves.
        gate.EndOverDice(false);

        Assert.Equal("BigblueMaterial", Look(gate));
    }

    [Fact]
    public void GoneDiceAreSkippedAndTheLookStopsOutsideTheBattle()
    {
        using var rig = new LaunchRig();
        var gate = Spawn("ice", Vector3.Zero);
        var die = Die(rig, Red, new Vector3(0, 0.3f, 0));
        rig.Frames(2);
        Assert.Equal("iceredMaterial", Look(gate));

        SceneObject.Destroy(die.Owner);
        Globals.Instance.CurGameType = Globals.GameType.GameWin;
        rig.Frames(3);
        Assert.Equal("iceredMaterial", Look(gate));

        Globals.Instance.CurGameType = Globals.GameType.GameIng;
        rig.Frames(1);
        Assert.Equal("iceMaterial", Look(gate));
    }
}
