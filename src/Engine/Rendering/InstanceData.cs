using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>What each instance of a batched draw brings: its world matrix and colour (packed for the GPU by the drawer).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public Matrix4x4 World;
    public Vector4 Color;

    public InstanceData(Matrix4x4 world, Vector4 color)
    {
        World = world;
        Color = color;
    }
}
