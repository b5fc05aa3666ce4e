namespace Engine.Rendering;

/// <summary>A run of vertices of a mesh drawn with one material slot (three vertices per triangle).</summary>
public readonly record struct SubMesh(int FirstVertex, int VertexCount)
{
    public int TriangleCount => VertexCount / 3;
}
