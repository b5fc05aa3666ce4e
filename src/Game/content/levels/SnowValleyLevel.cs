/*
 * Assembles a winter level in one pass and returns the root of its scene tree. Build lays the
 * skeleton, path, frozen stream and pond first, then fills the surroundings through one seeded
 * Scenery and the open field through another. Drawn ice and solid ice are separate objects, so a
 * change to one must be repeated in the other. Hand-placed props come after the random ones near
 * the field and can lose their spots to them, while the mountains are forced in and then claim
 * ground that the last pine woods must avoid.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>Level 3: a snowy valley under white peaks, a frozen stream across the field, snowy pines and snowmen.</summary>
public static class SnowValleyLevel
{
    /// <summary>
    /// Besides surface colours this theme sets the lighting. Blue is the strongest channel in the
    /// light, both ambients and the shadow, which gives the near-white ground a cold shade.
    /// </summary>
    public static readonly LevelTheme Theme = new()
    {
        Name = "snow valley",
        Field = Color.FromHex("#d9e3ef"),
        FieldBand = Color.FromHex("#cfdbea"),
        Verge = Color.FromHex("#f2f6fb"),
        Path = Color.FromHex("#bccbdf"),
        Border = Color.FromHex("#6d83a3"),
        CastleStone = Color.FromHex("#bcc4d0"),
        PedestalStone = Color.FromHex("#97a2b2"),
        Sky = Color.FromHex("#cfe3f5"),
        LightDirection = new Vector3(0.35f, -0.85f, 0.4f),
        LightColor = new Color(0.95f, 0.96f, 1f),
        LightIntensity = 0.7f,
        SkyAmbient = new Color(0.62f, 0.68f, 0.8f),
        GroundAmbient = new Color(0.4f, 0.42f, 0.5f),
        ShadowColor = new Color(0.15f, 0.22f, 0.4f, 0.3f),
    };

    /// <summary>
    /// Centre line and extent along z, so the ice covers z 3.2 to 5.2. The mesh, banks, solid ice
    /// and both reservations all derive from these two values.
    /// </summary>
    public const float StreamZ = 4.2f;
    public const float StreamDepth = 2.0f;

    public static SceneObject Build(string name)
    {
        var kit = new LevelKit(name, Theme);
        LevelSkeleton.Build(kit);
        var f = FieldPlan.Walkable;
        var terrain = kit.Terrain;
        var groundMat = kit.GroundMaterial;
        kit.Model(terrain, "path", TerrainMeshes.Path(Theme.Path, 2.2f, 0.6f, f.MinZ - 0.6f, f.MaxZ + 0.6f), Vector3.Zero, material: groundMat);

        // The stream is frozen: outside the field it is just ice; across the field the ice is a landing surface.
        var ice = new Material(ShaderKind.Lit, Color.White, "ice") { MainTexture = TerrainMeshes.WaterTexture(Color.FromHex("#bfe3f7"), Color.FromHex("#f2fbff"), ice: true) };
        kit.Model(terrain, "stream", TerrainMeshes.Stream(StreamZ, StreamDepth, LevelSkeleton.MapMinX, LevelSkeleton.MapMaxX), Vector3.Zero, material: ice);
        // Rim and pond share a centre. The rim is built with 1.85 against the pond's 1.6, so a
        // ring stays visible, and its 0.011 against 0.012 keeps it just beneath the ice instead of
        // flickering through it.
        kit.Model(terrain, "pond rim", TerrainMeshes.Patch(Color.FromHex("#b9cde6"), 1.85f, 4, 0.011f), new Vector3(-7.2f, 0, 12.4f));
        kit.Model(terrain, "banks", TerrainMeshes.Banks(StreamZ, StreamDepth, LevelSkeleton.MapMinX, LevelSkeleton.MapMaxX, Color.FromHex("#ffffff")), Vector3.Zero);
        // Solid only between the field's sides, though the stream is drawn across the whole map.
        // The top, at 0.014, is almost level with the ground, so dice land on the ice without a
        // visible step.
        kit.SolidBetween(kit.Root, "ice", GameLayers.LandingSurface, new Vector3(f.MinX, -0.3f, StreamZ - StreamDepth / 2), new Vector3(f.MaxX, 0.014f, StreamZ + StreamDepth / 2));
        var pond = new Material(ShaderKind.Lit, Color.White, "pond") { MainTexture = TerrainMeshes.WaterTexture(Color.FromHex("#9fd3f2"), Color.FromHex("#e6f7ff"), ice: true) };
        kit.Model(terrain, "pond", TerrainMeshes.Patch(Color.White, 1.6f, 4, 0.012f), new Vector3(-7.2f, 0, 12.4f), material: pond);
        // A square of half-width 1.2 around the pond's centre stands in for the round ice, its top
        // at the pond's own 0.012. Moving the pond means changing this box, both patches and the
        // field reservation below.
        kit.SolidBetween(kit.Root, "pond ice", GameLayers.LandingSurface, new Vector3(-8.4f, -0.3f, 11.2f), new Vector3(-6.0f, 0.012f, 13.6f));

        var s = new Scenery(kit, 303);
        s.Reserve(new NavRect(LevelSkeleton.MapMinX, StreamZ - StreamDepth / 2 - 0.3f, LevelSkeleton.MapMaxX, StreamZ + StreamDepth / 2 + 0.3f));
        var pine = PropMeshes.Pine(Color.FromHex("#2e7d4f"), true);
        var darkPine = PropMeshes.Pine(Color.FromHex("#21633f"), true);
        var bare = PropMeshes.DeadTree(Color.FromHex("#6e5a4a"));
        // Pine is listed twice, so a random pick takes it two times in three.
        var trees = new[] { pine, darkPine, pine };
        // 49 units at a step of 1.8 make 27 intervals, hence 28 tries. Each pine claims 1.4 * 0.6
        // * scale, 0.84 to 1.26, so close neighbours may be skipped.
        s.Row("pine", trees, new Vector3(-12.5f, 0, -18), new Vector3(-12.5f, 0, 31), 1.8f, 0.6f, 1.4f, 1.0f, 1.5f);
        s.Row("pine", trees, new Vector3(7.5f, 0, -18), new Vector3(7.5f, 0, 31), 1.8f, 0.6f, 1.4f, 1.0f, 1.5f);

        var drift = Drift();
        var rock = SnowyRock();
        // Strips one unit wide between each pine row and the field. They are narrow, so drifts,
        // rocks and bare trees compete for room, and those placed first win.
        var sides = new[] { new NavRect(-11.6f, -18, -10.6f, 32), new NavRect(5.6f, -18, 6.6f, 32) };
        foreach (var side in sides)
        {
            s.Scatter("drift", drift, side, 8, 0.6f, 0.8f, 1.4f, shadow: false);
            for (int i = 0; i < 4; i++)
            {
                // The scale is drawn before Place tests the spot, but the random yaw only after it
                // passes, so a refused rock uses one number fewer. Shifting one prop can therefore
                // alter all the random ones after it.
                var r = s.Place("rock", rock, new Vector3(s.Range(side.MinX, side.MaxX), 0, s.Range(-7, 19)), 0.6f, scale: s.Range(1.1f, 1.6f));
                if (r != null) s.Obstacle(r, new Vector3(0.8f, 0.6f, 0.8f));
            }
            s.Scatter("bare tree", bare, side, 2, 0.6f);
        }

        // Footprints of snow on the open field: small drifts only, flat enough to walk over.
        var open = new Scenery(kit, 13, "FieldDecor", onField: true);
        open.Reserve(new NavRect(FieldPlan.CenterX - 2.4f, f.MinZ - 1, FieldPlan.CenterX + 2.4f, f.MaxZ + 1));
        open.Reserve(new NavRect(LevelSkeleton.MapMinX, StreamZ - StreamDepth / 2 - 0.4f, LevelSkeleton.MapMaxX, StreamZ + StreamDepth / 2 + 0.4f));
        // The pond's centre plus and minus 1.6, which keeps snow patches off its ice.
        open.Reserve(new NavRect(-8.8f, 10.8f, -5.6f, 14f));
        var shadowPatch = TerrainMeshes.Patch(Color.FromHex("#e8eef6"), 0.7f, 2, 0.007f);
        for (int i = 0; i < 26; i++)
        {
            var at = new Vector3(open.Range(f.MinX + 0.5f, f.MaxX - 0.5f), 0, open.Range(f.MinZ + 1, f.MaxZ - 1));
            // A patch claims 0.8 times its scale, slightly more than the 0.7 it is built with, so
            // patches keep apart. Refused spots are not retried, making 26 the upper limit.
            open.Place("snow patch", shadowPatch, at, 0.8f, scale: open.Range(0.7f, 1.4f), shadow: false, material: groundMat);
        }

        var snowman = PropMeshes.Snowman();
        // Not forced: if a drift, rock or bare tree already claims the spot, no snowman appears
        // and nothing reports it. The fixed yaw draws no random number.
        s.Place("snowman", snowman, new Vector3(-9.2f, 0, -11.8f), 0.6f, yaw: 20);
        s.Place("snowman", snowman, new Vector3(6.4f, 0, -13.6f), 0.6f, yaw: -25);
        s.Place("snowman", snowman, FieldPlan.Mirror(new Vector3(6.6f, 0, -13.2f)), 0.6f, yaw: 200);
        var tent = PropMeshes.Tent(Color.Lerp(LevelSkeleton.Blue, Color.White, 0.3f));
        var redTent = PropMeshes.Tent(Color.Lerp(LevelSkeleton.Red, Color.White, 0.3f));
        s.Place("tent", tent, new Vector3(-9.0f, 0, -14.6f), 1.2f, yaw: 10);
        // The same spot as the blue tent, mirrored to the enemy's end, with yaw 10 turned by 180
        // to 190.
        s.Place("tent", redTent, FieldPlan.Mirror(new Vector3(-9.0f, 0, -14.6f)), 1.2f, yaw: 190);
        s.Place("tent", redTent, FieldPlan.Mirror(new Vector3(6.0f, 0, -11.2f)), 1.2f, yaw: 170);

        // White peaks over the enemy's end, a pine wood behind the player's.
        var peak = PropMeshes.Mountain(Color.FromHex("#8f9db3"), PropMeshes.Snow, 7, 11);
        var low = PropMeshes.Mountain(Color.FromHex("#a7b4c7"), PropMeshes.Snow, 5, 7);
        // Force is needed because the mountains' claims overlap: this peak and the low one at (-2,
        // 33) are about 9.4 apart but claim 6 + 4 = 10. Each claim is smaller than the cone's
        // base, 6 against 7 here, so pines may stand on the lower slopes.
        s.Place("mountain", peak, new Vector3(-10, 0, 38), 6, yaw: 10, force: true);
        s.Place("mountain", peak, new Vector3(6, 0, 40), 6, yaw: 40, scale: 1.2f, force: true);
        s.Place("mountain", low, new Vector3(-2, 0, 33), 4, yaw: 70, force: true);
        s.Place("mountain", low, new Vector3(12, 0, 32), 4, yaw: 5, force: true);
        s.Place("mountain", low, new Vector3(-17, 0, 31), 4, yaw: 25, force: true);
        // Must follow the mountains, whose claims keep these pines from growing deep inside them.
        s.Scatter("pine", pine, new NavRect(-16, 25.5f, 12, 31), 16, 1.0f, 1.0f, 1.6f);
        s.Scatter("pine", darkPine, new NavRect(-16, -26, 12, -16), 22, 1.0f, 1.0f, 1.6f);
        // The list holds pine twice, so each side aims for 40 of it and 20 dark ones: 60 / 3 / 2 =
        // 10 per entry in each of two bands.
        s.FarSides("pine", trees, 60, 1.1f, 1.0f, 1.6f);
        // Rocks out here get no Obstacle, so they are only for show.
        s.FarSides("drift", new[] { drift, rock }, 24, 0.6f, 0.8f, 1.4f);
        return kit.Root;
    }

    /// <summary>A low snowdrift: overlapping flattened balls.</summary>
    private static Mesh Drift()
    {
        var mb = new MeshBuilder();
        // The balls are centred at ground level, so their lower halves are buried. Flattening
        // leaves this one 0.6 * 0.35 = 0.21 high and the next 0.45 * 0.4 = 0.18.
        mb.Append(Primitives.Sphere(0.6f, 1), Vector3.Zero, Quaternion.Identity, new Vector3(1.2f, 0.35f, 0.9f), PropMeshes.Snow);
        mb.Append(Primitives.Sphere(0.45f, 1), new Vector3(0.5f, 0, 0.2f), Quaternion.Identity, new Vector3(1f, 0.4f, 1f), PropMeshes.Snow.Shade(0.97f));
        return mb.Build("snowdrift");
    }

    /// <summary>A grey boulder with snow on its crown.</summary>
    private static Mesh SnowyRock()
    {
        var mb = new MeshBuilder();
        // Boulder and snow go into one mesh, so a single Place gives both the same yaw and scale.
        // The fixed seed of 5 makes the same boulder on every launch.
        mb.Append(PropMeshes.Rock(Color.FromHex("#8a93a3"), 5), Vector3.Zero);
        mb.Append(Primitives.Sphere(0.36f, 1), new Vector3(0, 0.32f, 0), Quaternion.Identity, new Vector3(1, 0.35f, 1), PropMeshes.Snow);
        return mb.Build("snowy rock");
    }
}
