/*
 * Builds the canyon level as one tree of scene objects and returns its root. Build lays the shared
 * skeleton first, then the path and wash, the landing slabs, the scenery along the sides, small
 * decor on the field, both camps and the distant buttes. Slabs and Camp add to the kit they are
 * given and return nothing. Pebble positions come from a generator with a fixed seed, so adding,
 * removing or reordering a draw moves every later pebble.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>Level 2: a desert canyon between red rock walls, a dry wash across the middle, flat sandstone slabs and cacti.</summary>
public static class CanyonLevel
{
    public static readonly LevelTheme Theme = new()
    {
        Name = "canyon",
        Field = Color.FromHex("#f0cf8e"),
        FieldBand = Color.FromHex("#e8c482"),
        Verge = Color.FromHex("#dcac6b"),
        Path = Color.FromHex("#f7e2b2"),
        Border = Color.FromHex("#b5764a"),
        CastleStone = Color.FromHex("#eedcbf"),
        PedestalStone = Color.FromHex("#c9a27a"),
        Sky = Color.FromHex("#ffd8a0"),
        LightDirection = new Vector3(0.5f, -0.78f, 0.3f),
        LightColor = new Color(1f, 0.9f, 0.74f),
        LightIntensity = 0.85f,
        SkyAmbient = new Color(0.66f, 0.62f, 0.6f),
        GroundAmbient = new Color(0.5f, 0.38f, 0.3f),
        ShadowColor = new Color(0.25f, 0.1f, 0.05f, 0.34f),
    };

    /// <summary>
    /// Centre line of the wash along z. The stream mesh and its pebbles both use it, so changing it
    /// moves them together.
    /// </summary>
    public const float WashZ = 7.2f;

    public static SceneObject Build(string name)
    {
        var kit = new LevelKit(name, Theme);
        LevelSkeleton.Build(kit);
        var f = FieldPlan.Walkable;
        var terrain = kit.Terrain;
        var groundMat = kit.GroundMaterial;
        // The path runs 0.6 past the walkable field at both ends and shares the ground material;
        // the wash below needs its own material because it carries a speckle texture.
        kit.Model(terrain, "path", TerrainMeshes.Path(Theme.Path, 2.4f, 1.1f, f.MinZ - 0.6f, f.MaxZ + 0.6f), Vector3.Zero, material: groundMat);

        // A dry wash winds across the map: darker sand with pebbles in it.
        var wash = Color.FromHex("#d4a767");
        kit.Model(terrain, "wash", TerrainMeshes.Stream(WashZ, 2.2f, LevelSkeleton.MapMinX, LevelSkeleton.MapMaxX, 0.01f), Vector3.Zero, material: new Material(ShaderKind.Lit, wash, "wash") { MainTexture = TerrainMeshes.Speckles(5, 0.2f) });
        var pebble = PropMeshes.Rock(Color.FromHex("#b48a5c"), 11, 0.3f);
        var rng = new Random(23);
        var pebbles = kit.Group("pebbles", terrain);
        for (int i = 0; i < 46; i++)
        {
            // Draws run in argument order: x, z, yaw, then scale. Pebbles land at x from -14 to 10
            // and z within 1 of WashZ (6.2 to 8.2), scaled 0.14 to 0.3.
            var at = new Vector3(-14 + (float)rng.NextDouble() * 24, 0, WashZ - 1 + (float)rng.NextDouble() * 2);
            kit.Model(pebbles, "pebble", pebble, at, (float)rng.NextDouble() * 360, 0.14f + (float)rng.NextDouble() * 0.16f);
        }

        Slabs(kit);

        var s = new Scenery(kit, 202);
        var red = Color.FromHex("#c8623c");
        var band = Color.FromHex("#e08a52");
        // Three shared meshes serve the walls and the end rows. The walls step z by 4.2 from -22
        // to 32.6, which gives 14 cliffs a side.
        var butte = new[] { PropMeshes.Butte(red, band, 2.6f, 6f, 1), PropMeshes.Butte(red.Shade(0.92f), band, 3.2f, 7.5f, 2), PropMeshes.Butte(band, red, 2.2f, 4.5f, 3) };
        // Canyon walls along both sides, partly inside the view.
        foreach (var x in new[] { -14.2f, 9.2f })
            for (float z = -22; z < 34; z += 4.2f)
                s.Place("cliff", butte[s.Rng.Next(butte.Length)], new Vector3(x + s.Range(-0.8f, 0.8f), 0, z + s.Range(-0.8f, 0.8f)), 2.2f, scale: s.Range(0.9f, 1.25f), force: true);

        var cactus = PropMeshes.Cactus(Color.FromHex("#4f9a4a"));
        var rock = PropMeshes.Rock(Color.FromHex("#c27a4d"), 4);
        var pale = PropMeshes.Rock(Color.FromHex("#d9b58a"), 8);
        var dead = PropMeshes.DeadTree(Color.FromHex("#8a6a4a"));
        var tuft = PropMeshes.GrassTuft(Color.FromHex("#b9b05a"));
        // Two strips 1.8 wide, just inside the cliff lines and, like them, symmetric about x =
        // -2.5.
        var sides = new[] { new NavRect(-12.4f, -18, -10.6f, 32), new NavRect(5.6f, -18, 7.4f, 32) };
        foreach (var side in sides)
        {
            s.Scatter("cactus", cactus, side, 7, 0.5f, 0.8f, 1.3f);
            s.Scatter("tuft", tuft, side, 10, 0.3f, 0.8f, 1.4f, shadow: false);
            for (int i = 0; i < 4; i++)
            {
                // Rocks keep to z from -7 to 19, a shorter stretch than the strip the scatter
                // calls use.
                var r = s.Place("rock", i % 2 == 0 ? rock : pale, new Vector3(s.Range(side.MinX, side.MaxX), 0, s.Range(-7, 19)), 0.6f, scale: s.Range(1.1f, 1.7f));
                // Place can return null, so only a rock that was really put down gets an obstacle.
                if (r != null) s.Obstacle(r, new Vector3(0.8f, 0.6f, 0.8f));
            }
            s.Scatter("dead tree", dead, side, 2, 0.6f);
        }

        // Open ground: only tufts of dry grass and small stones, never in a soldier's way.
        var open = new Scenery(kit, 9, "FieldDecor", onField: true);
        // The middle strip, 5.6 wide, is reserved before the loop because a later reservation
        // could not affect pieces already placed.
        open.Reserve(new NavRect(FieldPlan.CenterX - 2.8f, f.MinZ - 1, FieldPlan.CenterX + 2.8f, f.MaxZ + 1));
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(open.Range(f.MinX + 0.5f, f.MaxX - 0.5f), 0, open.Range(f.MinZ + 1, f.MaxZ - 1));
            // Even turns give tufts and odd turns pebbles, 20 tries of each. The pebble mesh is
            // the one from the wash, hence its much smaller scale.
            open.Place(i % 2 == 0 ? "tuft" : "pebble", i % 2 == 0 ? tuft : pebble, at, 0.4f, scale: i % 2 == 0 ? open.Range(0.6f, 1f) : open.Range(0.12f, 0.2f), shadow: false);
        }

        Camp(kit, s, true);
        Camp(kit, s, false);

        // The far end of the canyon: a wall of buttes beyond the enemy's castle, more behind the player's.
        for (int i = 0; i < 7; i++)
            s.Place("butte", butte[i % butte.Length], new Vector3(-15 + i * 4.4f + s.Range(-1, 1), 0, 31 + s.Range(0, 5)), 2.5f, scale: s.Range(1.3f, 1.9f), force: true);
        // Starting one mesh further on keeps this row from repeating the far row's order: 1, 2, 0
        // against 0, 1, 2.
        for (int i = 0; i < 7; i++)
            s.Place("butte", butte[(i + 1) % butte.Length], new Vector3(-15 + i * 4.4f + s.Range(-1, 1), 0, -21 - s.Range(0, 4)), 2.5f, scale: s.Range(0.9f, 1.3f), force: true);
        s.FarSides("butte", butte, 18, 2.5f, 0.9f, 1.6f);
        s.FarSides("cactus", new[] { cactus, dead }, 24, 0.6f, 0.8f, 1.3f);
        return kit.Root;
    }

    /// <summary>
    /// Flat sandstone slabs in the field, flush with the sand: dice land on them as on the ground.
    /// Each is drawn as a weathered stone with a dark rim, inside its square collision box.
    /// </summary>
    private static void Slabs(LevelKit kit)
    {
        var group = kit.Group("Slabs");
        var stone = Color.FromHex("#c99b6a");
        var joint = Color.FromHex("#9a6d45");
        int seed = 31;
        foreach (var (x, z, w, d) in new[] { (-7.2f, 1.5f, 2.4f, 1.8f), (1.6f, 11.8f, 2.2f, 2.0f), (-6.4f, 13.6f, 1.8f, 1.4f), (2.2f, -3.6f, 1.6f, 1.4f) })
        {
            // Each tuple is centre x, centre z, width and depth. The first gives a box from x -8.4
            // to -6.0 and z 0.6 to 2.4, with its top only 0.03 above zero.
            var slab = kit.SolidBetween(group, "slab", GameLayers.LandingSurface, new Vector3(x - w / 2, -0.3f, z - d / 2), new Vector3(x + w / 2, 0.03f, z + d / 2));
            var mb = new MeshBuilder();
            // One broad stone, a rough outline on a darker joint, split by a crack.
            const int n = 1;
            // With n at 1 the single cell spans the whole width and its centre falls at x = 0.
            float cell = w / n;
            for (int i = 0; i < n; i++)
            {
                var at = new Vector3(-w / 2 + cell * (i + 0.5f), 0, 0);
                // The patch is sized by the shorter side, then stretched to the slab's
                // proportions. For 2.4 by 1.8, r is 0.9 and the joint is scaled 1.4 in x and 0.98
                // in z; the stone's smaller factors leave the joint showing as a rim.
                float r = MathF.Min(cell, d) * 0.5f;
                mb.Append(TerrainMeshes.Patch(joint, r * 1.02f, seed, 0.012f), Matrix4x4.CreateScale(cell / (2 * r) * 1.05f, 1, d / (2 * r) * 0.98f) * Matrix4x4.CreateTranslation(at));
                mb.Append(TerrainMeshes.Patch(stone.Shade(1f - 0.05f * (i % 2)), r * 0.9f, seed + 1, 0.02f), Matrix4x4.CreateScale(cell / (2 * r) * 1.0f, 1, d / (2 * r) * 0.9f) * Matrix4x4.CreateTranslation(at));
                // Each stone uses two seeds, seed and seed + 1, so a step of 2 gives every slab
                // its own outlines: 31 and 32, then 33 and 34.
                seed += 2;
            }
            // The crack spans heights 0.022 to 0.026, staying under the collision box's top at
            // 0.03.
            mb.AddBox(new Vector3(w * 0.12f, 0.024f, 0), new Vector3(0.05f, 0.004f, d * 0.7f), joint);
            // The offset cancels the slab's own local height, so the mesh's heights count from the
            // group's level and not from the box's position.
            kit.Model(slab, "stone", mb.Build("slab"), new Vector3(0, -slab.Transform.LocalPosition.Y, 0), material: kit.GroundMaterial);
        }
    }

    /// <summary>A desert camp behind each castle: tents in the side's colour, barrels and a campfire ring.</summary>
    private static void Camp(LevelKit kit, Scenery s, bool player)
    {
        var team = player ? LevelSkeleton.Blue : LevelSkeleton.Red;
        var tent = PropMeshes.Tent(Color.Lerp(team, Color.FromHex("#f3e3c2"), 0.35f));
        var barrel = PropMeshes.Barrel();
        var stone = PropMeshes.Rock(Color.FromHex("#9c8a78"), 12);
        // Camp positions are written once for the player's end; the enemy's are mirrored, and yaw
        // gains 180 to turn the tents round as well.
        Vector3 P(float x, float z) => player ? new Vector3(x, 0, z) : FieldPlan.Mirror(new Vector3(x, 0, z));
        float yaw = player ? 0 : 180;
        s.Place("tent", tent, P(-9.2f, -11.8f), 1.2f, yaw + 20);
        s.Place("tent", tent, P(6.2f, -14.6f), 1.2f, yaw - 15);
        s.Place("barrel", barrel, P(-7.5f, -13.8f), 0.4f);
        s.Place("barrel", barrel, P(7.2f, -12.0f), 0.4f);
        // The fire's centre is already mirrored here, so the offsets below are added directly and
        // must not go through P again.
        var fire = P(-9.0f, -15.0f);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.PI * 2 / 7;
            // Seven stones at radius 0.55 stand about 0.48 apart.
            s.Place("fire stone", stone, fire + new Vector3(MathF.Cos(a) * 0.55f, 0, MathF.Sin(a) * 0.55f), 0.1f, scale: 0.3f, force: true);
        }
        // The cone is 0.5 tall and centred on its position, so raising it 0.25 rests its base on
        // the ground.
        s.Place("embers", Primitives.Cone(0.3f, 0.5f, 6, Color.FromHex("#ff8a2a")), fire + new Vector3(0, 0.25f, 0), 0.1f, shadow: false, force: true);
    }
}
