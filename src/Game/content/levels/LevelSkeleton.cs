using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Rendering.Textures;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The parts every level has, whatever it looks like: the ground and its walkable surface, the
/// out-of-field volumes, the tornado stops, both castles, the launcher sockets with their
/// cool-down rings, the aim curves and markers, the spawn groups, the army containers and the
/// trap area. The battle controller finds them by name; layouts only add scenery.
/// </summary>
public static class LevelSkeleton
{
    /// <summary>
    /// How far the ground, the streams and the scenery reach across: far enough that the widest
    /// window (21:9, the field its full height) shows the level's land at its sides.
    /// </summary>
    public const float MapMinX = -75, MapMaxX = 70;

    public static readonly Color Blue = Color.FromHex("#2f7bf0");
    public static readonly Color Red = Color.FromHex("#e8452c");
    public static readonly Color LightBlue = Color.FromHex("#9fd2ff");
    public static readonly Color LightRed = Color.FromHex("#ffb4a3");

    /// <summary>Points in each of the player's archer and cavalry groups: the initial count plus the highest count level, with room to spare.</summary>
    public const int LinePointCount = 35;
    public const int SwordsmanPointCount = 16;
    public const int EnemyPointCount = 24;

    public static void Build(LevelKit kit)
    {
        var root = kit.Root;
        root.AddComponent<LevelLook>().Theme = kit.Theme;
        Ground(kit);
        OutOfField(kit);
        TornadoStops(kit);
        Castle(kit, true);
        Castle(kit, false);
        Launcher(kit, true);
        Launcher(kit, false);
        AimLine(kit, "MyLine", LightBlue, Blue);
        AimLine(kit, "NpcLine", LightRed, Red);
        Marker(kit, "endBluePos", Blue, FieldPlan.PlayerLauncher);
        Marker(kit, "endRedPos", Red, FieldPlan.EnemyLauncher);
        SpawnGroups(kit);
        foreach (var name in new[] { "myA", "myS", "myC", "npcA", "npcS", "npcC", "Bsoldiers", "Rsoldiers" })
            kit.Group(name);
        Trap(kit);
    }

    // ---- ground ----

    private static void Ground(LevelKit kit)
    {
        var f = FieldPlan.Walkable;
        var ground = kit.Group("ground");
        ground.Layer = GameLayers.Ground;
        var box = ground.AddComponent<Engine.Physics.BoxCollider>();
        box.Center = new Vector3(f.CenterX, -0.5f, f.CenterZ);
        box.Size = new Vector3(f.Width, 1, f.Depth);
        var surface = ground.AddComponent<NavSurface>().AddRect(f);
        // Soldiers spring up where a die came to rest, at its centre: a big die still puts them on the field.
        surface.VerticalTolerance = 2.5f;

        kit.Model(kit.Terrain, "grass", TerrainMeshes.Ground(kit.Theme, new Vector2(MapMinX, -40), new Vector2(MapMaxX, 75)), Vector3.Zero, material: kit.GroundMaterial);
        kit.Model(kit.Terrain, "border", TerrainMeshes.Border(kit.Theme.Border), Vector3.Zero, material: kit.GroundMaterial);
    }

    /// <summary>
    /// Beyond the field the ground belongs to the out-of-field layer, a hair below the field's
    /// surface: a die that rolls or lands off the field is lost at once, while one resting on the
    /// field with an edge over the line does not touch it. A slab far below catches whatever falls
    /// off the map. Soldiers walking on the field never touch these (their bodies are kinematic;
    /// only a falling soldier meets them).
    /// </summary>
    private static void OutOfField(LevelKit kit)
    {
        var f = FieldPlan.Walkable;
        var group = kit.Group("OutOfField");
        const int L = GameLayers.OutOfField;
        const float far = 80, top = -OutOfFieldDrop;
        kit.SolidBetween(group, "left", L, new Vector3(-far, -1, -far), new Vector3(f.MinX, top, far));
        kit.SolidBetween(group, "right", L, new Vector3(f.MaxX, -1, -far), new Vector3(far, top, far));
        kit.SolidBetween(group, "behindPlayer", L, new Vector3(f.MinX, -1, -far), new Vector3(f.MaxX, top, f.MinZ));
        kit.SolidBetween(group, "behindEnemy", L, new Vector3(f.MinX, -1, f.MaxZ), new Vector3(f.MaxX, top, far));
        kit.SolidBetween(group, "abyss", L, new Vector3(-200, -10, -200), new Vector3(200, -8, 200));
    }

    /// <summary>How far the out-of-field ground lies below the field's.</summary>
    public const float OutOfFieldDrop = 0.08f;

    /// <summary>
    /// Tall thin walls all round, just outside the sides and behind both castles: a tornado that
    /// leaves the field ends in them. Tall, so a die thrown wide strikes one and drops onto the
    /// out-of-field ground instead of coming to rest on top; thin, so there is no top to rest on.
    /// </summary>
    private static void TornadoStops(LevelKit kit)
    {
        var f = FieldPlan.Walkable;
        var group = kit.Group("TornadoStops");
        const int L = GameLayers.TornadoStop;
        const float t = 0.4f, low = -1f, high = 20f;
        float left = f.MinX - FieldPlan.SideStopGap, right = f.MaxX + FieldPlan.SideStopGap;
        float back = FieldPlan.EndStopZBehindPlayer, front = FieldPlan.EndStopZBehindEnemy;
        kit.SolidBetween(group, "left", L, new Vector3(left - t, low, back), new Vector3(left, high, front));
        kit.SolidBetween(group, "right", L, new Vector3(right, low, back), new Vector3(right + t, high, front));
        kit.SolidBetween(group, "behindPlayer", L, new Vector3(left - t, low, back - t), new Vector3(right + t, high, back));
        kit.SolidBetween(group, "behindEnemy", L, new Vector3(left - t, low, front), new Vector3(right + t, high, front + t));
    }

    // ---- castles and launchers ----

    private static void Castle(LevelKit kit, bool player)
    {
        var team = player ? Blue : Red;
        var parent = kit.Group(player ? "BlueTawer" : "RedTawer", null, player ? FieldPlan.PlayerCastle : FieldPlan.EnemyCastle, player ? 0 : 180);
        kit.Model(parent, "ruins", CastleModel.Ruins(kit.Theme.CastleStone, team), Vector3.Zero);
        var castle = kit.Group(player ? "tawer_B" : "tawer_R", parent);
        castle.Layer = player ? GameLayers.PlayerCastle : GameLayers.EnemyCastle;
        var box = castle.AddComponent<Engine.Physics.BoxCollider>();
        box.Center = CastleModel.ColliderCenter;
        box.Size = CastleModel.ColliderSize;
        var model = kit.Model(castle, "model", CastleModel.Build(team, kit.Theme.CastleStone), Vector3.Zero, shadow: true);
        model.GetComponent<MeshRenderer>()!.ShadowRadius = 5.2f;
        // The castle's top is off the field: a die that lands up there is lost rather than making soldiers on the roof.
        var roof = kit.Group("roof", parent, CastleModel.ColliderCenter + new Vector3(0, CastleModel.ColliderSize.Y / 2 + 0.05f, 0));
        roof.Layer = GameLayers.OutOfField;
        roof.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(CastleModel.ColliderSize.X, 0.1f, CastleModel.ColliderSize.Z);
    }

    /// <summary>
    /// A launcher socket in the castle's courtyard: its first child places the launcher on top of
    /// the launch tower ("Pedestal"), whose child "cd" is the cool-down ring round the launcher's
    /// foot. The tower has no collider: the castle's own boxes below it stop dice.
    /// </summary>
    private static void Launcher(LevelKit kit, bool player)
    {
        var team = player ? Blue : Red;
        var socket = kit.Group(player ? "Btou" : "Rtou", null, player ? FieldPlan.PlayerLauncher : FieldPlan.EnemyLauncher, player ? 0 : 180);
        kit.Group("cannon", socket, new Vector3(0, FieldPlan.PedestalHeight, 0));
        var pedestal = kit.Model(socket, "Pedestal", MarkerMeshes.Pedestal(kit.Theme.PedestalStone, team), Vector3.Zero, shadow: true);
        var gauge = new Material(ShaderKind.RadialFill, team.Shade(1.1f), player ? "my cd" : "npc cd");
        gauge.SetColor(Material.EmptyColorProperty, new Color(0.08f, 0.1f, 0.16f, 0.55f));
        kit.Model(pedestal, "cd", MarkerMeshes.Ring(FieldPlan.PedestalRadius - 0.5f, FieldPlan.PedestalRadius - 0.08f), new Vector3(0, FieldPlan.PedestalHeight + 0.015f, 0), material: gauge);
    }

    // ---- aiming ----

    private static void AimLine(LevelKit kit, string name, Color start, Color end)
    {
        var o = kit.Group(name);
        var line = o.AddComponent<LineRenderer>();
        line.StartWidth = 0.34f;
        line.EndWidth = 0.2f;
        line.StartColor = start;
        line.EndColor = end;
        line.UseWorldSpace = true;
        line.TextureMode = LineTextureMode.Tile;
        line.TileLength = 0.9f;
        line.SharedMaterial = new Material(ShaderKind.Unlit, name + " dashes") { MainTexture = DashTexture() };
    }

    /// <summary>The aim marker: it moves at <see cref="FieldPlan.MarkerHeight"/>, a pin where it is and a sight ring on the ground under it.</summary>
    private static void Marker(LevelKit kit, string name, Color team, Vector3 at)
    {
        var marker = kit.Group(name, null, new Vector3(at.X, FieldPlan.MarkerHeight, at.Z));
        var ringMat = new Material(ShaderKind.Unlit, team.WithAlpha(0.9f), name + " ring");
        kit.Model(marker, "ring", MarkerMeshes.TargetRing(Color.White), new Vector3(0, 0.06f - FieldPlan.MarkerHeight, 0), material: ringMat);
        kit.Model(marker, "pin", MarkerMeshes.MarkerPin(team), new Vector3(0, -0.1f, 0), shadow: true);
    }

    private static Texture DashTexture()
    {
        var c = new Canvas2D(32, 16);
        c.RoundedRect(1, 1, 22, 14, 7, new Color(0.1f, 0.12f, 0.2f, 0.55f));
        c.RoundedRect(3, 3, 18, 10, 5, Color.White);
        var t = c.ToTexture("dash");
        t.Wrap = TextureWrap.Repeat;
        return t;
    }

    // ---- armies ----

    /// <summary>
    /// Spawn points in formation: the player's archers at the back, swordsmen in the middle,
    /// cavalry in front, each line filled from the middle outward so a small army stands
    /// centred; the enemy's points scattered over its half, facing the player.
    /// </summary>
    private static void SpawnGroups(LevelKit kit)
    {
        Line(kit, kit.Group("MyArcherList"), new[] { -5.1f, -4.1f, -3.1f }, LinePointCount, 1.2f, 0);
        Line(kit, kit.Group("MySwordsmanList"), new[] { -1.9f, -1.0f }, SwordsmanPointCount, 1.45f, 0, stagger: true);
        Line(kit, kit.Group("MyCavalryList"), new[] { 0.2f, 1.6f, 3.0f }, LinePointCount, 1.2f, 0);

        var npc = kit.Group("NpcArcherList");
        var rows = new[] { 10.8f, 12.6f, 14.4f, 16.2f };
        for (int i = 0; i < EnemyPointCount; i++)
        {
            int row = i % rows.Length, col = i / rows.Length;
            float x = FieldPlan.CenterX - 6f + col * 2.3f + (row % 2 == 0 ? 0 : 1.15f);
            kit.Group("point" + i, npc, new Vector3(x, 0, rows[row]), 180);
        }
        // Looked up by the controller but never used: a short line each, mirrored from the player's.
        Line(kit, kit.Group("NpcSwordsmanList"), new[] { FieldPlan.Mirror(new Vector3(0, 0, -1.9f)).Z }, 8, 1.45f, 180);
        Line(kit, kit.Group("NpcCavalryList"), new[] { FieldPlan.Mirror(new Vector3(0, 0, 0.2f)).Z }, 8, 1.2f, 180);
    }

    private static void Line(LevelKit kit, SceneObject group, float[] rows, int count, float spacing, float yaw, bool stagger = false)
    {
        int perRow = (count + rows.Length - 1) / rows.Length;
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, k = i % perRow;
            // 0, +1, −1, +2, −2 … : the middle first.
            int offset = (k + 1) / 2 * (k % 2 == 1 ? 1 : -1);
            float x = FieldPlan.CenterX + offset * spacing + (stagger && row % 2 == 1 ? spacing / 2 : 0);
            kit.Group("point" + i, group, new Vector3(x, 0, rows[row]), yaw);
        }
    }

    // ---- trap gates ----

    /// <summary>
    /// The trap area at the origin (gates are placed by local position, which is world position
    /// here). "testTrap" gives the gates their height scale; "baGuaZhen" is the trigram board,
    /// hidden until shown.
    /// </summary>
    private static void Trap(LevelKit kit)
    {
        var trap = kit.Group("Trap");
        var test = kit.Group("testTrap", trap, new Vector3(FieldPlan.CenterX, 1.69f, FieldPlan.CenterZ));
        test.Transform.LocalScale = new Vector3(0.06f);
        test.SetActive(false);
        var board = kit.Model(trap, "baGuaZhen", MarkerMeshes.BaGuaBoard(2.2f), new Vector3(FieldPlan.CenterX, 0.02f, FieldPlan.CenterZ + 2f));
        board.SetActive(false);
    }
}
