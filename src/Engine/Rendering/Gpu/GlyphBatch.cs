using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>
/// The frame's 3D text as plain triangles in one vertex array, laid out like a mesh's (see
/// <see cref="GpuMesh"/>) and drawn with the scene's unlit shader: a few calls per frame rather
/// than a dozen native calls per glyph corner through raylib's immediate mode, and nothing that
/// shares raylib's batch buffer with the UI drawn after it.
/// </summary>
internal sealed unsafe class GlyphBatch : IGpuResource
{
    /// <summary>Consecutive quads with one texture and depth mode: one draw call.</summary>
    private readonly record struct Run(uint Texture, bool OnTop, int First, int Count);

    private readonly List<Run> _runs = new();
    private Vector4[] _positionColor = new Vector4[1024];
    private Vector2[] _uv = new Vector2[1024];
    private Vector4[] _normalAlpha = new Vector4[1024];
    private int _count, _capacity;
    private uint _vao;
    private readonly uint[] _vbos = new uint[3];

    public int VertexCount => _count;

    public void Clear()
    {
        _runs.Clear();
        _count = 0;
    }

    /// <summary>Adds a quad with corners a, b, c, d in order round it, uv as raylib reads textures (v down from the top row).</summary>
    public void Quad(uint texture, bool onTop, Color32 color, Vector3 a, Vector2 uvA, Vector3 b, Vector2 uvB, Vector3 c, Vector2 uvC, Vector3 d, Vector2 uvD)
    {
        if (_runs.Count == 0 || _runs[^1].Texture != texture || _runs[^1].OnTop != onTop) _runs.Add(new Run(texture, onTop, _count, 0));
        Grow(_count + 6);
        float rgb = color.R + 256f * color.G + 65536f * color.B, alpha = color.A / 255f;
        Corner(a, uvA, rgb, alpha); Corner(b, uvB, rgb, alpha); Corner(c, uvC, rgb, alpha);
        Corner(a, uvA, rgb, alpha); Corner(c, uvC, rgb, alpha); Corner(d, uvD, rgb, alpha);
        var last = _runs[^1];
        _runs[^1] = last with { Count = last.Count + 6 };
    }

    private void Corner(Vector3 p, Vector2 uv, float rgb, float alpha)
    {
        _positionColor[_count] = new Vector4(p, rgb);
        _uv[_count] = new Vector2(uv.X, 1 - uv.Y); // the scene's shaders count v from the bottom row
        _normalAlpha[_count] = new Vector4(0, 0, 1, alpha);
        _count++;
    }

    private void Grow(int n)
    {
        if (n <= _positionColor.Length) return;
        int size = Math.Max(n, _positionColor.Length * 2);
        Array.Resize(ref _positionColor, size);
        Array.Resize(ref _uv, size);
        Array.Resize(ref _normalAlpha, size);
    }

    /// <summary>
    /// Draws the quads with <paramref name="shader"/> (already in use, its matrices set), each
    /// with the identity instance at <paramref name="instance"/> of the bound instance buffer.
    /// Texts drawn on top switch the depth test off; the test is on again afterwards.
    /// </summary>
    public void Draw(InstanceBuffer instances, int instance)
    {
        if (_count == 0) return;
        Upload();
        if (!Rlgl.EnableVertexArray(_vao)) return;
        instances.Bind(instance);
        Rlgl.ActiveTextureSlot(0);
        foreach (var run in _runs)
        {
            if (run.OnTop) Rlgl.DisableDepthTest(); else Rlgl.EnableDepthTest();
            Rlgl.EnableTexture(run.Texture);
            Rlgl.DrawVertexArrayInstanced(run.First, run.Count, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.EnableDepthTest();
    }

    private void Upload()
    {
        if (_vao == 0)
        {
            _vao = Rlgl.LoadVertexArray();
            GpuResources.Track(this);
        }
        Rlgl.EnableVertexArray(_vao);
        if (_count > _capacity)
        {
            foreach (var id in _vbos) if (id != 0) Rlgl.UnloadVertexBuffer(id);
            _capacity = _positionColor.Length;
            _vbos[0] = Buffer(_capacity * 16, Gl.AttribPositionColor, 4);
            _vbos[1] = Buffer(_capacity * 8, Gl.AttribTexCoord, 2);
            _vbos[2] = Buffer(_capacity * 16, Gl.AttribNormalAlpha, 4);
        }
        fixed (Vector4* p = _positionColor) Rlgl.UpdateVertexBuffer(_vbos[0], p, _count * 16, 0);
        fixed (Vector2* p = _uv) Rlgl.UpdateVertexBuffer(_vbos[1], p, _count * 8, 0);
        fixed (Vector4* p = _normalAlpha) Rlgl.UpdateVertexBuffer(_vbos[2], p, _count * 16, 0);
        Rlgl.DisableVertexArray();
    }

    private static uint Buffer(int bytes, uint slot, int components)
    {
        uint id = Rlgl.LoadVertexBuffer(null, bytes, true);
        Rlgl.SetVertexAttribute(slot, components, Gl.Float, false, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return id;
    }

    public void ReleaseGpu()
    {
        if (_vao != 0 && Engine.Platform.Screen.HasWindow)
        {
            foreach (var id in _vbos) if (id != 0) Rlgl.UnloadVertexBuffer(id);
            Rlgl.UnloadVertexArray(_vao);
        }
        Array.Clear(_vbos);
        _vao = 0;
        _capacity = 0;
        GpuResources.Forget(this);
    }

    public override string ToString() => "glyph batch";
}
