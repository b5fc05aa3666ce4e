using System.Numerics;
using DiceSiege.Tests.Mode;
using Engine.Navigation;

namespace DiceSiege.Tests.Levels;

/// <summary>
/// Soldiers made by a die lying on the very edge of the field, its centre a hair past the walkable
/// surface, in the real battle of every layout.
/// </summary>
[Collection("game")]
public sealed class EdgeSpawnTests
{
    private static readonly NavRect F = FieldPlan.Walkable;

    public static TheoryData<int, float, float> EdgesOfEveryLayout()
    {
        var data = new TheoryData<int, float, float>();
        foreach (var layout in LevelTemplates.Numbers)
        {
            data.Add(layout, F.MinX - 0.03f, 2f);          // the left side
            data.Add(layout, F.MaxX + 0.03f, 6f);          // the right side
            data.Add(layout, -4f, F.MinZ - 0.03f);         // behind the player's end
            data.Add(layout, -6f, F.MaxZ + 0.03f);         // the enemy's end, beside its castle
            data.Add(layout, F.MinX - 0.4f, F.MaxZ + 0.4f); // a die leaning over a corner
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EdgesOfEveryLayout))]
    public void Soldiers_made_just_past_the_edge_stand_on_the_field_walk_and_fight(int layout, float x, float z)
    {
        using var b = Battle(layout);
        var spawn = new Vector3(x, 0.5f, z);
        var made = b.DieMakes(spawn, SoldiersEnum.Sworsman, 3);
        Assert.Equal(3, made.Count);
        b.Frames(1);

        var nav = NavigationSystem.Current;
        var side = RoleInfo.Instance.TeamCountDic[true];
        foreach (var r in made)
        {
            Assert.True(r.m_navAgent!.IsOnNavMesh, $"{r.Transform.Position} is not on the field");
            Assert.True(nav.IsOnSurface(r.Transform.Position));
            // On the nearest point of the field, not thrown somewhere else.
            Assert.True(Vector2.Distance(new(spawn.X, spawn.Z), new(r.Transform.Position.X, r.Transform.Position.Z)) <= Role.SpawnMargin);
            Assert.Contains(r, side);
        }

        var castle = b.Mode.npcCastieObj!;
        var went = made.ToDictionary(r => r, _ => 0f);
        var struck = new HashSet<Role>();
        for (int i = 0; i < 60 * 12; i++)
        {
            b.Frames(1);
            foreach (var r in made)
            {
                if (r.m_isDead || !r.Exists) continue;
                went[r] = MathF.Max(went[r], Vector3.Distance(spawn, r.Transform.Position));
                if (r.CurAnimaotType == AnimaotType.Attack) struck.Add(r);
                // Counted on its side means able to fight: placed on the field, walking or striking.
                if (side.Contains(r)) Assert.True(r.m_navAgent!.IsOnNavMesh, $"{r.Owner.Name} stands counted without its agent at {r.Transform.Position}");
            }
        }
        foreach (var r in made)
            Assert.True(went[r] > 2f || struck.Contains(r), $"a soldier made at {spawn} never went anywhere (furthest {went[r]:0.00})");
        // Those made by the enemy's castle take on it or its defenders.
        if (z > F.MaxZ) Assert.True(struck.Count > 0, $"nobody made at {spawn} struck a blow (castle at {castle.Life})");
        Assert.Empty(b.G.Errors);
    }

    [Theory]
    [InlineData(1, -12f, 2f)]
    [InlineData(2, 7f, 10f)]
    [InlineData(3, -3f, 19.5f)]
    public void Soldiers_made_well_off_the_field_leave_their_side_at_once(int layout, float x, float z)
    {
        using var b = Battle(layout);
        var side = RoleInfo.Instance.TeamCountDic[true];
        var made = b.DieMakes(new Vector3(x, 0.5f, z), SoldiersEnum.Sworsman, 3);
        Assert.Equal(3, made.Count);
        b.Frames(3);
        foreach (var r in made)
        {
            Assert.DoesNotContain(r, side);
            Assert.True(r.m_isDead);
        }
        b.RunFor(1.5);
        Assert.All(made, r => Assert.False(r.Exists));
        Assert.Empty(b.G.Errors);
    }

    // The battle of the layout running, both castles made to stand while the soldiers are watched.
    private static BattleBoot Battle(int layout)
    {
        var b = new BattleBoot(new GameData { level = layout, currentStageId = layout });
        Assert.Equal(layout, b.Mode.m_levelcfg!.LevelNumber);
        b.Start();
        b.CastlesHold();
        return b;
    }
}
