using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>One dynamic vertex buffer holding every instance of the frame; batches point into it.</summary>
internal sealed unsafe class InstanceBuffer : IGpuResource
{
    public const int Stride = 80; // a 4×4 matrix and a colour, see InstanceData

    private uint _vbo;
    private int _capacity;

    public uint Id => _vbo;

    public void Upload(ReadOnlySpan<InstanceData> instances)
    {
        int bytes = instances.Length * Stride;
        if (bytes == 0) return;
        if (_vbo == 0 || bytes > _capacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = Math.Max(bytes, Math.Max(_capacity * 2, 64 * Stride));
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity, true);
            GpuResources.Track(this);
        }
        fixed (InstanceData* p = instances) Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Points the instance attributes of the bound vertex array at instances from <paramref name="first"/> on.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        int offset = first * Stride;
        for (uint i = 0; i < 4; i++)
        {
            uint slot = Gl.AttribInstanceMatrix + i;
            Rlgl.SetVertexAttribute(slot, 4, Gl.Float, false, Stride, offset + (int)i * 16);
            Rlgl.EnableVertexAttribute(slot);
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }
        Rlgl.SetVertexAttribute(Gl.AttribInstanceColor, 4, Gl.Float, false, Stride, offset + 64);
        Rlgl.EnableVertexAttribute(Gl.AttribInstanceColor);
        Rlgl.SetVertexAttributeDivisor(Gl.AttribInstanceColor, 1);
    }

    public void ReleaseGpu()
    {
        if (_vbo != 0 && Engine.Platform.Screen.HasWindow) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacity = 0;
    }

    public override string ToString() => "instance buffer";
}
