using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering.Gpu;

/// <summary>
/// One instance as the vertex shader reads it: four vec4s, the rows of its world matrix with the
/// colour in their otherwise constant last column (an affine matrix's is 0, 0, 0, 1). The
/// software rasterizer fetches every attribute once per vertex, so four attributes instead of
/// five is a fifth less of that work on every vertex of the scene.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct GpuInstance
{
    public Matrix4x4 Packed;

    public const int Size = 64;

    public static GpuInstance From(in InstanceData instance)
    {
        var m = instance.World;
        var c = instance.Color;
        m.M14 = c.X;
        m.M24 = c.Y;
        m.M34 = c.Z;
        m.M44 = c.W;
        return new GpuInstance { Packed = m };
    }
}
