using System.Numerics;
using DiceSiege;
using Engine.Platform;
using Engine.Scene;

namespace Engine.Bench;

/// <summary>
/// Fills a built level's field with soldiers made the way a resting die makes them: a copy of the
/// side's template, the kind's role component, its Soldiers row, the other side's castle, the side
/// list. The rows carry fifty times their life and the castles hold, so the crowd stays on the
/// field while it is measured.
/// </summary>
public static class GameBenchCrowd
{
    private static readonly Dictionary<int, SoldiersConfig> Tough = new();

    public static GameModeBase Mode =>
        SceneObject.FindObjectOfType<GameModeBase>() ?? throw new InvalidOperationException("no battle controller: the battle scene is not loaded");

    /// <summary>Castles that outlast the measurement (the level must not end under it).</summary>
    public static void HoldCastles()
    {
        var mode = Mode;
        mode.npcCastieObj!.Life = 1_000_000_000;
        mode.heroCastieObj!.Life = 1_000_000_000;
    }

    /// <summary>Adds <paramref name="count"/> soldiers, half a side, each side in its own half of the field.</summary>
    public static void Spawn(int count)
    {
        var mode = Mode;
        var field = FieldPlan.Walkable;
        float midZ = FieldPlan.CenterZ;
        foreach (var player in new[] { true, false })
        {
            int n = player ? count / 2 : count - count / 2;
            // Three in five swordsmen, a quarter riders, the rest archers (the arrows fly).
            int swords = n * 60 / 100, riders = n * 24 / 100;
            int cols = System.Math.Max(1, (int)MathF.Sqrt(n * (field.MaxX - field.MinX) / (midZ - field.MinZ - 1)));
            for (int i = 0; i < n; i++)
            {
                int rowId = i < swords ? 1 : i < swords + riders ? 3 : 2;
                float x = field.MinX + 0.4f + (i % cols + Rng.Range(0.2f, 0.8f)) * (field.MaxX - field.MinX - 0.8f) / cols;
                float depth = 0.5f + (i / cols + Rng.Range(0.2f, 0.8f)) * (midZ - field.MinZ - 1.5f) / System.Math.Max(1, (n + cols - 1) / cols);
                var at = new Vector3(x, 0, player ? field.MinZ + depth : field.MaxZ - depth);
                Make(mode, player, ToughRow(rowId), at);
            }
        }
    }

    private static void Make(GameModeBase mode, bool player, SoldiersConfig row, Vector3 at)
    {
        var template = AssetsHelper.LoadPrefab(AssetPathUtil.GetPrefab(row.Prefab + (player ? "" : "_enemy")), false)
                       ?? throw new InvalidOperationException("no soldier template " + row.Prefab);
        var obj = SceneObject.Instantiate(template);
        obj.Transform.Position = at;
        Role role = row.Id switch
        {
            1 => obj.AddComponent<SwordsmanRole>(),
            2 => obj.AddComponent<ArcherRole>(),
            _ => obj.AddComponent<CavalryRole>(),
        };
        role.m_isDead = false;
        role.soldiers = row;
        var soldiersObj = player ? mode.m_myDice?.SoldiersObj : mode.m_npcDice?.SoldiersObj;
        if (soldiersObj != null && soldiersObj.Exists) obj.Transform.SetParent(soldiersObj.Transform, true);
        role.IsPlayerRole = player;
        role.CastleObj = player ? mode.npcCastieObj : mode.heroCastieObj;
        RoleInfo.Instance.AddRole(role);
        role.m_tagetRole = null;
    }

    // The shipped row with fifty times its life.
    private static SoldiersConfig ToughRow(int rowId)
    {
        if (Tough.TryGetValue(rowId, out var tough)) return tough;
        var row = ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, rowId)!;
        var values = new Dictionary<string, object?>(row.m_db!) { ["life"] = row.Life * 50 };
        tough = new SoldiersConfig();
        tough.InitData(values);
        return Tough[rowId] = tough;
    }

    /// <summary>Living soldiers on both sides (castles not counted).</summary>
    public static int Alive()
    {
        int n = 0;
        foreach (var side in RoleInfo.Instance.TeamCountDic.Values)
            foreach (var r in side)
                if (r is not CastleRole && r.Exists && !r.m_isDead) n++;
        return n;
    }

    /// <summary>
    /// The perception spheres seen from outside: how many there are, their mean radius, and per sphere
    /// how many soldiers' bodies stand inside its bounding box (what a broad-phase query returns) and
    /// how many of the watched side are inside the sphere itself.
    /// </summary>
    public static (int zones, double radius, double inBox, double inside) ZoneStats()
    {
        var soldiers = new List<(Vector3 at, bool player)>();
        var spheres = new List<(Vector3 at, float r, bool player)>();
        foreach (var side in RoleInfo.Instance.TeamCountDic.Values)
            foreach (var role in side)
            {
                if (role is CastleRole || !role.Exists || role.m_isDead) continue;
                soldiers.Add((role.Transform.Position, role.IsPlayerRole));
                if (role.m_perceptiongRange?.m_sphere is { Enabled: true } sphere)
                {
                    var scale = sphere.Transform.LossyScale;
                    spheres.Add((sphere.Transform.Position, sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), role.IsPlayerRole));
                }
            }
        if (spheres.Count == 0) return (0, 0, 0, 0);
        long inBox = 0, inside = 0;
        foreach (var (at, r, player) in spheres)
            foreach (var (p, side) in soldiers)
            {
                var d = p - at;
                if (MathF.Abs(d.X) > r + 0.5f || MathF.Abs(d.Z) > r + 0.5f) continue;
                inBox++;
                if (side != player && d.X * d.X + d.Z * d.Z <= r * r) inside++;
            }
        return (spheres.Count, spheres.Average(x => x.r), inBox / (double)spheres.Count, inside / (double)spheres.Count);
    }

    /// <summary>Switches every soldier's perception sphere on or off (target choice does not read them).</summary>
    public static void SetSpheres(bool on)
    {
        foreach (var side in RoleInfo.Instance.TeamCountDic.Values)
            foreach (var role in side)
                if (role.m_perceptiongRange?.m_sphere is { } sphere) sphere.Enabled = on;
    }

    /// <summary>Bytes it takes to make one floating hit number and one arrow, as a hit and a shot make them.</summary>
    public static (double font, double arrow) SpawnBytes()
    {
        const int n = 50;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            var font = AssetsHelper.LoadPrefab(AssetPathUtil.GetPrefab("blueFont"), true);
            font?.GetComponent<FlyFont>()?.SetNumber("-1", true);
            if (font != null) SceneObject.Destroy(font);
        }
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++)
        {
            var arrow = AssetsHelper.LoadPrefab(AssetPathUtil.GetArrowPrefab("Arrow"), true);
            if (arrow != null) SceneObject.Destroy(arrow);
        }
        long b2 = GC.GetAllocatedBytesForCurrentThread();
        return ((b1 - b0) / (double)n, (b2 - b1) / (double)n);
    }

    /// <summary>Floating hit numbers on the field now (each shows for 1.4 s).</summary>
    public static int Fonts() => SceneObject.FindObjectsOfType<FlyFont>().Length;

    public static int Arrows() => SceneObject.FindObjectsOfType<Arrow>().Length;

    /// <summary>Forget the tough rows (they belong to one run's tables).</summary>
    public static void Reset() => Tough.Clear();
}
