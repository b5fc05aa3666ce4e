using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Collects triangles and composes several primitives into one mesh (one draw call per model),
/// each part placed by a matrix and coloured through its vertex colours. Normals are per face.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color32> _colors = new();
    private readonly List<SubMesh> _subMeshes = new();
    private int _subMeshStart;

    public int VertexCount => _positions.Count;
    public int TriangleCount => _positions.Count / 3;

    /// <summary>Adds a triangle wound counter-clockwise about its outward normal ((b − a) × (c − a)).</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var c32 = color.ToColor32();
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _uvs.Add(uvA); _uvs.Add(uvB); _uvs.Add(uvC);
        _colors.Add(c32); _colors.Add(c32); _colors.Add(c32);
        return this;
    }

    /// <summary>Adds a quad whose corners run counter-clockwise about its outward normal.</summary>
    public MeshBuilder AddQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color color,
        Vector2 uv0 = default, Vector2 uv1 = default, Vector2 uv2 = default, Vector2 uv3 = default)
    {
        AddTriangle(p0, p1, p2, color, uv0, uv1, uv2);
        AddTriangle(p0, p2, p3, color, uv0, uv2, uv3);
        return this;
    }

    /// <summary>
    /// Adds a triangle turned so that its normal points away from <paramref name="inside"/>
    /// (handy for convex solids whose corner order is awkward to write by hand).
    /// </summary>
    public MeshBuilder AddTriangleFacingOut(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0) (b, c) = (c, b);
        return AddTriangle(a, b, c, color);
    }

    /// <summary>
    /// Appends another mesh placed by <paramref name="transform"/> with its vertex colours
    /// multiplied by <paramref name="tint"/>. A mirroring transform keeps the faces outward.
    /// </summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        var t = (tint ?? Color.White).ToVector4();
        bool flip = transform.GetDeterminant() < 0;
        var pos = mesh.Positions;
        var uv = mesh.UVs;
        var col = mesh.Colors;
        for (int i = 0; i < pos.Length; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int j = flip ? i + (3 - k) % 3 : i + k; // 0,2,1 when mirrored
                _positions.Add(Vector3.Transform(pos[j], transform));
                _uvs.Add(uv[j]);
                var c = col[j];
                _colors.Add(new Color32(Mul(c.R, t.X), Mul(c.G, t.Y), Mul(c.B, t.Z), Mul(c.A, t.W)));
            }
        }
        return this;
    }

    public MeshBuilder Append(Mesh mesh, Vector3 position, Color? tint = null) => Append(mesh, Matrix4x4.CreateTranslation(position), tint);

    /// <summary>Appends a part placed by scale, rotation and position (the usual transform order).</summary>
    public MeshBuilder Append(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null) =>
        Append(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    /// <summary>Closes the current sub-mesh: triangles added after this use the next material slot.</summary>
    public MeshBuilder NextSubMesh()
    {
        _subMeshes.Add(new SubMesh(_subMeshStart, _positions.Count - _subMeshStart));
        _subMeshStart = _positions.Count;
        return this;
    }

    public Mesh Build(string name = "mesh")
    {
        var positions = _positions.ToArray();
        var normals = new Vector3[positions.Length];
        for (int i = 0; i < positions.Length; i += 3)
        {
            var n = Vector3.Cross(positions[i + 1] - positions[i], positions[i + 2] - positions[i]);
            float len = n.Length();
            n = len > 1e-12f ? n / len : Vector3.UnitY;
            normals[i] = normals[i + 1] = normals[i + 2] = n;
        }
        var subs = new List<SubMesh>(_subMeshes);
        if (_positions.Count > _subMeshStart || subs.Count == 0) subs.Add(new SubMesh(_subMeshStart, _positions.Count - _subMeshStart));
        var mesh = new Mesh(name);
        mesh.SetData(positions, normals, _uvs.ToArray(), _colors.ToArray(), subs.ToArray());
        return mesh;
    }

    private static byte Mul(byte b, float k) => (byte)Math.Clamp((int)MathF.Round(b * k), 0, 255);
}
