using System.Numerics;
using Engine.Rendering;
using Engine.Rendering.Textures;

namespace DiceSiege;

/// <summary>Flat ground pieces whose texture coordinates follow world x/z, so one speckle texture tiles evenly across all of them.</summary>
public static class TerrainMeshes
{
    /// <summary>World units covered by one repeat of the ground texture.</summary>
    public const float Tile = 3f;

    /// <summary>The ground all around: out to <paramref name="outer"/>, the field rectangle in bands across z, the rest in the verge colour.</summary>
    public static Mesh Ground(LevelTheme theme, Vector2 outerMin, Vector2 outerMax, float bandDepth = 2.2f)
    {
        var mb = new MeshBuilder();
        var f = FieldPlan.Walkable;
        int bands = System.Math.Max(1, (int)MathF.Round(f.Depth / bandDepth));
        float step = f.Depth / bands;
        for (int i = 0; i < bands; i++)
            Flat(mb, f.MinX, f.MinZ + i * step, f.MaxX, f.MinZ + (i + 1) * step, 0, i % 2 == 0 ? theme.Field : theme.FieldBand);
        Flat(mb, outerMin.X, outerMin.Y, f.MinX, outerMax.Y, 0, theme.Verge);
        Flat(mb, f.MaxX, outerMin.Y, outerMax.X, outerMax.Y, 0, theme.Verge);
        Flat(mb, f.MinX, outerMin.Y, f.MaxX, f.MinZ, 0, theme.Verge);
        Flat(mb, f.MinX, f.MaxZ, f.MaxX, outerMax.Y, 0, theme.Verge);
        return mb.Build("ground");
    }

    /// <summary>
    /// The kerb round the field (dice that come to rest beyond it are lost): a low raised edge whose
    /// dark outer face and lighter top read as the field's rim from the tilted camera on any ground.
    /// </summary>
    public static Mesh Border(Color color, float width = 0.26f, float height = 0.09f)
    {
        var mb = new MeshBuilder();
        var f = FieldPlan.Walkable;
        var top = color;
        var side = color.Shade(0.7f);
        void Kerb(float minX, float minZ, float maxX, float maxZ)
        {
            var c = new Vector3((minX + maxX) / 2, height / 2, (minZ + maxZ) / 2);
            var size = new Vector3(maxX - minX, height, maxZ - minZ);
            mb.AddBox(c, size, side, BoxFaces.All & ~BoxFaces.Top & ~BoxFaces.Bottom);
            mb.AddBox(c, size, top, BoxFaces.Top);
        }
        Kerb(f.MinX - width, f.MinZ - width, f.MinX, f.MaxZ + width);
        Kerb(f.MaxX, f.MinZ - width, f.MaxX + width, f.MaxZ + width);
        Kerb(f.MinX, f.MinZ - width, f.MaxX, f.MinZ);
        Kerb(f.MinX, f.MaxZ, f.MaxX, f.MaxZ + width);
        return mb.Build("field border");
    }

    /// <summary>
    /// A track from castle to castle down the field's middle: gently wandering, wider at the
    /// castle gates, in short segments so the wander shows.
    /// </summary>
    public static Mesh Path(Color color, float width, float wander, float fromZ, float toZ, float y = 0.008f)
    {
        var mb = new MeshBuilder();
        int segments = 24;
        float X(float z) => FieldPlan.CenterX + MathF.Sin((z - fromZ) / (toZ - fromZ) * MathF.PI * 2) * wander;
        float W(float z)
        {
            float t = (z - fromZ) / (toZ - fromZ);
            float ends = MathF.Max(0, 1 - MathF.Min(t, 1 - t) * 6); // flares near both gates
            return width * (1 + ends * 0.8f);
        }
        for (int i = 0; i < segments; i++)
        {
            float z0 = fromZ + (toZ - fromZ) * i / segments, z1 = fromZ + (toZ - fromZ) * (i + 1) / segments;
            float x0 = X(z0), x1 = X(z1), w0 = W(z0) / 2, w1 = W(z1) / 2;
            Vector3 a = new(x0 - w0, y, z0), b = new(x0 + w0, y, z0), c = new(x1 + w1, y, z1), d = new(x1 - w1, y, z1);
            mb.AddQuad(a, d, c, b, color, Uv(a), Uv(d), Uv(c), Uv(b));
        }
        return mb.Build("path");
    }

    /// <summary>A band of water (or ice) across the whole map at <paramref name="z"/>, with banks on both shores.</summary>
    public static Mesh Stream(float z, float depth, float minX, float maxX, float y = 0.014f)
    {
        var mb = new MeshBuilder();
        Flat(mb, minX, z - depth / 2, maxX, z + depth / 2, y, Color.White);
        return mb.Build("stream");
    }

    public static Mesh Banks(float z, float depth, float minX, float maxX, Color color)
    {
        var mb = new MeshBuilder();
        float w = 0.35f;
        mb.AddBox(new Vector3((minX + maxX) / 2, 0.04f, z - depth / 2 - w / 2 + 0.05f), new Vector3(maxX - minX, 0.08f, w), color);
        mb.AddBox(new Vector3((minX + maxX) / 2, 0.04f, z + depth / 2 + w / 2 - 0.05f), new Vector3(maxX - minX, 0.08f, w), color);
        return mb.Build("banks");
    }

    /// <summary>A patch of ground in another colour (a puddle of sand, a snowdrift's shadow), a flat rough circle.</summary>
    public static Mesh Patch(Color color, float radius, int seed, float y = 0.006f)
    {
        var mb = new MeshBuilder();
        var rng = new Random(seed);
        int n = 11;
        var rim = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = 2 * MathF.PI * i / n, r = radius * (0.75f + (float)rng.NextDouble() * 0.35f);
            rim[i] = new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
        }
        var c = new Vector3(0, y, 0);
        for (int i = 0; i < n; i++)
        {
            var p0 = rim[i]; var p1 = rim[(i + 1) % n];
            mb.AddTriangle(c, p1, p0, color, Uv(c), Uv(p1), Uv(p0));
        }
        return mb.Build("patch");
    }

    /// <summary>A speckled tile (mostly white) that breaks up flat ground colours.</summary>
    public static Texture Speckles(int seed, float strength = 0.12f, int size = 64)
    {
        var rng = new Random(seed);
        var c = new Canvas2D(size, size).Clear(Color.White);
        for (int i = 0; i < size * size / 18; i++)
        {
            float k = 1 - strength * (0.3f + (float)rng.NextDouble() * 0.7f);
            c.Circle((float)rng.NextDouble() * size, (float)rng.NextDouble() * size, 0.6f + (float)rng.NextDouble() * 1.4f, new Color(k, k, k));
        }
        var t = c.ToTexture("speckles");
        t.Wrap = TextureWrap.Repeat;
        t.Filter = TextureFilter.Bilinear;
        return t;
    }

    /// <summary>Ripples on blue water; <paramref name="ice"/> gives pale cracks on ice instead.</summary>
    public static Texture WaterTexture(Color water, Color light, bool ice = false)
    {
        var c = new Canvas2D(64, 32).Clear(water);
        if (ice)
        {
            c.Line(new(4, 6), new(22, 14), 1.2f, light).Line(new(22, 14), new(30, 9), 1f, light).Line(new(38, 24), new(58, 18), 1.2f, light).Line(new(46, 21), new(50, 29), 1f, light);
        }
        else
        {
            for (int i = 0; i < 4; i++)
                c.Line(new(4 + i * 16, 8 + (i % 2) * 14), new(12 + i * 16, 8 + (i % 2) * 14), 2.5f, light);
        }
        var t = c.ToTexture(ice ? "ice" : "water");
        t.Wrap = TextureWrap.Repeat;
        return t;
    }

    private static void Flat(MeshBuilder mb, float x0, float z0, float x1, float z1, float y, Color color)
    {
        if (x1 <= x0 || z1 <= z0) return;
        Vector3 a = new(x0, y, z0), b = new(x0, y, z1), c = new(x1, y, z1), d = new(x1, y, z0);
        mb.AddQuad(a, b, c, d, color, Uv(a), Uv(b), Uv(c), Uv(d));
    }

    private static Vector2 Uv(Vector3 p) => new(p.X / Tile, p.Z / Tile);
}
