using System.Numerics;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>
/// A mesh's vertex array on the GPU: three buffers, (position, colour's rgb), uv, and (normal,
/// colour's alpha). The software rasterizer fetches every attribute of every vertex, so the
/// colour rides in the spare fourth components instead of a buffer of its own.
/// </summary>
internal sealed unsafe class GpuMesh : IGpuResource, IDisposable
{
    private uint _vao;
    private readonly uint[] _vbos = new uint[3];
    private readonly Mesh _mesh;

    private GpuMesh(Mesh mesh) => _mesh = mesh;

    public uint Vao => _vao;
    public int Version { get; private set; }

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
        Rlgl.DisableVertexArray();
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

    private static uint Buffer(void* data, int bytes, uint slot, int components)
    {
        uint id = Rlgl.LoadVertexBuffer(data, bytes, false);
        Rlgl.SetVertexAttribute(slot, components, Gl.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return id;
    }

    public void ReleaseGpu()
    {
        if (_vao == 0) return;
        if (Screen.HasWindow)
        {
            foreach (var id in _vbos) if (id != 0) Rlgl.UnloadVertexBuffer(id);
            Rlgl.UnloadVertexArray(_vao);
        }
        Array.Clear(_vbos);
        _vao = 0;
        if (_mesh.Gpu == this) _mesh.Gpu = null;
    }

    public void Dispose()
    {
        ReleaseGpu();
        GpuResources.Forget(this);
    }

    public override string ToString() => $"gpu mesh {_mesh.Name}";
}
