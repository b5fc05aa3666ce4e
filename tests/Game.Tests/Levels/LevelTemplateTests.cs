/*
 * Checks the numbered level templates against what the battle needs: children found by path, spawn
 * points and castles that fit the navigation surface, the layers that dropped and sweeping balls
 * meet, and the light and sky a level brings. Each theory starts its own GameTestRuntime and gets
 * its level from LevelProbes.Build, which also runs one frame, so the navigation and lighting
 * singletons are read only after that call. Tests that need configuration load the tables before
 * the build. The physics tests first create all their probes and only then let game time run.
 */
using System.Numerics;
using DiceSiege.Tests.Battle;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege.Tests.Levels;

/// <summary>
/// xUnit runs classes of one collection one after another. These tests need that because they read
/// process-wide state such as NavigationSystem.Current, RenderSystem.Current and RoleInfo.Instance.
/// </summary>
[Collection("game")]
public sealed class LevelTemplateTests
{
    /// <summary>
    /// Feeds every theory here. The last test takes its numbers from LevelTemplates.Numbers instead
    /// and expects 4 to be refused, so a fourth level means changing both places.
    /// </summary>
    public static TheoryData<int> Levels => new() { 1, 2, 3 };

    /// <summary>Every child the battle controller finds by path.</summary>
    private static readonly string[] ControllerPaths =
    {
        "MyArcherList", "MySwordsmanList", "MyCavalryList", "NpcArcherList", "NpcSwordsmanList", "NpcCavalryList",
        "myA", "myS", "myC", "npcA", "npcS", "npcC",
        "Trap", "Trap/testTrap", "Trap/baGuaZhen",
        "Rtou", "Rtou/cannon", "Rtou/Pedestal", "Rtou/Pedestal/cd", "Btou", "Btou/Pedestal", "Btou/Pedestal/cd",
        "MyLine", "NpcLine", "endBluePos", "endRedPos", "Bsoldiers", "Rsoldiers",
        "BlueTawer/tawer_B", "RedTawer/tawer_R",
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_child_the_controller_looks_up_is_there_with_the_parts_it_uses(int number)
    {
        using var g = new GameTestRuntime();
        var level = LevelProbes.Build(g, number);

        // Runs first because the lookups below use "!" on these same paths: a missing child is
        // reported here by level and path, not as a null reference later.
        foreach (var path in ControllerPaths) Assert.True(level.FindChild(path) != null, $"level {number} has no \"{path}\"");

        // Gauges: the first material of each "cd" renderer is a radial fill with an angle.
        foreach (var side in new[] { "Btou", "Rtou" })
        {
            var gauge = level.FindChild(side + "/Pedestal/cd")!.GetComponent<MeshRenderer>();
            Assert.NotNull(gauge);
            Assert.Equal(ShaderKind.RadialFill, gauge!.Material.Shader);
            Assert.True(gauge.Material.HasProperty(Material.AngleProperty));
        }
        // The player's socket is the first child (the pedestal comes after it), on top of the pedestal.
        var socket = level.FindChild("Btou")!.Transform.GetChild(0);
        Assert.NotEqual("Pedestal", socket.Owner.Name);
        Assert.Equal(FieldPlan.PedestalHeight, socket.Position.Y, 3);
        // The precision argument compares to three decimals, so small float errors from the parent
        // transforms do not matter.
        Assert.Equal(FieldPlan.PedestalHeight, level.FindChild("Rtou/cannon")!.Transform.Position.Y, 3);

        // With no LineRenderer the "?." gives null, and Assert.True fails on null as it does on
        // false, so one check covers both the missing part and a local-space line.
        foreach (var line in new[] { "MyLine", "NpcLine" })
            Assert.True(level.FindChild(line)!.GetComponent<LineRenderer>()?.UseWorldSpace, line + " needs a world-space line");
        foreach (var marker in new[] { "endBluePos", "endRedPos" })
            Assert.NotEmpty(level.FindChild(marker)!.GetComponentsInChildren<MeshRenderer>());
        foreach (var empty in new[] { "myA", "myS", "myC", "npcA", "npcS", "npcC", "Bsoldiers", "Rsoldiers" })
            Assert.Equal(0, level.FindChild(empty)!.Transform.ChildCount);

        // Gates are placed by local position under "Trap": it must sit at the origin unturned and unscaled.
        var trap = level.FindChild("Trap")!.Transform;
        // World values are compared, exactly and without tolerance, so a moved, turned or scaled
        // parent of "Trap" fails here as well as a change to "Trap" itself.
        Assert.Equal(Vector3.Zero, trap.Position);
        Assert.Equal(Quaternion.Identity, trap.Rotation);
        Assert.Equal(Vector3.One, trap.LossyScale);
        Assert.True(level.FindChild("Trap/testTrap")!.Transform.LocalScale.Y > 0);
        Assert.False(level.FindChild("Trap/baGuaZhen")!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Castles_and_ground_are_on_their_layers_and_soldiers_can_reach_the_castles(int number)
    {
        using var g = new GameTestRuntime();
        // Must come before the reach is worked out, since AttackDis is read from the soldiers'
        // rows 1, 2 and 3. The smallest of the three is used, so the result holds for the
        // shortest-armed kind.
        BattleTables.LoadShipped();
        var level = LevelProbes.Build(g, number);

        var ground = level.FindChild("ground")!;
        Assert.Equal(GameLayers.Ground, ground.Layer);
        Assert.NotNull(ground.GetComponent<BoxCollider>());

        // Reach is measured between centres, and a soldier's destination is the nearest point of the surface.
        float reach = new[] { 1, 2, 3 }.Min(id => ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, id)!.AttackDis);
        var nav = NavigationSystem.Current;
        foreach (var (path, layer) in new[] { ("BlueTawer/tawer_B", GameLayers.PlayerCastle), ("RedTawer/tawer_R", GameLayers.EnemyCastle) })
        {
            var castle = level.FindChild(path)!;
            Assert.Equal(layer, castle.Layer);
            Assert.True(castle.ActiveInHierarchy);
            Assert.NotNull(castle.GetComponent<BoxCollider>());
            // Project turns the castle's centre into the surface point where a soldier would
            // stand, and returning false fails the test.
            Assert.True(nav.Project(castle.Transform.Position, out var stand));
            // Half a unit is kept in hand. If the shortest reach were 3, a stand 2.4 from the
            // centre would pass and one 2.5 away would fail.
            Assert.True(Vector3.Distance(stand, castle.Transform.Position) < reach - 0.5f, $"{path}: soldiers stop {Vector3.Distance(stand, castle.Transform.Position):0.00} away");
        }

        // A walk from the player's lines ends at the enemy castle, and back.
        var from = level.FindChild("MySwordsmanList")!.Transform.GetChild(0).Position;
        var to = level.FindChild("RedTawer/tawer_R")!.Transform.Position;
        // Only the last corner of the path is judged, so a route that ends short of the castle is
        // too far away and fails. An empty path fails too, because [^1] throws.
        Assert.True(Vector3.Distance(nav.CalculatePath(from, to)[^1], to) < reach);
        Assert.True(Vector3.Distance(nav.CalculatePath(to, level.FindChild("BlueTawer/tawer_B")!.Transform.Position)[^1], level.FindChild("BlueTawer/tawer_B")!.Transform.Position) < reach);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Spawn_groups_hold_a_point_per_soldier_on_their_own_half_of_the_surface(int number)
    {
        using var g = new GameTestRuntime();
        BattleTables.LoadShipped();
        var info = RoleInfo.Instance;
        // Called once the tables are loaded and before the initial numbers and MaxRoleLv are read
        // for the counts below.
        info.OpenStart();
        var level = LevelProbes.Build(g, number);
        var nav = NavigationSystem.Current;

        // One point per soldier: the initial number plus the highest count level, and one to spare.
        Assert.True(level.FindChild("MyArcherList")!.Transform.ChildCount > info.InitArcherNumber + info.MaxRoleLv);
        // The strict ">" is what demands the spare point: an initial number of 2 and a highest
        // level of 10 would need at least 13 points.
        Assert.True(level.FindChild("MyCavalryList")!.Transform.ChildCount > info.InitCavalryNumber + info.MaxRoleLv);
        Assert.True(level.FindChild("MySwordsmanList")!.Transform.ChildCount >= 8);
        Assert.True(level.FindChild("NpcArcherList")!.Transform.ChildCount >= 8);

        // The flag says whose group it is and decides both the half of the field and the facing
        // expected below. A forward Z beyond 0.99 allows a turn of about 8 degrees.
        foreach (var (group, player) in new[] { ("MyArcherList", true), ("MySwordsmanList", true), ("MyCavalryList", true), ("NpcArcherList", false), ("NpcSwordsmanList", false), ("NpcCavalryList", false) })
        {
            var points = level.FindChild(group)!.Transform;
            Assert.True(points.ChildCount > 0, group);
            // Made anew for each group, so points must differ within a group, while two groups may
            // share a spot.
            var seen = new HashSet<(float, float)>();
            foreach (var p in points.Children)
            {
                var at = p.Position;
                Assert.True(nav.IsOnSurface(at), $"{group}/{p.Owner.Name} at {at} is off the walkable surface");
                Assert.True(FieldPlan.Walkable.Contains(at.X, at.Z, -0.4f), $"{group}/{p.Owner.Name} hugs the field's edge");
                // The player's half is strictly below CenterZ; a point exactly on the centre line
                // counts as the enemy's.
                Assert.Equal(player, at.Z < FieldPlan.CenterZ);
                // Height is ignored and positions are rounded to two decimals, so X values of
                // 1.001 and 1.004 with the same Z count as one point.
                Assert.True(seen.Add((MathF.Round(at.X, 2), MathF.Round(at.Z, 2))), $"{group} has two points at {at}");
                // Soldiers face the other side.
                Assert.True(player ? p.Forward.Z > 0.99f : p.Forward.Z < -0.99f, $"{group}/{p.Owner.Name} faces {p.Forward}");
            }
        }
        // Small armies stand in the middle: the first archers are the central ones.
        var first = level.FindChild("MyArcherList")!.Transform.GetChild(0).Position;
        Assert.Equal(FieldPlan.CenterX, first.X, 3);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_enemy_aim_range_and_the_gate_range_lie_on_the_field(int number)
    {
        using var g = new GameTestRuntime();
        LevelProbes.Build(g, number);
        var nav = NavigationSystem.Current;
        foreach (var range in new[] { FieldPlan.EnemyAimRange, FieldPlan.GateRange })
            for (int i = 0; i <= 8; i++)
                for (int j = 0; j <= 8; j++)
                {
                    // Walks a 9 by 9 grid that includes the borders: i = 0 gives MinX, 4 the
                    // middle and 8 MaxX, so each range is tested at 81 points.
                    var p = new Vector3(range.MinX + range.Width * i / 8, 0, range.MinZ + range.Depth * j / 8);
                    Assert.True(nav.IsOnSurface(p), $"{p} is off the walkable surface");
                }
        // The player's end and the enemy's end are where the soldiers expect them.
        Assert.True(FieldPlan.PlayerCastle.Z < FieldPlan.GateRange.MinZ && FieldPlan.EnemyCastle.Z > FieldPlan.GateRange.MaxZ);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_ball_dropped_on_the_field_lands_on_a_surface_and_one_dropped_beyond_it_is_out(int number)
    {
        using var g = new GameTestRuntime();
        var level = LevelProbes.Build(g, number);
        var f = FieldPlan.Walkable;
        // ToList matters here and below: Select is lazy, and without it the balls would not exist
        // until the checks, after the time has run.
        var inside = new[] { new Vector3(FieldPlan.CenterX, 1, FieldPlan.CenterZ), new Vector3(-8.5f, 1, -6f), new Vector3(3.5f, 1, 16.5f), new Vector3(-7f, 1, 12.4f), new Vector3(0.5f, 1, 6.8f), new Vector3(1.6f, 1, 11.8f) }
            .Select(LevelProbes.Drop).ToList();
        var outside = new[] { new Vector3(f.MinX - 1.2f, 1, 5), new Vector3(f.MaxX + 1.2f, 1, 5), new Vector3(4.4f, 1, f.MinZ - 0.6f), new Vector3(4.0f, 1, f.MaxZ + 0.6f), new Vector3(-25, 1, 30) }
            .Select(LevelProbes.Drop).ToList();
        // Starts five units below ground level and far to the side, so the out-of-field layer has
        // to catch balls there too.
        var offMap = LevelProbes.Drop(new Vector3(150, -5, 150));
        // The offsets shift each ball from the castle's centre toward its own end of the field.
        // The height check below then tells a hit on the castle's top from one on the flush layer
        // beside it.
        var onCastles = new[] { FieldPlan.PlayerCastle + new Vector3(0, 6, -2.6f), FieldPlan.EnemyCastle + new Vector3(-2, 6, 2.6f) }.Select(LevelProbes.Drop).ToList();
        g.RunFor(2.5);

        foreach (var p in inside)
            Assert.True(p.Layer is GameLayers.Ground or GameLayers.LandingSurface, $"a ball at {p.Transform.Position} met layer {p.Layer}");
        // Beyond the field the out-of-field layer is flush with the ground: a die there is lost at once, not after a fall.
        foreach (var p in outside)
            Assert.True(p.Layer == GameLayers.OutOfField && p.At.Y > 0, $"a ball beyond the field met layer {p.Layer} at {p.At}");
        Assert.Equal(GameLayers.OutOfField, offMap.Layer);
        // A die landing on a castle's top is lost too: soldiers made up there could never reach the field.
        foreach (var p in onCastles)
            Assert.True(p.Layer == GameLayers.OutOfField && p.At.Y > 2.5f, $"a ball on a castle met layer {p.Layer} at {p.At}");
        Assert.NotNull(level);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_tornado_leaving_the_field_in_any_direction_meets_a_stop(int number)
    {
        using var g = new GameTestRuntime();
        LevelProbes.Build(g, number);
        var starts = new[] { new Vector3(FieldPlan.CenterX, 0.5f, FieldPlan.CenterZ), new Vector3(-8f, 0.5f, -6f), new Vector3(3f, 0.5f, 16f) };
        var sweeps = new List<FirstContact>();
        foreach (var s in starts)
            for (int k = 0; k < 12; k++)
            {
                // Twelve headings 30 degrees apart, turned by 0.2 radians so that none runs
                // straight along an axis. For k = 0 the velocity is about (2.4, 0, 11.8).
                float a = k * MathF.PI / 6 + 0.2f;
                sweeps.Add(LevelProbes.Sweep(s, new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 12f));
            }
        // At 12 units a second this gives each ball up to 42 units of travel.
        g.RunFor(3.5);
        foreach (var s in sweeps)
        {
            // With no stop entered this yields a default entry at the origin, which could pass the
            // position check, so the Any check has to come first.
            var stop = s.Entered.FirstOrDefault(e => e.layer == GameLayers.TornadoStop);
            Assert.True(s.Entered.Any(e => e.layer == GameLayers.TornadoStop), $"a tornado heading {s.Velocity} never met a stop");
            // It vanishes soon after leaving the field, not far off the map.
            Assert.True(MathF.Abs(stop.at.X - FieldPlan.CenterX) < 10.5f && stop.at.Z > -16 && stop.at.Z < 27, $"the stop was met at {stop.at}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_brings_its_own_light_and_sky(int number)
    {
        using var g = new GameTestRuntime();
        var level = LevelProbes.Build(g, number);
        var theme = level.GetComponent<LevelLook>()!.Theme!;
        // The theme's direction need not have unit length, so it is normalised before the
        // comparison with the live lighting.
        Assert.Equal(Vector3.Normalize(theme.LightDirection), RenderSystem.Current.Lighting.Direction);
        Assert.Equal(theme.Sky, SceneObject.Find(BattleScene.CameraName)!.GetComponent<Camera>()!.BackgroundColor);
    }

    [Fact]
    public void The_three_layouts_differ()
    {
        using var g = new GameTestRuntime();
        var themes = LevelTemplates.Numbers.Select(n => LevelTemplates.Build(n).GetComponent<LevelLook>()!.Theme!).ToList();
        // Counts distinct values: if two levels shared a field the count would be 2 and the test
        // would fail.
        Assert.Equal(3, themes.Select(t => t.Field).Distinct().Count());
        Assert.Equal(3, themes.Select(t => t.Name).Distinct().Count());
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelTemplates.Build(4));
    }
}
