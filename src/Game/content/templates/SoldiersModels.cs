using System.Numerics;
using Engine.Rendering;

namespace DiceSiege;

/// <summary>
/// The low-poly soldier models, one mesh per part and side, coloured through their vertices so
/// every soldier of a kind and side shares one mesh and one material (drawn together). Origins sit
/// at the feet, +z is the facing; weapon parts are built around their shoulder pivot.
/// </summary>
internal static class SoldiersModels
{
    public static readonly Color PlayerColor = new(0.12f, 0.42f, 1f);
    public static readonly Color PlayerDark = new(0.1f, 0.25f, 0.62f);
    public static readonly Color EnemyColor = new(0.96f, 0.16f, 0.1f);
    public static readonly Color EnemyDark = new(0.58f, 0.1f, 0.08f);
    private static readonly Color Skin = new(1f, 0.82f, 0.66f);
    private static readonly Color Trousers = new(0.26f, 0.22f, 0.2f);
    private static readonly Color Leather = new(0.5f, 0.32f, 0.16f);
    private static readonly Color Steel = new(0.86f, 0.88f, 0.92f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color Horse = new(0.5f, 0.33f, 0.2f);
    private static readonly Color Hoof = new(0.2f, 0.15f, 0.12f);

    /// <summary>Where each kind's weapon part turns when it strikes.</summary>
    public static readonly Vector3 SwordPivot = new(0.27f, 0.8f, 0f);
    public static readonly Vector3 BowPivot = new(-0.22f, 0.72f, 0.18f);
    public static readonly Vector3 LancePivot = new(0.24f, 1.2f, 0.05f);
    /// <summary>The bow point, where arrows leave.</summary>
    public static readonly Vector3 BowPoint = new(-0.22f, 0.75f, 0.45f);

    private static readonly Dictionary<(string part, bool player), Mesh> Cache = new();

    private static Color Team(bool player) => player ? PlayerColor : EnemyColor;
    private static Color TeamDark(bool player) => player ? PlayerDark : EnemyDark;

    private static Mesh Cached(string part, bool player, Func<bool, Mesh> build)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((part, player), out var mesh)) Cache[(part, player)] = mesh = build(player);
            return mesh;
        }
    }

    public static Mesh SwordsmanBody(bool player) => Cached("swordsman", player, p =>
    {
        var mb = FootSoldier(p, helmetTip: 0.08f);
        // Shield on the left arm, with a gold boss.
        mb.AddBox(new Vector3(-0.27f, 0.62f, 0.06f), new Vector3(0.06f, 0.4f, 0.32f), TeamDark(p));
        mb.Append(Primitives.Sphere(0.06f, 0, Gold), new Vector3(-0.31f, 0.64f, 0.06f));
        return mb.Build("swordsman");
    });

    public static Mesh Sword(bool player) => Cached("sword", player, p =>
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, -0.17f, 0), new Vector3(0.11f, 0.34f, 0.11f), Team(p), BoxFaces.All & ~BoxFaces.Bottom); // the fist is in the guard
        // The guard's ends and the blade's root are specks too small to show.
        mb.AddBox(new Vector3(0, -0.34f, 0.08f), new Vector3(0.18f, 0.05f, 0.05f), Gold, BoxFaces.All & ~(BoxFaces.Left | BoxFaces.Right));
        mb.AddBox(new Vector3(0, -0.34f, 0.42f), new Vector3(0.06f, 0.04f, 0.62f), Steel, BoxFaces.All & ~BoxFaces.Back);
        return mb.Build("sword");
    });

    public static Mesh ArcherBody(bool player) => Cached("archer", player, p =>
    {
        var mb = FootSoldier(p, helmetTip: 0.2f);
        // Quiver across the back, arrows sticking out.
        mb.Append(Primitives.Cylinder(0.07f, 0.42f, 6, Leather), new Vector3(0.1f, 0.78f, -0.22f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f), Vector3.One);
        mb.AddBox(new Vector3(0.17f, 1.02f, -0.22f), new Vector3(0.04f, 0.12f, 0.04f), Steel);
        mb.AddBox(new Vector3(0.12f, 1.0f, -0.2f), new Vector3(0.04f, 0.1f, 0.04f), Steel);
        return mb.Build("archer");
    });

    public static Mesh Bow(bool player) => Cached("bow", player, p =>
    {
        var mb = new MeshBuilder();
        // The arc: limbs bending forward from the grip, built of short staves whose ends meet
        // inside their neighbours (only the two tips are closed).
        const int staves = 8;
        Vector3 Arc(int i)
        {
            float a = -1.25f + 2.5f * i / staves;
            return new Vector3(0, MathF.Sin(a) * 0.5f, MathF.Cos(a) * 0.28f);
        }
        for (int i = 0; i < staves; i++)
        {
            var a = Arc(i);
            var b = Arc(i + 1);
            var mid = (a + b) * 0.5f;
            var dir = b - a;
            float len = dir.Length();
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(dir.Z, dir.Y));
            var faces = BoxFaces.Left | BoxFaces.Right | BoxFaces.Front | BoxFaces.Back;
            if (i == 0) faces |= BoxFaces.Bottom;
            if (i == staves - 1) faces |= BoxFaces.Top;
            mb.Append(Primitives.Box(new Vector3(0.06f, len + 0.02f, 0.06f), Leather, faces), mid, rot, Vector3.One);
        }
        var top = Arc(0);
        mb.AddBox(new Vector3(0, 0, top.Z), new Vector3(0.015f, MathF.Abs(top.Y) * 2, 0.015f), new Color(0.95f, 0.95f, 0.9f), BoxFaces.All & ~(BoxFaces.Top | BoxFaces.Bottom));
        mb.AddBox(new Vector3(0, 0, 0.28f), new Vector3(0.08f, 0.12f, 0.08f), TeamDark(p));
        return mb.Build("bow");
    });

    public static Mesh CavalryBody(bool player) => Cached("cavalry", player, p =>
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 0.64f, 0), new Vector3(0.38f, 0.36f, 0.98f), Horse);
        foreach (var x in new[] { -0.13f, 0.13f })
            foreach (var z in new[] { -0.36f, 0.36f })
            {
                mb.AddBox(new Vector3(x, 0.25f, z), new Vector3(0.1f, 0.46f, 0.1f), Horse);
                mb.AddBox(new Vector3(x, 0.03f, z), new Vector3(0.11f, 0.06f, 0.11f), Hoof);
            }
        mb.Append(Primitives.Box(new Vector3(0.2f, 0.44f, 0.22f), Horse), new Vector3(0, 0.92f, 0.46f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f), Vector3.One);
        mb.AddBox(new Vector3(0, 1.12f, 0.64f), new Vector3(0.18f, 0.2f, 0.4f), Horse);
        mb.AddBox(new Vector3(0, 1.2f, 0.56f), new Vector3(0.04f, 0.14f, 0.26f), Hoof); // mane
        mb.Append(Primitives.Box(new Vector3(0.08f, 0.34f, 0.08f), Hoof), new Vector3(0, 0.6f, -0.54f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f), Vector3.One);
        // Saddle cloth in the side's colour, then the rider.
        mb.AddBox(new Vector3(0, 0.84f, -0.02f), new Vector3(0.46f, 0.08f, 0.44f), Team(p));
        mb.AddBox(new Vector3(-0.12f, 0.92f, 0f), new Vector3(0.1f, 0.24f, 0.14f), Trousers);
        mb.AddBox(new Vector3(0.12f, 0.92f, 0f), new Vector3(0.1f, 0.24f, 0.14f), Trousers);
        mb.Append(Primitives.Capsule(0.17f, 0.52f, 8, 2, Team(p)), new Vector3(0, 1.2f, -0.02f));
        mb.Append(Primitives.Sphere(0.13f, 1, Skin), new Vector3(0, 1.56f, 0));
        mb.Append(Primitives.Frustum(0.15f, 0.04f, 0.16f, 8, TeamDark(p)), new Vector3(0, 1.68f, 0));
        mb.AddBox(new Vector3(0, 1.8f, -0.02f), new Vector3(0.04f, 0.12f, 0.12f), Gold);
        return mb.Build("cavalry");
    });

    public static Mesh Lance(bool player) => Cached("lance", player, p =>
    {
        var mb = new MeshBuilder();
        // The fist closes on the shaft, whose tip is in the head; the head's base and the
        // pennant's edges are too small to show.
        mb.AddBox(new Vector3(0, -0.14f, 0), new Vector3(0.1f, 0.3f, 0.1f), Team(p), BoxFaces.All & ~BoxFaces.Bottom);
        mb.AddBox(new Vector3(0, -0.28f, 0.3f), new Vector3(0.05f, 0.05f, 1.1f), Leather, BoxFaces.All & ~BoxFaces.Front);
        var head = Primitives.Lathe(new[] { new Vector2(0.06f, -0.1f), new Vector2(0, 0.1f) }, 4, Steel);
        mb.Append(head, new Vector3(0, -0.28f, 0.94f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Vector3.One);
        mb.AddBox(new Vector3(0, -0.22f, 0.7f), new Vector3(0.02f, 0.1f, 0.14f), TeamDark(p), BoxFaces.Left | BoxFaces.Right); // pennant
        return mb.Build("lance");
    });

    // Legs, belted torso, left arm, head and a pointed hat in the side's colour.
    private static MeshBuilder FootSoldier(bool p, float helmetTip)
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(-0.09f, 0.2f, 0), new Vector3(0.13f, 0.4f, 0.15f), Trousers);
        mb.AddBox(new Vector3(0.09f, 0.2f, 0), new Vector3(0.13f, 0.4f, 0.15f), Trousers);
        mb.Append(Primitives.Capsule(0.2f, 0.58f, 8, 2, Team(p)), new Vector3(0, 0.64f, 0));
        mb.Append(Primitives.Cylinder(0.215f, 0.06f, 8, Leather), new Vector3(0, 0.47f, 0));
        mb.AddBox(new Vector3(-0.25f, 0.64f, 0), new Vector3(0.1f, 0.32f, 0.1f), Team(p));
        mb.Append(Primitives.Sphere(0.15f, 1, Skin), new Vector3(0, 1.04f, 0));
        mb.Append(Primitives.Frustum(0.165f, 0.03f, 0.12f + helmetTip, 8, TeamDark(p)), new Vector3(0, 1.18f + helmetTip * 0.5f, -0.02f));
        return mb;
    }

    public static Mesh ArrowMesh(bool player) => Cached("arrow", player, p =>
    {
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0, 0, 0), new Vector3(0.04f, 0.04f, 0.62f), Leather);
        mb.Append(Primitives.Cone(0.05f, 0.14f, 6, Steel), new Vector3(0, 0, 0.37f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Vector3.One);
        mb.AddBox(new Vector3(0, 0, -0.27f), new Vector3(0.12f, 0.01f, 0.1f), Team(p));
        mb.AddBox(new Vector3(0, 0, -0.27f), new Vector3(0.01f, 0.12f, 0.1f), Team(p));
        return mb.Build("arrow");
    });
}
