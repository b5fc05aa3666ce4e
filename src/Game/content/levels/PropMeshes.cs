using System.Numerics;
using Engine.Rendering;

namespace DiceSiege;

/// <summary>
/// Low-poly scenery built in code: trees, rocks, fences, cacti, buttes, mountains. Each call
/// builds a fresh mesh; a level builds each model once and places it many times, so the copies
/// draw as one instanced batch.
/// </summary>
public static class PropMeshes
{
    public static readonly Color Bark = Color.FromHex("#7d5334");
    public static readonly Color Wood = Color.FromHex("#a8743f");
    public static readonly Color DarkWood = Color.FromHex("#6e4526");
    public static readonly Color Snow = Color.FromHex("#f4f8ff");

    public static Mesh RoundTree(Color leaf)
    {
        var mb = new MeshBuilder();
        mb.Append(Primitives.Cylinder(0.16f, 1.0f, 6), new Vector3(0, 0.5f, 0), Bark);
        Blobs(mb, new (Vector3, float, Color)[]
        {
            (new Vector3(0, 1.45f, 0), 0.75f, leaf),
            (new Vector3(0.42f, 1.2f, 0.15f), 0.55f, leaf.Shade(0.9f)),
            (new Vector3(-0.35f, 1.85f, -0.1f), 0.5f, leaf.Shade(1.08f)),
        });
        return mb.Build("round tree");
    }

    // Overlapping balls of leaves. The faces that lie inside a neighbour or under the ground are
    // never seen, and a level draws dozens of copies, so they are left out.
    private static void Blobs(MeshBuilder mb, (Vector3 at, float radius, Color color)[] blobs)
    {
        for (int i = 0; i < blobs.Length; i++)
        {
            var (at, radius, color) = blobs[i];
            var pos = Primitives.Sphere(radius, 1).Positions;
            bool Hidden(Vector3 p)
            {
                if (p.Y < 0) return true;
                for (int j = 0; j < blobs.Length; j++)
                    if (j != i && Vector3.Distance(p, blobs[j].at) < blobs[j].radius * 0.97f) return true; // the facets sit inside the true ball
                return false;
            }
            for (int t = 0; t < pos.Length; t += 3)
            {
                Vector3 a = pos[t] + at, b = pos[t + 1] + at, c = pos[t + 2] + at;
                if (Hidden(a) && Hidden(b) && Hidden(c)) continue; // a ball is convex: the whole face is inside too
                mb.AddTriangle(a, b, c, color);
            }
        }
    }

    public static Mesh Pine(Color needles, bool snowy)
    {
        var mb = new MeshBuilder();
        mb.Append(Primitives.Cylinder(0.14f, 0.7f, 6), new Vector3(0, 0.35f, 0), Bark);
        float[] radius = { 0.95f, 0.75f, 0.52f };
        for (int i = 0; i < 3; i++)
        {
            float y = 0.95f + i * 0.62f;
            mb.Append(Primitives.Cone(radius[i], 1.1f, 8), new Vector3(0, y, 0), needles.Shade(1f + i * 0.06f));
            if (snowy) mb.Append(Primitives.Cone(radius[i] * 0.62f, 0.48f, 8), new Vector3(0, y + 0.32f, 0), Snow);
        }
        return mb.Build(snowy ? "snowy pine" : "pine");
    }

    /// <summary>A bare tree: a trunk with a few crooked branches.</summary>
    public static Mesh DeadTree(Color bark)
    {
        var mb = new MeshBuilder();
        mb.Append(Primitives.Cylinder(0.14f, 1.6f, 6), new Vector3(0, 0.8f, 0), bark);
        (float yaw, float tilt, float y, float len)[] branches = { (0.3f, 0.7f, 1.2f, 0.9f), (2.4f, 0.8f, 1.45f, 0.7f), (4.3f, 0.6f, 0.9f, 0.6f), (5.5f, 0.4f, 1.6f, 0.55f) };
        foreach (var (yaw, tilt, y, len) in branches)
        {
            var m = Matrix4x4.CreateTranslation(0, len / 2, 0) * Matrix4x4.CreateRotationZ(tilt) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(0, y, 0);
            mb.Append(Primitives.Cylinder(0.06f, len, 5), m, bark.Shade(0.92f));
        }
        return mb.Build("dead tree");
    }

    /// <summary>A lumpy boulder: an icosphere pushed in and out by a fixed pattern, so every copy matches.</summary>
    public static Mesh Rock(Color color, int seed = 0, float roughness = 0.22f)
    {
        var sphere = Primitives.Sphere(0.5f, 1);
        var pos = sphere.Positions;
        var mb = new MeshBuilder();
        Vector3 Bump(Vector3 v)
        {
            // A hash of the rounded corner keeps shared corners together (no cracks).
            // A fixed mix (HashCode is seeded per process), so every launch builds the same rocks.
            int h = unchecked((((int)MathF.Round(v.X * 1000) * 73856093) ^ ((int)MathF.Round(v.Y * 1000) * 19349663) ^ ((int)MathF.Round(v.Z * 1000) * 83492791)) + seed * 265443576);
            float n = ((h & 0xffff) / 65535f - 0.5f) * 2 * roughness;
            var p = v * (1 + n);
            return new Vector3(p.X, p.Y < 0 ? p.Y * 0.4f : p.Y, p.Z); // flat underside, sits on the ground
        }
        for (int i = 0; i < pos.Length; i += 3)
        {
            var a = Bump(pos[i]); var b = Bump(pos[i + 1]); var c = Bump(pos[i + 2]);
            float shade = 0.9f + 0.1f * (((i / 3) * 7 % 5) / 4f);
            mb.AddTriangleFacingOut(a, b, c, new Vector3(0, 0.05f, 0), color.Shade(shade));
        }
        return mb.Build("rock");
    }

    public static Mesh Bush(Color leaf)
    {
        var mb = new MeshBuilder();
        Blobs(mb, new (Vector3, float, Color)[]
        {
            (new Vector3(0, 0.3f, 0), 0.42f, leaf),
            (new Vector3(0.38f, 0.22f, 0.1f), 0.32f, leaf.Shade(0.9f)),
            (new Vector3(-0.34f, 0.2f, -0.08f), 0.3f, leaf.Shade(1.06f)),
        });
        return mb.Build("bush");
    }

    /// <summary>A fence segment of <paramref name="length"/> along x, its left post at the origin.</summary>
    public static Mesh Fence(float length, Color wood)
    {
        var mb = new MeshBuilder();
        // Posts stand in the ground and the rails' ends are in the posts: those faces never show.
        var post = BoxFaces.All & ~BoxFaces.Bottom;
        var rail = BoxFaces.All & ~(BoxFaces.Left | BoxFaces.Right);
        mb.AddBox(new Vector3(0, 0.45f, 0), new Vector3(0.14f, 0.9f, 0.14f), wood.Shade(0.85f), post);
        mb.AddBox(new Vector3(length, 0.45f, 0), new Vector3(0.14f, 0.9f, 0.14f), wood.Shade(0.85f), post);
        mb.AddBox(new Vector3(length / 2, 0.68f, 0), new Vector3(length, 0.1f, 0.06f), wood, rail);
        mb.AddBox(new Vector3(length / 2, 0.36f, 0), new Vector3(length, 0.1f, 0.06f), wood, rail);
        return mb.Build("fence");
    }

    public static Mesh Cactus(Color green)
    {
        var mb = new MeshBuilder();
        mb.Append(Primitives.Capsule(0.22f, 1.8f, 8, 2), new Vector3(0, 0.9f, 0), green);
        mb.Append(Primitives.Capsule(0.14f, 0.7f, 8, 2), new Vector3(0.42f, 1.25f, 0), green.Shade(0.93f));
        mb.Append(Primitives.Cylinder(0.13f, 0.3f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.28f, 0.95f, 0), green.Shade(0.93f));
        mb.Append(Primitives.Capsule(0.12f, 0.55f, 8, 2), new Vector3(-0.38f, 1.45f, 0), green.Shade(1.05f));
        mb.Append(Primitives.Cylinder(0.11f, 0.28f, 8), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.25f, 1.2f, 0), green.Shade(1.05f));
        mb.Append(Primitives.Sphere(0.08f, 0), new Vector3(0, 1.82f, 0), Color.FromHex("#ff6fa5")); // a flower on top
        return mb.Build("cactus");
    }

    /// <summary>A desert butte: banded sandstone layers narrowing toward a flat top.</summary>
    public static Mesh Butte(Color rock, Color band, float radius, float height, int seed)
    {
        var mb = new MeshBuilder();
        var rng = new Random(seed);
        int layers = 5;
        float y = 0;
        for (int i = 0; i < layers; i++)
        {
            float h = height / layers * (0.8f + (float)rng.NextDouble() * 0.4f);
            float r0 = radius * (1 - i * 0.1f), r1 = radius * (1 - (i + 1) * 0.1f) * (0.97f + (float)rng.NextDouble() * 0.05f);
            var m = Matrix4x4.CreateRotationY((float)rng.NextDouble()) * Matrix4x4.CreateTranslation(0, y + h / 2, 0);
            mb.Append(Primitives.Frustum(r0, r1, h, 7), m, i % 2 == 0 ? rock : band);
            y += h;
        }
        mb.Append(Primitives.Frustum(radius * 0.5f, radius * 0.48f, 0.12f, 7), new Vector3(0, y + 0.06f, 0), band.Shade(1.05f));
        return mb.Build("butte");
    }

    /// <summary>A mountain for the skyline, with a snow cap when <paramref name="cap"/> is set.</summary>
    public static Mesh Mountain(Color rock, Color? cap, float radius, float height)
    {
        var mb = new MeshBuilder();
        mb.Append(Primitives.Cone(radius, height, 7), new Vector3(0, height / 2, 0), rock);
        if (cap is { } c)
        {
            float capH = height * 0.32f;
            mb.Append(Primitives.Cone(radius * 0.34f, capH, 7), new Vector3(0, height - capH / 2 + 0.02f, 0), c);
        }
        return mb.Build("mountain");
    }

    public static Mesh Snowman()
    {
        var mb = new MeshBuilder();
        mb.Append(Primitives.Sphere(0.45f, 1), new Vector3(0, 0.4f, 0), Snow);
        mb.Append(Primitives.Sphere(0.32f, 1), new Vector3(0, 1.0f, 0), Snow);
        mb.Append(Primitives.Sphere(0.22f, 1), new Vector3(0, 1.45f, 0), Snow);
        mb.Append(Primitives.Cone(0.05f, 0.25f, 6), Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1.45f, -0.3f), Color.FromHex("#ff8a1f"));
        mb.Append(Primitives.Cylinder(0.2f, 0.04f, 10), new Vector3(0, 1.62f, 0), Color.FromHex("#2c2c34"));
        mb.Append(Primitives.Cylinder(0.14f, 0.26f, 10), new Vector3(0, 1.76f, 0), Color.FromHex("#2c2c34"));
        mb.AddBox(new Vector3(0, 1.18f, 0), new Vector3(0.62f, 0.1f, 0.62f), Color.FromHex("#d8403a")); // scarf
        return mb.Build("snowman");
    }

    /// <summary>A scatter of small blossoms, about one unit across.</summary>
    public static Mesh Flowers(int seed, params Color[] colors)
    {
        var mb = new MeshBuilder();
        var rng = new Random(seed);
        // Specks a pixel or two across from the battle camera, drawn by the dozen: a blossom is a
        // flat double pyramid, a stem three thin sides.
        var blossom = Primitives.Lathe(new[] { new Vector2(0, -0.035f), new Vector2(0.07f, 0), new Vector2(0, 0.07f) }, 5);
        var stem = Primitives.Lathe(new[] { new Vector2(0.016f, -0.06f), new Vector2(0.016f, 0.06f) }, 3);
        for (int i = 0; i < 9; i++)
        {
            var p = new Vector3((float)rng.NextDouble() - 0.5f, 0.12f, (float)rng.NextDouble() - 0.5f);
            mb.Append(stem, p - new Vector3(0, 0.06f, 0), Color.FromHex("#3f8f37"));
            mb.Append(blossom, p, colors[i % colors.Length]);
        }
        return mb.Build("flowers");
    }

    public static Mesh GrassTuft(Color green)
    {
        var mb = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            float a = i * 1.3f;
            var m = Matrix4x4.CreateTranslation(0, 0.18f, 0) * Matrix4x4.CreateRotationZ(MathF.Sin(a) * 0.35f) * Matrix4x4.CreateRotationX(MathF.Cos(a) * 0.35f);
            mb.Append(Primitives.Cone(0.06f, 0.36f, 4), m, green.Shade(0.9f + 0.05f * (i % 3)));
        }
        return mb.Build("grass tuft");
    }

    public static Mesh HayBale()
    {
        var mb = new MeshBuilder();
        var hay = Color.FromHex("#e9c25a");
        mb.Append(Primitives.Cylinder(0.45f, 0.8f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.45f, 0), hay);
        mb.Append(Primitives.Cylinder(0.46f, 0.06f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.2f, 0.45f, 0), hay.Shade(0.85f));
        mb.Append(Primitives.Cylinder(0.46f, 0.06f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.2f, 0.45f, 0), hay.Shade(0.85f));
        return mb.Build("hay bale");
    }

    public static Mesh Barrel()
    {
        var mb = new MeshBuilder();
        mb.Append(Primitives.Lathe(new[] { new Vector2(0, 0), new Vector2(0.3f, 0), new Vector2(0.36f, 0.4f), new Vector2(0.3f, 0.8f), new Vector2(0, 0.8f) }, 10, Wood), Vector3.Zero);
        mb.Append(Primitives.Cylinder(0.365f, 0.06f, 10), new Vector3(0, 0.25f, 0), Color.FromHex("#4a4a52"));
        mb.Append(Primitives.Cylinder(0.365f, 0.06f, 10), new Vector3(0, 0.58f, 0), Color.FromHex("#4a4a52"));
        return mb.Build("barrel");
    }

    /// <summary>A ridge tent along z; the cloth takes <paramref name="cloth"/>.</summary>
    public static Mesh Tent(Color cloth)
    {
        var mb = new MeshBuilder();
        float w = 0.9f, h = 1.3f, d = 1.0f;
        Vector3 lf = new(-w, 0, -d), rf = new(w, 0, -d), tf = new(0, h, -d), lb = new(-w, 0, d), rb = new(w, 0, d), tb = new(0, h, d);
        var inside = new Vector3(0, 0.3f, 0);
        mb.AddTriangleFacingOut(lf, tf, tb, inside, cloth).AddTriangleFacingOut(lf, tb, lb, inside, cloth);
        mb.AddTriangleFacingOut(rf, rb, tb, inside, cloth.Shade(0.85f)).AddTriangleFacingOut(rf, tb, tf, inside, cloth.Shade(0.85f));
        mb.AddTriangleFacingOut(lf, rf, tf, inside, cloth.Shade(1.08f));
        mb.AddTriangleFacingOut(lb, tb, rb, inside, cloth.Shade(1.08f));
        mb.AddTriangleFacingOut(new Vector3(-0.3f, 0.01f, -d - 0.01f), new Vector3(0.3f, 0.01f, -d - 0.01f), new Vector3(0, 0.75f, -d - 0.01f), inside, Color.FromHex("#3a2a22"));
        return mb.Build("tent");
    }

    /// <summary>The windmill's tower and cap; the sails are a separate model so they can turn.</summary>
    public static Mesh WindmillTower()
    {
        var mb = new MeshBuilder();
        mb.Append(Primitives.Frustum(1.2f, 0.8f, 4.2f, 8), new Vector3(0, 2.1f, 0), Color.FromHex("#f1e6cf"));
        mb.Append(Primitives.Cone(1.1f, 1.3f, 8), new Vector3(0, 4.85f, 0), Color.FromHex("#b5473a"));
        mb.AddBox(new Vector3(0, 0.6f, -1.05f), new Vector3(0.6f, 1.2f, 0.1f), DarkWood);
        mb.AddBox(new Vector3(0, 2.6f, -0.93f), new Vector3(0.4f, 0.45f, 0.1f), Color.FromHex("#4d6e8a"));
        return mb.Build("windmill");
    }

    /// <summary>Four sails around the local z axis, hub at the origin.</summary>
    public static Mesh WindmillSails()
    {
        var mb = new MeshBuilder();
        mb.Append(Primitives.Cylinder(0.18f, 0.3f, 8), Matrix4x4.CreateRotationX(MathF.PI / 2), DarkWood);
        for (int i = 0; i < 4; i++)
        {
            var rot = Matrix4x4.CreateRotationZ(i * MathF.PI / 2);
            mb.Append(Primitives.Box(new Vector3(0.1f, 2.3f, 0.06f)), Matrix4x4.CreateTranslation(0, 1.15f, -0.05f) * rot, DarkWood);
            mb.Append(Primitives.Box(new Vector3(0.5f, 1.7f, 0.03f)), Matrix4x4.CreateTranslation(0.3f, 1.35f, -0.08f) * rot, Color.FromHex("#f7f1e3"));
        }
        return mb.Build("windmill sails");
    }
}
