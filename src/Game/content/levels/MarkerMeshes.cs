using System.Numerics;
using Engine.Rendering;

namespace DiceSiege;

/// <summary>The battle's readable marks: launcher pedestals, cool-down rings, aim markers and the trigram board.</summary>
public static class MarkerMeshes
{
    /// <summary>
    /// A flat ring on the x/z plane facing +y. Its texture coordinates run over the ring's outer
    /// square like a disc's (centre (0.5, 0.5), v toward +z), so the radial-fill gauge sweeps it.
    /// </summary>
    public static Mesh Ring(float inner, float outer, int segments = 48, Color? color = null)
    {
        var mb = new MeshBuilder();
        var col = color ?? Color.White;
        Vector2 Uv(Vector3 p) => new(0.5f + p.X / (2 * outer), 0.5f + p.Z / (2 * outer));
        for (int i = 0; i < segments; i++)
        {
            float a0 = 2 * MathF.PI * i / segments, a1 = 2 * MathF.PI * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 i0 = d0 * inner, i1 = d1 * inner, o0 = d0 * outer, o1 = d1 * outer;
            mb.AddTriangle(i0, o1, o0, col, Uv(i0), Uv(o1), Uv(o0));
            mb.AddTriangle(i0, i1, o1, col, Uv(i0), Uv(i1), Uv(o1));
        }
        return mb.Build("ring");
    }

    /// <summary>
    /// The launch tower: a round stone tower with a band of the side's colour, arrow slits toward
    /// the field and a flat top at <see cref="FieldPlan.PedestalHeight"/> for the launcher.
    /// </summary>
    public static Mesh Pedestal(Color stone, Color team)
    {
        float h = FieldPlan.PedestalHeight, r = FieldPlan.PedestalRadius;
        var mb = new MeshBuilder();
        mb.Append(Primitives.Frustum(r * 1.02f, r * 0.97f, h - 0.14f, 18), new Vector3(0, (h - 0.14f) / 2, 0), stone);
        mb.Append(Primitives.Cylinder(r * 0.99f, 0.26f, 18), new Vector3(0, h * 0.72f, 0), team);
        mb.Append(Primitives.Cylinder(r * 1.03f, 0.14f, 18), new Vector3(0, h - 0.07f, 0), stone.Shade(0.85f));
        var slit = Color.FromHex("#2b2f3a");
        foreach (var a in new[] { -0.5f, 0f, 0.5f })
            mb.Append(Primitives.Box(new Vector3(0.16f, 0.55f, 0.06f)), new Vector3(MathF.Sin(a) * r * 1.0f, h * 0.42f, MathF.Cos(a) * r * 1.0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a), Vector3.One, slit);
        return mb.Build("launch tower");
    }

    /// <summary>The aim marker's ground ring with four notches, like a target sight.</summary>
    public static Mesh TargetRing(Color color)
    {
        var mb = new MeshBuilder();
        mb.Append(Ring(0.62f, 0.82f, 40, color), Vector3.Zero);
        mb.Append(Ring(0.12f, 0.2f, 16, color), Vector3.Zero);
        for (int i = 0; i < 4; i++)
        {
            var m = Matrix4x4.CreateTranslation(0, 0, 1.0f) * Matrix4x4.CreateRotationY(i * MathF.PI / 2);
            mb.Append(Primitives.Plane(0.14f, 0.42f, 1, 1, color), m);
        }
        return mb.Build("target ring");
    }

    /// <summary>A pin hovering over the marker point: a cone pointing down and a ball on top.</summary>
    public static Mesh MarkerPin(Color color)
    {
        var mb = new MeshBuilder();
        mb.Append(Primitives.Cone(0.32f, 0.7f, 10), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 0.35f, 0), color);
        mb.Append(Primitives.Sphere(0.24f, 1), new Vector3(0, 0.82f, 0), color.Shade(1.15f));
        return mb.Build("marker pin");
    }

    /// <summary>The eight-trigram board: an octagon with three bars (whole or broken) on each side and a light and dark centre.</summary>
    public static Mesh BaGuaBoard(float radius)
    {
        var mb = new MeshBuilder();
        var board = Color.FromHex("#c9a46a");
        var ink = Color.FromHex("#2a2420");
        mb.Append(Primitives.Cylinder(radius, 0.08f, 8), new Vector3(0, 0.04f, 0), board);
        mb.Append(Primitives.Cylinder(radius * 0.98f, 0.09f, 8), new Vector3(0, 0.045f, 0), board.Shade(0.9f));
        // Trigrams in the traditional order; 1 a whole bar, 0 a broken one.
        int[] trigrams = { 0b111, 0b011, 0b101, 0b001, 0b110, 0b010, 0b100, 0b000 };
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            for (int line = 0; line < 3; line++)
            {
                bool whole = (trigrams[k] >> line & 1) == 1;
                float r = radius * (0.62f + line * 0.1f);
                float len = radius * 0.34f;
                var rot = Matrix4x4.CreateRotationY(a);
                if (whole)
                    mb.Append(Primitives.Box(new Vector3(len, 0.03f, radius * 0.05f)), Matrix4x4.CreateTranslation(0, 0.1f, r) * rot, ink);
                else
                    foreach (var s in new[] { -1f, 1f })
                        mb.Append(Primitives.Box(new Vector3(len * 0.42f, 0.03f, radius * 0.05f)), Matrix4x4.CreateTranslation(s * len * 0.29f, 0.1f, r) * rot, ink);
            }
        }
        mb.Append(Primitives.Cylinder(radius * 0.3f, 0.03f, 24), new Vector3(0, 0.1f, 0), Color.FromHex("#f3ecdd"));
        mb.Append(Primitives.Cylinder(radius * 0.15f, 0.035f, 20), new Vector3(0, 0.11f, radius * 0.15f), ink);
        mb.Append(Primitives.Cylinder(radius * 0.05f, 0.04f, 12), new Vector3(0, 0.12f, -radius * 0.15f), ink);
        mb.Append(Primitives.Cylinder(radius * 0.05f, 0.04f, 12), new Vector3(0, 0.12f, radius * 0.15f), Color.FromHex("#f3ecdd"));
        return mb.Build("ba gua board");
    }
}
