namespace Engine.Rendering;

/// <summary>One instanced draw call of a frame: a mesh part, a material state, a run of instances.</summary>
public readonly record struct DrawBatch(RenderPass Pass, Mesh Mesh, int SubMeshIndex, Material Material, int FirstInstance, int InstanceCount)
{
    internal MaterialKey Key { get; init; }
    public SubMesh SubMesh => Mesh.SubMeshes[SubMeshIndex];
    /// <summary>Triangles drawn: the mesh part's for each instance, or a quad's for a picture.</summary>
    public int Triangles => Pass == RenderPass.Impostors ? 2 * InstanceCount : SubMesh.TriangleCount * InstanceCount;
}
