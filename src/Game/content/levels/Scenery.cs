using System.Numerics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// Places scenery around the field without ever putting it on the field itself, on the castles
/// or on the launchers, from a seeded random source so a layout looks the same every time.
/// </summary>
public sealed class Scenery
{
    private readonly LevelKit _kit;
    private readonly Random _rng;
    private readonly List<(Vector2 at, float radius)> _taken = new();
    private readonly List<NavRect> _reserved = new();

    /// <param name="onField">Scenery for the open field itself (flat things only); otherwise the field is kept clear.</param>
    public Scenery(LevelKit kit, int seed, string group = "Decor", bool onField = false)
    {
        _kit = kit;
        _rng = new Random(seed);
        Parent = kit.Group(group);
        // Castles (with their launch towers) and, unless asked otherwise, a margin round the field stay clear.
        if (!onField) Reserve(new NavRect(FieldPlan.Walkable.MinX - 0.5f, FieldPlan.Walkable.MinZ - 0.3f, FieldPlan.Walkable.MaxX + 0.5f, FieldPlan.Walkable.MaxZ + 0.3f));
        Reserve(new NavRect(FieldPlan.CenterX - 5.2f, FieldPlan.PlayerCastle.Z - BehindCastle, FieldPlan.CenterX + 5.2f, FieldPlan.PlayerCastle.Z));
        Reserve(new NavRect(FieldPlan.CenterX - 5.2f, FieldPlan.EnemyCastle.Z, FieldPlan.CenterX + 5.2f, FieldPlan.EnemyCastle.Z + BehindCastle));
    }

    /// <summary>How far behind its gate a castle's ground stays clear: the building and its launch tower's foot.</summary>
    public static float BehindCastle => -CastleModel.LaunchTowerZ + FieldPlan.PedestalRadius + 0.4f;

    public SceneObject Parent { get; }
    public Random Rng => _rng;

    public void Reserve(NavRect r) => _reserved.Add(r);

    public void Keep(Vector2 at, float radius) => _taken.Add((at, radius));

    public float Range(float a, float b) => a + (float)_rng.NextDouble() * (b - a);

    /// <summary>True when a prop of <paramref name="radius"/> at <paramref name="at"/> would sit on reserved ground or another prop.</summary>
    public bool Blocked(Vector2 at, float radius)
    {
        foreach (var r in _reserved)
            if (at.X > r.MinX - radius && at.X < r.MaxX + radius && at.Y > r.MinZ - radius && at.Y < r.MaxZ + radius) return true;
        foreach (var (p, rad) in _taken)
            if (Vector2.Distance(p, at) < rad + radius) return true;
        return false;
    }

    /// <summary>Places one model if its spot is free; returns it, or null when the spot is taken.</summary>
    public SceneObject? Place(string name, Mesh mesh, Vector3 at, float radius, float yaw = float.NaN, float scale = 1, bool shadow = true, Material? material = null, bool force = false)
    {
        var p = new Vector2(at.X, at.Z);
        if (!force && Blocked(p, radius * scale)) return null;
        _taken.Add((p, radius * scale));
        if (float.IsNaN(yaw)) yaw = Range(0, 360);
        return _kit.Model(Parent, name, mesh, at, yaw, scale, shadow, material);
    }

    /// <summary>Up to <paramref name="count"/> copies at free random spots inside <paramref name="area"/>.</summary>
    public int Scatter(string name, Mesh mesh, NavRect area, int count, float radius, float minScale = 0.85f, float maxScale = 1.2f, bool shadow = true, Material? material = null)
    {
        int placed = 0;
        for (int tries = 0; tries < count * 12 && placed < count; tries++)
        {
            var at = new Vector3(Range(area.MinX, area.MaxX), 0, Range(area.MinZ, area.MaxZ));
            if (Place(name, mesh, at, radius, scale: Range(minScale, maxScale), shadow: shadow, material: material) != null) placed++;
        }
        return placed;
    }

    /// <summary>Copies along a line from <paramref name="from"/> to <paramref name="to"/>, every <paramref name="step"/>, jittered.</summary>
    public void Row(string name, Mesh[] meshes, Vector3 from, Vector3 to, float step, float jitter, float radius, float minScale = 0.85f, float maxScale = 1.2f)
    {
        float len = Vector3.Distance(from, to);
        int n = System.Math.Max(1, (int)(len / step));
        for (int i = 0; i <= n; i++)
        {
            var at = Vector3.Lerp(from, to, i / (float)n) + new Vector3(Range(-jitter, jitter), 0, Range(-jitter, jitter));
            Place(name, meshes[_rng.Next(meshes.Length)], at, radius * 0.6f, scale: Range(minScale, maxScale));
        }
    }

    /// <summary>
    /// The land beyond the side rows, seen only in wide windows: copies of the given models
    /// scattered over both sides, the nearer ground denser. Only looks: nothing there collides.
    /// </summary>
    public void FarSides(string name, Mesh[] meshes, int perSide, float radius, float minScale = 0.9f, float maxScale = 1.5f, bool shadow = true)
    {
        foreach (var (near, far) in new[] { (-17f, -54f), (12f, 49f) })
            for (int i = 0; i < meshes.Length; i++)
            {
                // Half the copies in the inner band, half over the whole side.
                float mid = (near + far) / 2;
                Scatter(name, meshes[i], Band(near, mid), perSide / meshes.Length / 2, radius, minScale, maxScale, shadow);
                Scatter(name, meshes[i], Band(near, far), perSide / meshes.Length / 2, radius, minScale, maxScale, shadow);
            }
    }

    private static NavRect Band(float x0, float x1) => new(MathF.Min(x0, x1), -26, MathF.Max(x0, x1), 50);

    /// <summary>A solid block that dice bounce off (a rock, a trunk), around a placed prop.</summary>
    public void Obstacle(SceneObject prop, Vector3 size)
    {
        var o = _kit.Group("collider", prop);
        o.Layer = GameLayers.Obstacle;
        var box = o.AddComponent<Engine.Physics.BoxCollider>();
        box.Center = new Vector3(0, size.Y / 2, 0);
        box.Size = size;
    }
}
