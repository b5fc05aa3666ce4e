using System.Numerics;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>A mesh's vertex array on the GPU: position, uv, normal and colour buffers.</summary>
internal sealed unsafe class GpuMesh : IGpuResource, IDisposable
{
    private uint _vao;
    private readonly uint[] _vbos = new uint[4];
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
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = _mesh.Positions) _vbos[0] = Buffer(p, _mesh.VertexCount * 12, Gl.AttribPosition, 3, Gl.Float, false);
        fixed (Vector2* p = _mesh.UVs) _vbos[1] = Buffer(p, _mesh.VertexCount * 8, Gl.AttribTexCoord, 2, Gl.Float, false);
        fixed (Vector3* p = _mesh.Normals) _vbos[2] = Buffer(p, _mesh.VertexCount * 12, Gl.AttribNormal, 3, Gl.Float, false);
        fixed (Color32* p = _mesh.Colors) _vbos[3] = Buffer(p, _mesh.VertexCount * 4, Gl.AttribColor, 4, Gl.UnsignedByte, true);
        Rlgl.DisableVertexArray();
        Version = _mesh.Version;
    }

    private static uint Buffer(void* data, int bytes, uint slot, int components, int type, bool normalized)
    {
        uint id = Rlgl.LoadVertexBuffer(data, bytes, false);
        Rlgl.SetVertexAttribute(slot, components, type, normalized, 0, 0);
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
