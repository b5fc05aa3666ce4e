using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Platform;
using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>
/// One corner of one copy written out: the mesh's vertex as <see cref="GpuMesh"/> packs it and the
/// copy's instance beside it, read through the same attribute slots the instanced draw reads.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct UnrolledVertex
{
    public Vector4 PositionColor;
    public Vector4 NormalAlpha;
    public Vector2 Uv;
    public GpuInstance Instance;

    public const int Size = 104;
    public const int NormalAlphaOffset = 16, UvOffset = 32, InstanceOffset = 40;
}

/// <summary>
/// The corners one copy of a mesh part is drawn through, for parts small enough to be written out
/// per copy (a quad: the pictures and the shadows): each distinct corner once, and the triangles as
/// indices into them in the order the part's own indices give.
/// </summary>
internal sealed unsafe class CopyPattern
{
    /// <summary>Parts with more distinct corners than this are drawn instanced.</summary>
    public const int MaxCorners = 8;

    /// <summary>Indices one draw can reach (rlgl draws elements as 16-bit indices).</summary>
    private const int MaxVertices = ushort.MaxValue + 1;

    public readonly UnrolledVertex[] Corners;
    public readonly ushort[] Order;
    private uint _vao, _ebo;
    private int _copies; // copies the index buffer holds

    private CopyPattern(UnrolledVertex[] corners, ushort[] order)
    {
        Corners = corners;
        Order = order;
    }

    /// <summary>Copies one draw takes at most.</summary>
    public int CopiesPerDraw => MaxVertices / Corners.Length;

    /// <summary>
    /// The pattern of vertices [first, first + count) of a mesh whose corners are packed as given,
    /// drawn through <paramref name="indices"/> (null: in order); null when it has too many corners.
    /// </summary>
    internal static CopyPattern? Of(ReadOnlySpan<Vector4> positionColor, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Vector4> normalAlpha, ushort[]? indices, int first, int count)
    {
        if (count <= 0) return null;
        var local = new Dictionary<int, ushort>();
        var corners = new List<UnrolledVertex>();
        var order = new ushort[count];
        for (int j = 0; j < count; j++)
        {
            int v = indices != null ? indices[first + j] : first + j;
            if (!local.TryGetValue(v, out var at))
            {
                if (corners.Count == MaxCorners) return null;
                at = (ushort)corners.Count;
                local[v] = at;
                corners.Add(new UnrolledVertex { PositionColor = positionColor[v], NormalAlpha = normalAlpha[v], Uv = uv.Length > v ? uv[v] : default });
            }
            order[j] = at;
        }
        return new CopyPattern(corners.ToArray(), order);
    }

    /// <summary>
    /// Draws <paramref name="copies"/> copies written out from vertex <paramref name="firstVertex"/>
    /// of <paramref name="vbo"/> on (the shader in use), one plain draw per <see cref="CopiesPerDraw"/>.
    /// </summary>
    public void Draw(uint vbo, int firstVertex, int copies)
    {
        Reserve(Math.Min(copies, CopiesPerDraw));
        if (!Rlgl.EnableVertexArray(_vao)) return;
        Rlgl.EnableVertexBuffer(vbo);
        for (int done = 0; done < copies;)
        {
            int n = Math.Min(copies - done, CopiesPerDraw);
            int at = (firstVertex + done * Corners.Length) * UnrolledVertex.Size;
            Point(Gl.AttribPositionColor, 4, at);
            Point(Gl.AttribNormalAlpha, 4, at + UnrolledVertex.NormalAlphaOffset);
            Point(Gl.AttribTexCoord, 2, at + UnrolledVertex.UvOffset);
            for (uint i = 0; i < 4; i++) Point(Gl.AttribInstance + i, 4, at + UnrolledVertex.InstanceOffset + (int)i * 16);
            Rlgl.DrawVertexArrayElements(0, n * Order.Length, null);
            done += n;
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>The triangles of <paramref name="copies"/> copies written out one after another (at most <see cref="CopiesPerDraw"/>).</summary>
    internal ushort[] Indices(int copies)
    {
        if (copies > CopiesPerDraw) throw new ArgumentOutOfRangeException(nameof(copies));
        var indices = new ushort[copies * Order.Length];
        for (int c = 0, k = 0; c < copies; c++)
            foreach (var o in Order) indices[k++] = (ushort)(c * Corners.Length + o);
        return indices;
    }

    private static void Point(uint slot, int components, int offset)
    {
        Rlgl.SetVertexAttribute(slot, components, Gl.Float, false, UnrolledVertex.Size, offset);
        Rlgl.EnableVertexAttribute(slot);
    }

    // The index buffer repeats the pattern for as many copies as one draw takes, grown as needed.
    private void Reserve(int copies)
    {
        if (_vao != 0 && copies <= _copies) return;
        int want = Math.Min(CopiesPerDraw, Math.Max(copies, Math.Max(64, _copies * 2)));
        var indices = Indices(want);
        if (_vao == 0) _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        fixed (ushort* p = indices) _ebo = Rlgl.LoadVertexBufferElement(p, indices.Length * 2, false);
        Rlgl.DisableVertexArray();
        _copies = want;
    }

    public void ReleaseGpu()
    {
        if (Screen.HasWindow)
        {
            if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
            if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        }
        _vao = _ebo = 0;
        _copies = 0;
    }
}

/// <summary>
/// The frame's copies of small mesh parts written out corner by corner into one vertex buffer, so a
/// batch of them is one plain draw instead of an instanced one. The software rasterizer runs its
/// whole vertex pipeline once per instance of an instanced draw, which for a quad costs many times
/// the four corners' shading; written out, the corners go through it in long runs. The shaders, the
/// values they read and the order of the triangles are the same, so the pixels are too.
/// </summary>
internal sealed unsafe class UnrolledCopies : IGpuResource
{
    /// <summary>Batches with fewer copies are drawn instanced: writing them out would gain nothing.</summary>
    public const int MinCopies = 8;

    private uint _vbo;
    private int _capacity; // bytes
    private UnrolledVertex[] _staging = new UnrolledVertex[1024];
    private int _count;

    public uint Id => _vbo;

    /// <summary>Vertices written this frame.</summary>
    public int Count => _count;

    /// <summary>The vertices written this frame, as they are handed to GL.</summary>
    internal ReadOnlySpan<UnrolledVertex> Staged => _staging.AsSpan(0, _count);

    public void Clear() => _count = 0;

    /// <summary>Writes out the copies; returns the first vertex of the run.</summary>
    public int Add(CopyPattern pattern, ReadOnlySpan<GpuInstance> copies)
    {
        int first = _count;
        var corners = pattern.Corners;
        int n = copies.Length * corners.Length;
        if (_staging.Length < first + n) Array.Resize(ref _staging, Math.Max(first + n, _staging.Length * 2));
        var to = _staging.AsSpan(first, n);
        int k = 0;
        foreach (ref readonly var copy in copies)
            foreach (var corner in corners)
            {
                ref var v = ref to[k++];
                v.PositionColor = corner.PositionColor;
                v.NormalAlpha = corner.NormalAlpha;
                v.Uv = corner.Uv;
                v.Instance = copy;
            }
        _count += n;
        return first;
    }

    /// <summary>Hands the frame's written-out copies to GL (before any of them is drawn).</summary>
    public void Upload()
    {
        if (_count == 0) return;
        Engine.Host.GlThread.Check("an instance upload");
        int bytes = _count * UnrolledVertex.Size;
        if (_vbo == 0 || bytes > _capacity)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _capacity = Math.Max(bytes, Math.Max(_capacity * 2, 1024 * UnrolledVertex.Size));
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity, true);
            GpuResources.Track(this);
        }
        fixed (UnrolledVertex* p = _staging) Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
        Rlgl.DisableVertexBuffer();
    }

    public void ReleaseGpu()
    {
        if (_vbo != 0 && Screen.HasWindow) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacity = 0;
    }

    public override string ToString() => "written-out copies";
}
