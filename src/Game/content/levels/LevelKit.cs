using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege;

/// <summary>Places the parts of one level template: groups, drawn models and collision boxes.</summary>
public sealed class LevelKit
{
    public LevelKit(string name, LevelTheme theme)
    {
        Root = SceneObject.CreateTemplate(name);
        Theme = theme;
        Lit = new Material(ShaderKind.Lit, Color.White, theme.Name + " scenery");
        GroundMaterial = new Material(ShaderKind.Lit, Color.White, theme.Name + " ground") { MainTexture = TerrainMeshes.Speckles(theme.Name.Length) };
        Terrain = Group("Terrain");
    }

    public SceneObject Root { get; }
    public LevelTheme Theme { get; }

    /// <summary>The vertex-coloured material every piece of scenery shares, so equal models batch.</summary>
    public Material Lit { get; }

    /// <summary>The speckled material of flat ground pieces (field, verge, tracks).</summary>
    public Material GroundMaterial { get; }

    /// <summary>The group the ground pieces go in.</summary>
    public SceneObject Terrain { get; }

    /// <summary>An empty child (a group, a container, a marker point).</summary>
    public SceneObject Group(string name, SceneObject? parent = null, Vector3 position = default, float yaw = 0)
    {
        var o = SceneObject.CreateChild(parent ?? Root, name);
        o.Layer = (parent ?? Root).Layer;
        o.Transform.LocalPosition = position;
        if (yaw != 0) o.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return o;
    }

    /// <summary>A drawn model; <paramref name="yaw"/> in degrees about the vertical.</summary>
    public SceneObject Model(SceneObject parent, string name, Mesh mesh, Vector3 position, float yaw = 0, float scale = 1, bool shadow = false, Material? material = null)
    {
        var o = Group(name, parent, position, yaw);
        if (scale != 1) o.Transform.LocalScale = new Vector3(scale);
        o.AddComponent<MeshRenderer>().Set(mesh, material ?? Lit, shadow);
        return o;
    }

    /// <summary>A static box collider on <paramref name="layer"/>, given by its world centre and size (the level's root stays at the origin).</summary>
    public SceneObject Solid(SceneObject parent, string name, int layer, Vector3 center, Vector3 size)
    {
        var o = Group(name, parent, center);
        o.Layer = layer;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A box collider between two corners.</summary>
    public SceneObject SolidBetween(SceneObject parent, string name, int layer, Vector3 min, Vector3 max) =>
        Solid(parent, name, layer, (min + max) / 2, Vector3.Abs(max - min));
}
