using System.Numerics;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>
/// A mesh's vertex array on the GPU: three buffers, (position, colour's rgb), uv, and (normal,
/// colour's alpha). The software rasterizer fetches every attribute of every vertex, so the
/// colour rides in the spare fourth components instead of a buffer of its own. It shades every
/// vertex it is handed, too, so corners that triangles share bit for bit (the two halves of a
/// quad, the faces of a flat polygon) are drawn through indices and shaded once a copy.
/// </summary>
internal sealed unsafe class GpuMesh : IGpuResource, IDisposable
{
    private uint _vao, _ebo;
    private readonly uint[] _vbos = new uint[3];
    private readonly Mesh _mesh;
    private CopyPattern?[] _patterns = Array.Empty<CopyPattern?>();

    private GpuMesh(Mesh mesh) => _mesh = mesh;

    public uint Vao => _vao;
    public int Version { get; private set; }

    /// <summary>
    /// Whether the mesh is drawn through its indices (<see cref="Draw"/>): false where no corner is
    /// shared or there are too many vertices for 16-bit indices.
    /// </summary>
    public bool Indexed => _ebo != 0;

    /// <summary>How one copy of sub-mesh <paramref name="sub"/> is written out (<see cref="UnrolledCopies"/>); null when it is too big to be.</summary>
    public CopyPattern? Pattern(int sub) => sub < _patterns.Length ? _patterns[sub] : null;

    /// <summary>Draws <paramref name="count"/> vertices from <paramref name="first"/> on, <paramref name="instances"/> times (the vertex array bound).</summary>
    public void Draw(int first, int count, int instances)
    {
        if (_ebo != 0) Rlgl.DrawVertexArrayElementsInstanced(first, count, null, instances);
        else Rlgl.DrawVertexArrayInstanced(first, count, instances);
    }

    /// <summary>The mesh's GPU copy, made or refreshed as needed.</summary>
    public static GpuMesh For(Mesh mesh)
    {
        var g = mesh.Gpu;
        if (g != null && g._vao != 0 && g.Version == mesh.Version) return g;
        g?.Dispose();
        g = new GpuMesh(mesh);
        g.Upload();
        mesh.Gpu = g;
        GpuResources.Track(g);
        return g;
    }

    private void Upload()
    {
        var (positionColor, normalAlpha) = Pack(_mesh);
        int n = _mesh.VertexCount;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector4* p = positionColor) _vbos[0] = Buffer(p, n * 16, Gl.AttribPositionColor, 4);
        fixed (Vector2* p = _mesh.UVs) _vbos[1] = Buffer(p, n * 8, Gl.AttribTexCoord, 2);
        fixed (Vector4* p = normalAlpha) _vbos[2] = Buffer(p, n * 16, Gl.AttribNormalAlpha, 4);
        var indices = Indices(positionColor, _mesh.UVs, normalAlpha);
        if (indices != null)
            fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * 2, false);
        Rlgl.DisableVertexArray();
        var subs = _mesh.SubMeshes;
        _patterns = new CopyPattern?[subs.Count];
        for (int i = 0; i < subs.Count; i++)
            _patterns[i] = CopyPattern.Of(positionColor, _mesh.UVs, normalAlpha, indices, subs[i].FirstVertex, subs[i].VertexCount);
        Version = _mesh.Version;
    }

    /// <summary>
    /// The vertices as the shaders read them: (x, y, z, r + 256 g + 65536 b) with the colour's
    /// bytes (a whole number below 2^24, so a float holds it exactly) and (normal, alpha / 255).
    /// </summary>
    internal static (Vector4[] PositionColor, Vector4[] NormalAlpha) Pack(Mesh mesh)
    {
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        var pc = new Vector4[pos.Length];
        var na = new Vector4[pos.Length];
        for (int i = 0; i < pos.Length; i++)
        {
            var c = col[i];
            pc[i] = new Vector4(pos[i], c.R + 256f * c.G + 65536f * c.B);
            na[i] = new Vector4(nrm[i], c.A / 255f);
        }
        return (pc, na);
    }

    /// <summary>
    /// For each vertex, the first one the same in every bit of every attribute (so the shaders make
    /// the same of both); null where none is shared or the mesh has more vertices than 16 bits count.
    /// </summary>
    internal static ushort[]? Indices(ReadOnlySpan<Vector4> positionColor, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Vector4> normalAlpha)
    {
        int n = positionColor.Length;
        if (n == 0 || n > ushort.MaxValue + 1) return null;
        var first = new Dictionary<Corner, ushort>(n);
        var indices = new ushort[n];
        bool shared = false;
        for (int i = 0; i < n; i++)
        {
            var key = new Corner(Bits(positionColor[i]), Bits(uv.Length == n ? new Vector4(uv[i], 0, 0) : default), Bits(normalAlpha[i]));
            if (first.TryGetValue(key, out var at)) shared = true;
            else first[key] = at = (ushort)i;
            indices[i] = at;
        }
        return shared ? indices : null;
    }

    // A vertex's attributes as bits: 0 and −0 (or two NaNs) are different corners to a shader.
    private readonly record struct Corner(Int128 PositionColor, Int128 Uv, Int128 NormalAlpha);

    private static Int128 Bits(Vector4 v) => System.Runtime.CompilerServices.Unsafe.As<Vector4, Int128>(ref v);

    private static uint Buffer(void* data, int bytes, uint slot, int components)
    {
        uint id = Rlgl.LoadVertexBuffer(data, bytes, false);
        Rlgl.SetVertexAttribute(slot, components, Gl.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return id;
    }

    public void ReleaseGpu()
    {
        foreach (var p in _patterns) p?.ReleaseGpu();
        if (_vao == 0) return;
        if (Screen.HasWindow)
        {
            foreach (var id in _vbos) if (id != 0) Rlgl.UnloadVertexBuffer(id);
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            Rlgl.UnloadVertexArray(_vao);
        }
        Array.Clear(_vbos);
        _vao = _ebo = 0;
        if (_mesh.Gpu == this) _mesh.Gpu = null;
    }

    public void Dispose()
    {
        ReleaseGpu();
        GpuResources.Forget(this);
    }

    public override string ToString() => $"gpu mesh {_mesh.Name}";
}
