using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform. Renderers that share a mesh and a material state are
/// drawn together in one instanced call; the material's colour travels per instance, so a blue
/// and a red soldier of the same model still share a call.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>Puts a soft dark disc on the ground under the object.</summary>
    public bool CastShadows { get; set; }

    /// <summary>Radius of the blob shadow in world units; 0 sizes it from the object's bounds.</summary>
    public float ShadowRadius { get; set; }

    /// <summary>
    /// May be drawn as a picture of its mesh (see <see cref="Impostors"/>) when it stands upright
    /// under an orthographic camera with one opaque, untextured material, lit or unlit: for models drawn
    /// by the hundred, a quad each instead of their triangles.
    /// </summary>
    public bool Impostor { get; set; }

    /// <summary>The mesh's box in world space (empty at the object's position without a mesh).</summary>
    public Bounds Bounds => Mesh == null
        ? new Bounds(Transform.Position, Transform.Position)
        : Mesh.Bounds.Transformed(Transform.WorldMatrix);

    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        SharedMaterial = material;
    }

    /// <summary>Sets mesh and shared material in one go (convenient right after AddComponent).</summary>
    public MeshRenderer Set(Mesh mesh, Material material, bool castShadows = false)
    {
        Mesh = mesh;
        SharedMaterial = material;
        CastShadows = castShadows;
        return this;
    }

    // The world matrix the render plan last worked out, and the transform's version it is of.
    private Matrix4x4 _planWorld;
    private int _planWorldVersion = -1;

    /// <summary>
    /// The transform's world matrix, worked out from the local poses up the chain as the transform
    /// itself does it, bit for bit, but writing nothing to the transforms: the render plan reads
    /// renderers on several threads at once, and renderers share parents. Kept until the
    /// transform's version moves.
    /// </summary>
    internal Matrix4x4 PlanWorld()
    {
        var t = Transform;
        int version = t.Version;
        if (version != _planWorldVersion)
        {
            _planWorld = WorldOf(t);
            _planWorldVersion = version;
        }
        return _planWorld;
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // A copy's transform counts its versions from the start again: the source's kept matrix,
        // under a number the copy's transform will reach, is not the copy's.
        _planWorldVersion = -1;
    }

    // Transform's own product: its local matrix, then the parent's world.
    private static Matrix4x4 WorldOf(Transform t) =>
        t.Parent is { } parent ? t.LocalMatrix * WorldOf(parent) : t.LocalMatrix;

    internal static float MaxScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
}
