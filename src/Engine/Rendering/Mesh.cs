using System.Numerics;
using Engine.Rendering.Gpu;

namespace Engine.Rendering;

/// <summary>
/// Triangle geometry built in code: a plain list of triangles (three vertices each, no index
/// buffer) so every face carries its own normal for the flat-shaded look. Outward faces wind
/// counter-clockwise by the right-hand rule: normal = (b − a) × (c − a).
/// The GPU copy is made the first time the mesh is drawn in a window; headless nothing touches raylib.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color32[] _colors = Array.Empty<Color32>();
    private SubMesh[] _subMeshes = Array.Empty<SubMesh>();

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }

    public ReadOnlySpan<Vector3> Positions => _positions;
    public ReadOnlySpan<Vector3> Normals => _normals;
    public ReadOnlySpan<Vector2> UVs => _uvs;
    public ReadOnlySpan<Color32> Colors => _colors;
    public IReadOnlyList<SubMesh> SubMeshes => _subMeshes;

    public int VertexCount => _positions.Length;
    public int TriangleCount => _positions.Length / 3;
    public Bounds Bounds { get; private set; }

    /// <summary>Radius of a sphere about <see cref="Bounds"/>' centre that holds every vertex.</summary>
    public float BoundingRadius { get; private set; }

    /// <summary>Bumped on every change; the GPU copy is refreshed when it lags behind.</summary>
    public int Version { get; private set; }

    internal GpuMesh? Gpu { get; set; }

    /// <summary>
    /// Replaces the geometry. Arrays are taken as they are (not copied); normals, uvs and colours
    /// must match the positions in length, and the vertex count must be a multiple of three.
    /// </summary>
    public void SetData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color32[] colors, SubMesh[]? subMeshes = null)
    {
        if (positions.Length % 3 != 0) throw new ArgumentException("a triangle list needs a multiple of three vertices", nameof(positions));
        if (normals.Length != positions.Length || uvs.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("every vertex needs a normal, a uv and a colour");
        subMeshes ??= new[] { new SubMesh(0, positions.Length) };
        foreach (var s in subMeshes)
            if (s.FirstVertex < 0 || s.VertexCount < 0 || s.FirstVertex + s.VertexCount > positions.Length || s.FirstVertex % 3 != 0 || s.VertexCount % 3 != 0)
                throw new ArgumentException($"sub-mesh {s} does not fit {positions.Length} vertices in whole triangles");
        _positions = positions;
        _normals = normals;
        _uvs = uvs;
        _colors = colors;
        _subMeshes = subMeshes;
        Bounds = Bounds.Of(positions);
        var c = Bounds.Center;
        float r2 = 0;
        foreach (var p in positions) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, c));
        BoundingRadius = MathF.Sqrt(r2);
        Version++;
    }

    /// <summary>Recolours every vertex (a quick way to tint a one-colour primitive).</summary>
    public void SetColor(Color color)
    {
        var c = color.ToColor32();
        for (int i = 0; i < _colors.Length; i++) _colors[i] = c;
        Version++;
    }

    /// <summary>Frees the GPU copy now (it is made again if the mesh is drawn later).</summary>
    public void ReleaseGpu()
    {
        Gpu?.Dispose();
        Gpu = null;
    }

    public override string ToString() => $"{Name} ({TriangleCount} triangles)";
}
