using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Low-poly solids built in code, centred on the origin with y up (the plane, quad and disc lie
/// on it), white unless a colour is given, flat-shaded. Compose them with <see cref="MeshBuilder"/>.
/// </summary>
public static class Primitives
{
    public static Mesh Box(Vector3 size, Color? color = null) => new MeshBuilder().AddBox(Vector3.Zero, size, color ?? Color.White).Build("box");

    public static Mesh Box(float size = 1f, Color? color = null) => Box(new Vector3(size), color);

    /// <summary>An icosphere: 20 faces at detail 0, 80 at detail 1, 320 at detail 2.</summary>
    public static Mesh Sphere(float radius = 0.5f, int detail = 1, Color? color = null)
    {
        if (detail is < 0 or > 4) throw new ArgumentOutOfRangeException(nameof(detail), "detail 0 to 4");
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        for (int d = 0; d < detail; d++)
        {
            var mids = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (mids.TryGetValue(key, out int m)) return m;
                v.Add(Vector3.Normalize((v[a] + v[b]) * 0.5f));
                mids[key] = v.Count - 1;
                return v.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var mb = new MeshBuilder();
        var col = color ?? Color.White;
        foreach (var (a, b, c) in faces)
            mb.AddTriangleFacingOut(v[a] * radius, v[b] * radius, v[c] * radius, Vector3.Zero, col);
        return mb.Build("sphere");
    }

    /// <summary>A cylinder along y with flat caps: 4 × sides triangles.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int sides = 8, Color? color = null) =>
        Lathe(new[] { new Vector2(0, -height / 2), new Vector2(radius, -height / 2), new Vector2(radius, height / 2), new Vector2(0, height / 2) }, sides, color, "cylinder");

    /// <summary>A cone along y, base at −height/2, tip at +height/2: 2 × sides triangles.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int sides = 8, Color? color = null) =>
        Lathe(new[] { new Vector2(0, -height / 2), new Vector2(radius, -height / 2), new Vector2(0, height / 2) }, sides, color, "cone");

    /// <summary>A cylinder with different end radii (a tapered tower, a pedestal).</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int sides = 8, Color? color = null) =>
        Lathe(new[] { new Vector2(0, -height / 2), new Vector2(bottomRadius, -height / 2), new Vector2(topRadius, height / 2), new Vector2(0, height / 2) }, sides, color, "frustum");

    /// <summary>A capsule along y; <paramref name="height"/> includes both rounded ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int sides = 8, int capRings = 2, Color? color = null)
    {
        if (capRings < 1) throw new ArgumentOutOfRangeException(nameof(capRings));
        float half = MathF.Max(height / 2 - radius, 0);
        var profile = new List<Vector2>();
        for (int k = 0; k <= capRings; k++)
        {
            float a = -MathF.PI / 2 + k * (MathF.PI / 2) / capRings;
            profile.Add(new Vector2(radius * MathF.Cos(a), -half + radius * MathF.Sin(a)));
        }
        for (int k = 0; k <= capRings; k++)
        {
            float a = k * (MathF.PI / 2) / capRings;
            profile.Add(new Vector2(radius * MathF.Cos(a), half + radius * MathF.Sin(a)));
        }
        profile[0] = new Vector2(0, profile[0].Y);
        profile[^1] = new Vector2(0, profile[^1].Y);
        if (half <= 0) profile.RemoveAt(capRings + 1); // the two equators coincide
        return Lathe(profile, sides, color, "capsule");
    }

    /// <summary>
    /// Turns a profile (radius, y) from bottom to top around the y axis. A zero radius closes the
    /// shape with a fan (poles and caps). The first side face looks toward −z, at the viewer.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<Vector2> profile, int sides = 8, Color? color = null, string name = "lathe")
    {
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), "at least 3 sides");
        if (profile.Count < 2) throw new ArgumentException("a profile needs two points", nameof(profile));
        var col = color ?? Color.White;
        float offset = -MathF.PI / 2 - MathF.PI / sides;
        Vector3 At(int k, int i)
        {
            float a = offset + 2 * MathF.PI * i / sides;
            return new Vector3(profile[k].X * MathF.Cos(a), profile[k].Y, profile[k].X * MathF.Sin(a));
        }
        var mb = new MeshBuilder();
        for (int k = 0; k + 1 < profile.Count; k++)
        {
            bool lowPole = profile[k].X <= 1e-6f, highPole = profile[k + 1].X <= 1e-6f;
            if (lowPole && highPole) continue;
            float v0 = (float)k / (profile.Count - 1), v1 = (float)(k + 1) / (profile.Count - 1);
            for (int i = 0; i < sides; i++)
            {
                float u0 = (float)i / sides, u1 = (float)(i + 1) / sides;
                var a = At(k, i); var b = At(k + 1, i); var c = At(k + 1, i + 1); var d = At(k, i + 1);
                if (lowPole) mb.AddTriangle(a, b, c, col, new(u0, v0), new(u0, v1), new(u1, v1));
                else if (highPole) mb.AddTriangle(a, b, d, col, new(u0, v0), new(u0, v1), new(u1, v0));
                else mb.AddQuad(a, b, c, d, col, new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0));
            }
        }
        return mb.Build(name);
    }

    /// <summary>A flat rectangle on the x/z plane facing +y, split into cells.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 1, int cellsZ = 1, Color? color = null)
    {
        var mb = new MeshBuilder();
        var col = color ?? Color.White;
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                float u0 = (float)i / cellsX, u1 = (float)(i + 1) / cellsX, v0 = (float)j / cellsZ, v1 = (float)(j + 1) / cellsZ;
                float x0 = (u0 - 0.5f) * width, x1 = (u1 - 0.5f) * width, z0 = (v0 - 0.5f) * depth, z1 = (v1 - 0.5f) * depth;
                mb.AddQuad(new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0), col, new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0));
            }
        return mb.Build("plane");
    }

    /// <summary>A rectangle on the x/y plane facing −z (toward a camera that looks along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, Color? color = null)
    {
        float x = width / 2, y = height / 2;
        return new MeshBuilder()
            .AddQuad(new(-x, -y, 0), new(-x, y, 0), new(x, y, 0), new(x, -y, 0), color ?? Color.White, new(0, 0), new(0, 1), new(1, 1), new(1, 0))
            .Build("quad");
    }

    /// <summary>
    /// A flat disc on the x/z plane facing +y; uv (0.5, 0.5) is the centre and v grows toward +z,
    /// which the radial-fill gauge measures its angle from.
    /// </summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32, Color? color = null)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments));
        var mb = new MeshBuilder();
        var col = color ?? Color.White;
        var center = Vector3.Zero;
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2 * MathF.PI * i / segments, a1 = 2 * MathF.PI * (i + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            mb.AddTriangle(center, p1 * radius, p0 * radius, col, new(0.5f, 0.5f), Uv(p1), Uv(p0));
        }
        return mb.Build("disc");

        static Vector2 Uv(Vector3 p) => new(0.5f + p.X * 0.5f, 0.5f + p.Z * 0.5f);
    }

    /// <summary>A ramp: a box cut diagonally, high at +z, low at −z (8 triangles).</summary>
    public static Mesh Wedge(Vector3 size, Color? color = null)
    {
        var h = size / 2;
        var col = color ?? Color.White;
        var inside = new Vector3(0, -h.Y / 3, h.Z / 3);
        // Corners: bottom front/back, top back (the slope rises toward +z).
        Vector3 bfl = new(-h.X, -h.Y, -h.Z), bfr = new(h.X, -h.Y, -h.Z), bbl = new(-h.X, -h.Y, h.Z), bbr = new(h.X, -h.Y, h.Z);
        Vector3 tbl = new(-h.X, h.Y, h.Z), tbr = new(h.X, h.Y, h.Z);
        var mb = new MeshBuilder();
        mb.AddTriangleFacingOut(bfl, bfr, bbr, inside, col).AddTriangleFacingOut(bfl, bbr, bbl, inside, col); // bottom
        mb.AddTriangleFacingOut(bbl, bbr, tbr, inside, col).AddTriangleFacingOut(bbl, tbr, tbl, inside, col); // back
        mb.AddTriangleFacingOut(bfl, tbl, tbr, inside, col).AddTriangleFacingOut(bfl, tbr, bfr, inside, col); // slope
        mb.AddTriangleFacingOut(bfl, bbl, tbl, inside, col); // left
        mb.AddTriangleFacingOut(bfr, tbr, bbr, inside, col); // right
        return mb.Build("wedge");
    }

    /// <summary>Adds an axis-aligned box centred on <paramref name="center"/> (12 triangles, 2 per face kept).</summary>
    public static MeshBuilder AddBox(this MeshBuilder mb, Vector3 center, Vector3 size, Color color, BoxFaces faces = BoxFaces.All)
    {
        var h = size / 2;
        // Each face: (u, v) with u × v = the outward normal, so the corners run counter-clockwise.
        if (faces.HasFlag(BoxFaces.Right)) Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, h.X, h.Y, h.Z);
        if (faces.HasFlag(BoxFaces.Left)) Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, h.X, h.Z, h.Y);
        if (faces.HasFlag(BoxFaces.Top)) Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, h.Y, h.Z, h.X);
        if (faces.HasFlag(BoxFaces.Bottom)) Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, h.Y, h.X, h.Z);
        if (faces.HasFlag(BoxFaces.Front)) Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, h.Z, h.X, h.Y);
        if (faces.HasFlag(BoxFaces.Back)) Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, h.Z, h.Y, h.X);
        return mb;

        void Face(Vector3 n, Vector3 u, Vector3 v, float dn, float du, float dv)
        {
            var c = center + n * dn;
            mb.AddQuad(c - u * du - v * dv, c + u * du - v * dv, c + u * du + v * dv, c - u * du + v * dv, color,
                new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        }
    }

    /// <summary>A box with only some of its sides (see <see cref="BoxFaces"/>), for parts placed with a rotation.</summary>
    public static Mesh Box(Vector3 size, Color color, BoxFaces faces) => new MeshBuilder().AddBox(Vector3.Zero, size, color, faces).Build("box");
}
