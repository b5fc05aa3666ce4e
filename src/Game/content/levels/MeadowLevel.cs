/*
 * Builds one level's scene tree in a single pass: Build makes a LevelKit from Theme, lets
 * LevelSkeleton lay its share, adds path, river, bridge and props, and returns the kit's root.
 * Loose props go through two Scenery objects, one for the surroundings and one for the open field,
 * each with its own seed and its own record of claimed spots. Order matters: a reservation affects
 * only later placements, and a prop placed early can push out a later one. Because positions,
 * scales and turns come from a seeded sequence, adding or moving a call also changes the random
 * layout after it.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>Level 1: a green meadow cut by a river, crossed by a broad wooden bridge, with farms at both ends.</summary>
public static class MeadowLevel
{
    public static readonly LevelTheme Theme = new()
    {
        Name = "meadow",
        Field = Color.FromHex("#7fcc55"),
        FieldBand = Color.FromHex("#72bf4b"),
        Verge = Color.FromHex("#5fa943"),
        Path = Color.FromHex("#e6d29b"),
        Border = Color.FromHex("#b89a6a"),
        CastleStone = Color.FromHex("#dfd9cb"),
        PedestalStone = Color.FromHex("#b9b3a7"),
        Sky = Color.FromHex("#9fd8f5"),
    };

    /// <summary>
    /// RiverZ is the river's centre line and RiverDepth its extent along z, not a vertical depth:
    /// the water covers z 5.5 to 8.1. Banks, bridge, fence gap and both reservations are worked out
    /// from this pair, so they move together.
    /// </summary>
    public const float RiverZ = 6.8f;
    public const float RiverDepth = 2.6f;

    public static SceneObject Build(string name)
    {
        var kit = new LevelKit(name, Theme);
        LevelSkeleton.Build(kit);
        var f = FieldPlan.Walkable;
        var terrain = kit.Terrain;
        kit.Model(terrain, "path", TerrainMeshes.Path(Theme.Path, 2.6f, 0.8f, f.MinZ - 0.6f, f.MaxZ + 0.6f), Vector3.Zero, material: kit.GroundMaterial);

        // The river runs across the whole map; inside the field a bridge carries the battle over it.
        var water = new Material(ShaderKind.Unlit, Color.White, "river") { MainTexture = TerrainMeshes.WaterTexture(Color.FromHex("#47b8f5"), Color.FromHex("#c4ecff")) };
        var river = kit.Model(terrain, "river", TerrainMeshes.Stream(RiverZ, RiverDepth, LevelSkeleton.MapMinX, LevelSkeleton.MapMaxX), Vector3.Zero, material: water);
        // The river mesh stands still; the current is its texture coordinates sliding along u.
        var flow = river.AddComponent<UVAnimation>();
        flow.uvDefaultTiling = new Vector2(1, 2);
        flow.uvOffsetSpeed = new Vector2(0.12f, 0);
        kit.Model(terrain, "banks", TerrainMeshes.Banks(RiverZ, RiverDepth, LevelSkeleton.MapMinX, LevelSkeleton.MapMaxX, Color.FromHex("#8d6c45")), Vector3.Zero);
        Bridge(kit);

        var s = new Scenery(kit, 101);
        // Gives z 5.2 to 8.4, and Blocked widens that by the prop's own radius. It has to come
        // before the first Row, since spots already handed out are not tested again.
        s.Reserve(new NavRect(LevelSkeleton.MapMinX, RiverZ - RiverDepth / 2 - 0.3f, LevelSkeleton.MapMaxX, RiverZ + RiverDepth / 2 + 0.3f)); // nothing in the water

        var oak = PropMeshes.RoundTree(Color.FromHex("#4faa3e"));
        var birch = PropMeshes.RoundTree(Color.FromHex("#79c24a"));
        var pine = PropMeshes.Pine(Color.FromHex("#2f8a3f"), false);
        var trees = new[] { oak, birch, pine };
        // The line is 46 long, so a step of 2.1 gives 21 intervals and 22 tries, about 2.19 apart.
        // Row claims 1.6 * 0.6 * scale, or 0.86 to 1.30 per tree, so two large neighbours can
        // clash; the later one is dropped and leaves a gap.
        s.Row("tree", trees, new Vector3(-12.6f, 0, -16), new Vector3(-12.6f, 0, 30), 2.1f, 0.6f, 1.6f, 0.9f, 1.35f);
        s.Row("tree", trees, new Vector3(7.6f, 0, -16), new Vector3(7.6f, 0, 30), 2.1f, 0.6f, 1.6f, 0.9f, 1.35f);

        // Fences just outside the field's sides, broken by the bridge.
        var fence = PropMeshes.Fence(2f, PropMeshes.Wood);
        // The fences go straight to the kit: at 0.55 outside the field they would fall within the
        // margin that Scenery keeps clear. Their spots are therefore not recorded, and they use up
        // no random numbers.
        foreach (var x in new[] { f.MinX - 0.55f, f.MaxX + 0.55f })
            for (float z = f.MinZ; z + 2 <= f.MaxZ; z += 2)
            {
                // Skips a segment if any part of z to z + 2 reaches into 5.2 to 8.4. One starting
                // at 3 ends at 5 and stays; one starting at 4 ends at 6 and is left out.
                if (z + 2 > RiverZ - RiverDepth / 2 - 0.3f && z < RiverZ + RiverDepth / 2 + 0.3f) continue;
                kit.Model(s.Parent, "fence", fence, new Vector3(x, 0, z), -90);
            }

        var bush = PropMeshes.Bush(Color.FromHex("#4e9e3c"));
        var flowers = new[] { PropMeshes.Flowers(1, Color.FromHex("#ffe14d"), Color.White), PropMeshes.Flowers(2, Color.FromHex("#ff7ab8"), Color.FromHex("#ffe14d")), PropMeshes.Flowers(3, Color.FromHex("#b28cff"), Color.White) };
        var rock = PropMeshes.Rock(Color.FromHex("#a9a9a2"), 3);
        var tuft = PropMeshes.GrassTuft(Color.FromHex("#5fb443"));
        var sides = new[] { new NavRect(-14.5f, -18, -10.6f, 32), new NavRect(5.6f, -18, 9.5f, 32) };
        foreach (var side in sides)
        {
            // The tree rows run through these strips and have claimed their spots already, so
            // bushes and flowers fill what is left. Ten is an upper limit: Scatter gives up after
            // 120 tries.
            s.Scatter("bush", bush, side, 10, 0.6f);
            s.Scatter("flowers", flowers[0], side, 6, 0.5f, shadow: false);
            s.Scatter("flowers", flowers[1], side, 6, 0.5f, shadow: false);
            for (int i = 0; i < 3; i++)
            {
                var r = s.Place("rock", rock, new Vector3(s.Range(side.MinX, side.MaxX), 0, s.Range(-6, 18)), 0.7f, scale: 1.3f);
                // Place returns null when the spot is taken, so there may be fewer than three
                // rocks a side, and a collider is added only where a rock stands.
                if (r != null) s.Obstacle(r, new Vector3(0.9f, 0.7f, 0.9f));
            }
        }
        // The field itself carries only flat things: flowers and grass never get in a soldier's way.
        var field = new NavRect(f.MinX + 0.5f, f.MinZ + 1, f.MaxX - 0.5f, f.MaxZ - 1);
        // Without onField the whole walkable area would be reserved and every spot drawn from the
        // field rectangle refused. The separate seed keeps changes to the field's decor from
        // shifting the props around it.
        var open = new Scenery(kit, 7, "FieldDecor", onField: true);
        open.Reserve(new NavRect(FieldPlan.CenterX - 2.4f, f.MinZ - 1, FieldPlan.CenterX + 2.4f, f.MaxZ + 1)); // the path
        open.Reserve(new NavRect(LevelSkeleton.MapMinX, RiverZ - RiverDepth / 2 - 0.5f, LevelSkeleton.MapMaxX, RiverZ + RiverDepth / 2 + 0.5f));
        FlatScatter(open, flowers, tuft, field);

        Farm(kit, s, true);
        Farm(kit, s, false);

        // Beyond the enemy's castle: a windmill on a hill and a wood.
        var hill = Hill(Color.FromHex("#69b84a"));
        // Hill's ball of radius 0.5 is flattened to 0.4 of its height, so scale 8 makes a mound
        // roughly 8 across and 1.6 high.
        s.Place("hill", hill, new Vector3(-8, 0, 34), 4, scale: 8, shadow: false, force: true);
        s.Place("hill", hill, new Vector3(5, 0, 37), 4, scale: 11, shadow: false, force: true);
        // With force the test for a free spot is skipped, so the null that Place gives for a taken
        // spot cannot occur; the sails need this object as their parent.
        var mill = s.Place("windmill", PropMeshes.WindmillTower(), new Vector3(1.5f, 0, 28.5f), 1.4f, yaw: 200, force: true)!;
        // The offset is in the tower's own space, so the sails follow its yaw of 200. The cap's
        // eave has radius 1.1, and 1.25 holds the hub just in front of it. The sails mesh has its
        // hub at the origin, so turning about z spins it in place.
        kit.Model(mill, "sails", PropMeshes.WindmillSails(), new Vector3(0, 4.3f, -1.25f), 0).AddComponent<EffectRotate>().SpeedZ = 35;
        s.Scatter("tree", oak, new NavRect(-16, 27, 12, 40), 22, 1.2f, 1.0f, 1.6f);
        s.Scatter("tree", pine, new NavRect(-16, 27, 12, 40), 14, 1.2f, 1.0f, 1.6f);
        s.Scatter("tree", oak, new NavRect(-16, -26, 12, -17), 16, 1.2f, 1.0f, 1.6f);
        // For each side, every one of the three trees gets a target of 60 / 3 / 2 = 10 in the
        // inner band and 10 more over the full width.
        s.FarSides("tree", trees, 60, 1.2f);
        s.FarSides("bush", new[] { bush }, 24, 0.6f, 0.8f, 1.3f);
        return kit.Root;
    }

    /// <summary>A low grassy mound, a flattened boulder.</summary>
    internal static Mesh Hill(Color grass) =>
        new MeshBuilder().Append(PropMeshes.Rock(grass, 9, 0.08f), Vector3.Zero, Quaternion.Identity, new Vector3(1, 0.4f, 1)).Build("hill");

    /// <summary>A broad plank bridge across the field's width; dice land on it as on any landing surface.</summary>
    private static void Bridge(LevelKit kit)
    {
        var f = FieldPlan.Walkable;
        // The deck reaches 0.45 past the water on both banks: half is 1.75, so it runs from z 5.05
        // to 8.55.
        float half = RiverDepth / 2 + 0.45f;
        // This invisible box is what dice hit. Its top at 0.04 nearly meets the planks' top at
        // 0.045, so dice appear to rest on the wood; change the two heights together.
        var bridge = kit.SolidBetween(kit.Root, "bridge", GameLayers.LandingSurface, new Vector3(f.MinX, -0.3f, RiverZ - half), new Vector3(f.MaxX, 0.04f, RiverZ + half));
        var mb = new MeshBuilder();
        int planks = 9;
        // Nine planks share 3.5 units, about 0.39 each; the 0.04 taken off each box leaves the
        // gaps between them.
        float w = half * 2 / planks;
        for (int i = 0; i < planks; i++)
            mb.AddBox(new Vector3(FieldPlan.CenterX, 0.02f, RiverZ - half + w * (i + 0.5f)), new Vector3(f.Width + 0.8f, 0.05f, w - 0.04f), i % 2 == 0 ? PropMeshes.Wood : PropMeshes.Wood.Shade(0.9f));
        foreach (var x in new[] { f.MinX - 0.3f, f.MaxX + 0.3f })
        {
            mb.AddBox(new Vector3(x, 0.5f, RiverZ), new Vector3(0.14f, 0.1f, half * 2), PropMeshes.DarkWood);
            // Four posts, inset 0.1 from the ends, have three spaces of (3.5 - 0.2) / 3 = 1.1
            // between them: z 5.15, 6.25, 7.35 and 8.45.
            for (int k = 0; k < 4; k++)
                mb.AddBox(new Vector3(x, 0.3f, RiverZ - half + 0.1f + k * (half * 2 - 0.2f) / 3), new Vector3(0.18f, 0.6f, 0.18f), PropMeshes.DarkWood);
        }
        // Mesh positions are in world units; the collider's object sits at the box centre.
        var centre = bridge.Transform.LocalPosition;
        kit.Model(bridge, "deck", mb.Build("bridge"), -centre, shadow: false);
    }

    /// <summary>Blossoms and tufts on the open field, off the path; flat, so no soldier walks round them.</summary>
    internal static void FlatScatter(Scenery open, Mesh[] flowers, Mesh tuft, NavRect field, int count = 60)
    {
        // The count is of tries, not of props: a blocked spot is not retried. At 60, every third
        // try is a tuft, so 20 are tufts and 40 flowers.
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(open.Range(field.MinX, field.MaxX), 0, open.Range(field.MinZ, field.MaxZ));
            var mesh = i % 3 == 0 ? tuft : flowers[i % flowers.Length];
            open.Place(i % 3 == 0 ? "tuft" : "flowers", mesh, at, 0.4f, scale: open.Range(0.7f, 1.1f), shadow: false);
        }
    }

    /// <summary>A little farm behind each castle: hay, barrels and the side's tents.</summary>
    private static void Farm(LevelKit kit, Scenery s, bool player)
    {
        var team = player ? LevelSkeleton.Blue : LevelSkeleton.Red;
        var tent = PropMeshes.Tent(Color.Lerp(team, Color.White, 0.25f));
        var hay = PropMeshes.HayBale();
        var barrel = PropMeshes.Barrel();
        // Positions are written for the player's end and mirrored for the enemy's, with yaw turned
        // by 180 to match, so one list serves both farms.
        Vector3 P(float x, float z) => player ? new Vector3(x, 0, z) : FieldPlan.Mirror(new Vector3(x, 0, z));
        float yaw = player ? 0 : 180;
        // Tents, hay and barrels are not forced, so one is silently left out if an earlier tree,
        // bush or rock has claimed its spot.
        s.Place("tent", tent, P(-9.3f, -11.5f), 1.2f, yaw + 15);
        s.Place("tent", tent, P(-9.0f, -14.2f), 1.2f, yaw - 10);
        s.Place("tent", tent, P(5.6f, -14.5f), 1.2f, yaw + 5);
        s.Place("hay", hay, P(7.0f, -11.0f), 0.6f);
        s.Place("hay", hay, P(6.6f, -12.4f), 0.6f);
        s.Place("barrel", barrel, P(-7.4f, -13.6f), 0.4f);
        s.Place("barrel", barrel, P(-7.0f, -12.9f), 0.4f);
        var fence = PropMeshes.Fence(2f, PropMeshes.Wood);
        // Segments are 2 long and start 2 apart, so the six join into one run, x -8.5 to 3.5 at
        // the player's end. Force keeps the run whole where a spot is already claimed.
        for (int i = 0; i < 6; i++) s.Place("fence", fence, P(-8.5f + i * 2, -16.6f), 0.1f, yaw, force: true);
    }
}
