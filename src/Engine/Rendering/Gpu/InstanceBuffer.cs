using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>One dynamic vertex buffer holding every instance of the frame; batches point into it.</summary>
internal sealed unsafe class InstanceBuffer : IGpuResource
{
    public const int Stride = GpuInstance.Size;

    private uint _vbo;
    private int _capacity;
    private GpuInstance[] _staging = new GpuInstance[256];

    public uint Id => _vbo;

    public int Identity { get; private set; }

    /// <summary>The instances of the last upload as the shaders read them, the identity last.</summary>
    public ReadOnlySpan<GpuInstance> Staged => _staging.AsSpan(0, Identity + 1);

    /// <summary>
    /// Uploads the frame's instances and after them one more, untransformed and white, for
    /// geometry already in world space (the 3D text); its index is <see cref="Identity"/>.
    /// </summary>
    public void Upload(ReadOnlySpan<InstanceData> instances)
    {
        Engine.Host.GlThread.Check("an instance upload");
        int n = instances.Length + 1;
        int bytes = n * Stride;
        if (_staging.Length < n) _staging = new GpuInstance[Math.Max(n, _staging.Length * 2)];
        for (int i = 0; i < n - 1; i++) _staging[i] = GpuInstance.From(instances[i]);
        _staging[n - 1] = GpuInstance.From(new InstanceData(System.Numerics.Matrix4x4.Identity, System.Numerics.Vector4.One));
        Identity = n - 1;
        if (_vbo == 0 || bytes > _capacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = Math.Max(bytes, Math.Max(_capacity * 2, 64 * Stride));
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity, true);
            GpuResources.Track(this);
        }
        fixed (GpuInstance* p = _staging) Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>Points the instance attributes of the bound vertex array at instances from <paramref name="first"/> on.</summary>
    public void Bind(int first)
    {
        Rlgl.EnableVertexBuffer(_vbo);
        int offset = first * Stride;
        for (uint i = 0; i < 4; i++)
        {
            uint slot = Gl.AttribInstance + i;
            Rlgl.SetVertexAttribute(slot, 4, Gl.Float, false, Stride, offset + (int)i * 16);
            Rlgl.EnableVertexAttribute(slot);
            Rlgl.SetVertexAttributeDivisor(slot, 1);
        }
    }

    public void ReleaseGpu()
    {
        if (_vbo != 0 && Engine.Platform.Screen.HasWindow) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacity = 0;
    }

    public override string ToString() => "instance buffer";
}
