/*
 * Checks the primitive shapes, the MeshBuilder and the input checks of Mesh by measuring the
 * geometry itself. Solids lists shape names with what to expect, and Make turns a name into a mesh
 * for the theories. The loops rely on each run of three positions being one triangle, with no
 * index list. SolidCentroid and SignedVolume add up a signed tetrahedron per triangle, which tells
 * whether faces point outward. No TestRuntime is needed, since no scene objects are made.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Each name needs an arm in Make, or the case fails with an ArgumentException. The counts
    /// follow from the shapes: each sphere level splits a triangle into four (20, 80, 320), and
    /// cylinder8 has 8 × 2 on its side plus 8 in each cap, 32 together. The flag is false for flat
    /// shapes, which have no inside to face away from.
    /// </summary>
    public static TheoryData<string, int, bool> Solids => new()
    {
        // name, expected triangles, closed convex solid about the origin
        { "box", 12, true },
        { "sphere0", 20, true },
        { "sphere1", 80, true },
        { "sphere2", 320, true },
        { "cylinder8", 32, true },
        { "cylinder5", 20, true },
        { "cone8", 16, true },
        { "frustum6", 24, true },
        { "capsule8x2", 8 + 16 + 16 + 16 + 8, true },
        { "capsule6x1-ball", 6 + 6, true },
        { "wedge", 8, true },
        { "plane3x2", 12, false },
        { "quad", 2, false },
        { "disc24", 24, false },
    };

    /// <summary>
    /// For the round shapes, the numbers in a name repeat the segment, level or ring arguments
    /// passed here, on which the triangle counts in Solids depend.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Primitives.Box(new Vector3(2, 1, 3)),
        "sphere0" => Primitives.Sphere(0.5f, 0),
        "sphere1" => Primitives.Sphere(0.5f, 1),
        "sphere2" => Primitives.Sphere(1.5f, 2),
        "cylinder8" => Primitives.Cylinder(0.5f, 2, 8),
        "cylinder5" => Primitives.Cylinder(1, 1, 5),
        "cone8" => Primitives.Cone(0.5f, 1, 8),
        "frustum6" => Primitives.Frustum(1, 0.5f, 1, 6),
        "capsule8x2" => Primitives.Capsule(0.3f, 1.4f, 8, 2),
        "capsule6x1-ball" => Primitives.Capsule(0.5f, 1f, 6, 1), // no straight part: the equators merge
        "wedge" => Primitives.Wedge(new Vector3(1, 2, 3)),
        "plane3x2" => Primitives.Plane(4, 2, 3, 2),
        "quad" => Primitives.Quad(2, 1),
        "disc24" => Primitives.Disc(1, 24),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Primitives_have_the_expected_faces_with_unit_normals_that_match_their_winding(string name, int triangles, bool closed)
    {
        var mesh = Make(name);
        Assert.Equal(triangles, mesh.TriangleCount);
        // Triangles share no vertices, so each corner can carry its own face's normal.
        Assert.Equal(triangles * 3, mesh.VertexCount);
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        // A flat shape through the origin encloses no volume, and SolidCentroid would divide by
        // zero, so it is left out for the open ones.
        var inside = closed ? SolidCentroid(mesh) : Vector3.Zero;
        for (int i = 0; i < pos.Length; i += 3)
        {
            // The cross product of two edges gives the direction that the winding implies. A
            // triangle with no area yields NaN here, which fails the comparison below.
            var face = Vector3.Normalize(Vector3.Cross(pos[i + 1] - pos[i], pos[i + 2] - pos[i]));
            for (int k = 0; k < 3; k++)
            {
                // Length is checked on its own, because a normal that is too long would still pass
                // the dot product test.
                Assert.Equal(1f, nrm[i + k].Length(), 3);
                Assert.True(Vector3.Dot(face, nrm[i + k]) > 0.999f, $"{name}: face {i / 3} normal does not follow its winding");
            }
            if (closed)
            {
                var centroid = (pos[i] + pos[i + 1] + pos[i + 2]) / 3;
                // In a convex solid an inner point lies behind the plane of each face, so the step
                // from it to the face's centre must go along the outward normal.
                Assert.True(Vector3.Dot(face, centroid - inside) > 1e-6f, $"{name}: face {i / 3} points inward");
            }
        }
        if (closed) Assert.True(SignedVolume(mesh) > 0, $"{name}: not wound outward as a whole");
    }

    [Theory]
    [InlineData("plane3x2", 0, 1, 0)]
    [InlineData("disc24", 0, 1, 0)]
    [InlineData("quad", 0, 0, -1)]
    public void Flat_primitives_face_their_documented_way(string name, float x, float y, float z)
    {
        var mesh = Make(name);
        foreach (var n in mesh.Normals) Assert.True(Vector3.Distance(n, new Vector3(x, y, z)) < 1e-5f, $"{name} normal {n}");
    }

    [Theory]
    [InlineData(BoxFaces.All)]
    [InlineData(BoxFaces.All & ~BoxFaces.Top)]
    [InlineData(BoxFaces.Left | BoxFaces.Front | BoxFaces.Back)]
    [InlineData(BoxFaces.Right)]
    public void A_box_keeps_just_the_sides_asked_for_each_facing_out(BoxFaces faces)
    {
        // The box spans 0 to 2, 0 to 4 and 0 to 6, so three of its sides pass through the origin;
        // the outside test below must therefore measure from the centre.
        var center = new Vector3(1, 2, 3);
        var mesh = new MeshBuilder().AddBox(center, new Vector3(2, 4, 6), Color.White, faces).Build();
        var sides = new (BoxFaces face, Vector3 normal)[]
        {
            (BoxFaces.Right, Vector3.UnitX), (BoxFaces.Left, -Vector3.UnitX), (BoxFaces.Top, Vector3.UnitY),
            (BoxFaces.Bottom, -Vector3.UnitY), (BoxFaces.Front, Vector3.UnitZ), (BoxFaces.Back, -Vector3.UnitZ),
        };
        var kept = sides.Where(f => faces.HasFlag(f.face)).ToArray();
        // Two triangles per kept side: 12, 10, 6 and 2 for the four cases.
        Assert.Equal(2 * kept.Length, mesh.TriangleCount);
        var pos = mesh.Positions;
        for (int i = 0; i < pos.Length; i += 3)
        {
            var n = Vector3.Normalize(Vector3.Cross(pos[i + 1] - pos[i], pos[i + 2] - pos[i]));
            // The six directions are at right angles or opposite, so at most one can match. A side
            // that was built without being asked for matches none and fails here.
            var side = Assert.Single(kept, f => Vector3.Dot(f.normal, n) > 0.999f);
            // Each face lies on its side of the box, away from the centre.
            Assert.True(Vector3.Dot(pos[i] - center, side.normal) > 0, $"{side.face} face is not on the outside");
        }
    }

    [Fact]
    public void Solids_enclose_the_volume_they_should()
    {
        Assert.Equal(6f, SignedVolume(Primitives.Box(new Vector3(2, 1, 3))), 3);
        // An n-sided cylinder is a prism on a regular n-gon.
        float n = 8, r = 0.5f, h = 2;
        // The polygon's area is 4 × 0.25 × sin 45° = 0.707, times height 2 gives 1.414; a truly
        // round cylinder would give 1.571.
        Assert.Equal(n / 2 * r * r * MathF.Sin(2 * MathF.PI / n) * h, SignedVolume(Primitives.Cylinder(r, h, 8)), 3);
        // A wedge fills half of its 1 × 2 × 3 box, so 3.
        Assert.Equal(0.5f * 2 * 3 * 1, SignedVolume(Primitives.Wedge(new Vector3(1, 2, 3))), 3);
    }

    [Fact]
    public void Composed_parts_keep_their_place_colours_and_outward_faces_even_when_mirrored()
    {
        var part = Primitives.Box(1, Color.White);
        // Row-vector order: the mirroring comes first, then the move, so this box covers x from
        // 2.5 to 3.5. Mirroring alone turns the winding inside out; unless Append turns it back,
        // this box counts as -1 and the volume below comes to 0 instead of 2.
        var mirrored = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0);
        var mesh = new MeshBuilder()
            .Append(part, new Vector3(0, 0.5f, 0), Color.FromBytes(255, 0, 0))
            .Append(part, mirrored, Color.FromBytes(0, 0, 255))
            .Build("two boxes");

        Assert.Equal(24, mesh.TriangleCount);
        Assert.Equal(2f, SignedVolume(mesh), 3);
        Assert.Equal(new Color32(255, 0, 0), mesh.Colors[0]);
        Assert.Equal(new Color32(0, 0, 255), mesh.Colors[^1]);
        // The lowest y comes from the mirrored box, which was not raised; the highest y, 1, comes
        // from the first box, raised by 0.5.
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(3.5f, 1, 0.5f), mesh.Bounds.Max);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Sub_meshes_split_the_triangles_in_the_order_they_were_added()
    {
        var mesh = new MeshBuilder()
            .AddBox(Vector3.Zero, Vector3.One, Color.White)
            .NextSubMesh()
            .AddTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Color.White)
            .Build();
        // A SubMesh holds a first vertex and a vertex count: the box takes 12 × 3 = 36, and the
        // lone triangle starts right after it.
        Assert.Equal(new[] { new SubMesh(0, 36), new SubMesh(36, 3) }, mesh.SubMeshes);
    }

    [Fact]
    public void Bounding_radius_holds_every_vertex()
    {
        var mesh = Primitives.Box(new Vector3(2, 2, 2));
        // Half the diagonal of a cube with side 2: the square root of 1 + 1 + 1.
        Assert.Equal(MathF.Sqrt(3), mesh.BoundingRadius, 4);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
    }

    [Fact]
    public void Malformed_geometry_is_refused()
    {
        var m = new Mesh();
        var two = new Vector3[2];
        // Two vertices do not make a whole triangle, even though the four arrays agree in length.
        Assert.Throws<ArgumentException>(() => m.SetData(two, new Vector3[2], new Vector2[2], new Color32[2]));
        var three = new Vector3[3];
        // Here only the texture coordinates are one short.
        Assert.Throws<ArgumentException>(() => m.SetData(three, new Vector3[3], new Vector2[2], new Color32[3]));
        // The arrays are fine, but the sub-mesh asks for 6 vertices out of 3.
        Assert.Throws<ArgumentException>(() => m.SetData(three, new Vector3[3], new Vector2[3], new Color32[3], new[] { new SubMesh(0, 6) }));
        // Taken after the refused calls, so the step of one belongs to the accepted call alone.
        int before = m.Version;
        m.SetData(three, new Vector3[3], new Vector2[3], new Color32[3]);
        Assert.Equal(before + 1, m.Version);
    }

    // The centre of mass of the enclosed volume: inside any convex solid.
    private static Vector3 SolidCentroid(Mesh mesh)
    {
        var p = mesh.Positions;
        var sum = Vector3.Zero;
        float vol = 0;
        for (int i = 0; i < p.Length; i += 3)
        {
            // Signed volume of the tetrahedron between the origin and this triangle; it is
            // negative when the triangle faces the origin.
            float v = Vector3.Dot(p[i], Vector3.Cross(p[i + 1], p[i + 2])) / 6f;
            // A tetrahedron's centre is the mean of its four corners; the fourth is the origin and
            // adds nothing, hence the division by 4.
            sum += v * (p[i] + p[i + 1] + p[i + 2]) / 4f;
            vol += v;
        }
        // A mesh wound entirely inward flips the sign of both sums, so the centre still comes out
        // right and the caller can detect the wrong facing.
        return sum / vol;
    }

    // Divergence theorem: positive for a closed surface whose faces point outward.
    private static float SignedVolume(Mesh mesh)
    {
        var p = mesh.Positions;
        float v = 0;
        // On a closed surface the parts of the tetrahedra outside it cancel out, so the result
        // does not depend on where the mesh lies. On an open one the sum is no volume.
        for (int i = 0; i < p.Length; i += 3) v += Vector3.Dot(p[i], Vector3.Cross(p[i + 1], p[i + 2])) / 6f;
        return v;
    }
}
