using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The die of both launchers, built in code. <see cref="RegisterAll"/> puts the loose dice under
/// "Bundles/Prefab/"; the launcher templates carry
/// their die as the child "Dice" made by <see cref="BuildDie(SceneObject, bool)"/>.
/// </summary>
public static class DiceTemplates
{
    public const float Size = 1f;
    public const float Mass = 1f;
    /// <summary>
    /// Every throw reaches the ground in the same pose (same launch pose, same flight spin, same
    /// flight time), so the face is only fair if the die forgets that pose by tumbling. What stops a
    /// real die is what it lands on, not the air: with grip its spin rolls it over its edges instead
    /// of skating, and a little bounce lets the landing kick lift it even when it pushes down. A
    /// contact takes the larger grip and bounce of its two sides, so the die carries them itself.
    /// </summary>
    public const float Friction = 0.8f;
    public const float Restitution = 0.4f;
    public const float Drag = 0.5f;
    /// <summary>Stands in for the rolling resistance of the turf, which the solver does not model.</summary>
    public const float AngularDrag = 1f;
    /// <summary>The names of the two sides' template dice (a launcher renames its own to these).</summary>
    public const string PlayerDie = "DiceB";
    public const string EnemyDie = "DiceR";
    /// <summary>The names of dice in play: each is a copy of its launcher's template die.</summary>
    public const string PlayerDieInPlay = PlayerDie + Engine.Scene.Instantiation.CloneSuffix;
    public const string EnemyDieInPlay = EnemyDie + Engine.Scene.Instantiation.CloneSuffix;

    /// <summary>The side of a die in play told by its name: true the player's, false the enemy's, null for anything else.</summary>
    public static bool? SideOfDieInPlay(string name) => name switch
    {
        PlayerDieInPlay => true,
        EnemyDieInPlay => false,
        _ => null,
    };

    internal static readonly Material ModelMaterial = new(ShaderKind.Lit, Color.White, "dice");
    private static readonly Lazy<Mesh> BlueMesh = new(() => DiceModels.Die(true, Size));
    private static readonly Lazy<Mesh> RedMesh = new(() => DiceModels.Die(false, Size));

    /// <summary>Registers the two dice.</summary>
    public static void RegisterAll()
    {
        AssetStore.RegisterFactory(AssetPathUtil.GetPrefab(PlayerDie), () => BuildDie(true));
        AssetStore.RegisterFactory(AssetPathUtil.GetPrefab(EnemyDie), () => BuildDie(false));
    }

    /// <summary>A die template of its own (blue for the player, red for the enemy).</summary>
    public static SceneObject BuildDie(bool blue)
    {
        var root = SceneObject.CreateTemplate(blue ? PlayerDie : EnemyDie);
        Dress(root, blue);
        return root;
    }

    /// <summary>A die as the child "Dice" of <paramref name="parent"/> (a launcher template or a live object).</summary>
    public static Dice BuildDie(SceneObject parent, bool blue)
    {
        var root = SceneObject.CreateChild(parent, "Dice");
        return Dress(root, blue);
    }

    private static Dice Dress(SceneObject root, bool blue)
    {
        root.Layer = GameLayers.Dice;

        // Gravity stays off for the path flight; the first collision switches it on.
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.Drag = Drag;
        body.AngularDrag = AngularDrag;
        body.Friction = Friction;
        body.Restitution = Restitution;
        body.UseGravity = false;
        body.IsKinematic = true;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(Size);

        var model = SceneObject.CreateChild(root, "model");
        model.Layer = GameLayers.Dice;
        model.AddComponent<MeshRenderer>().Set(blue ? BlueMesh.Value : RedMesh.Value, ModelMaterial, castShadows: true);

        var dice = root.AddComponent<Dice>();
        dice.DiceBody = body;
        dice.BoxVolume = box;
        dice.IsHeroDice = blue;
        for (int face = 1; face <= 6; face++)
        {
            var normal = FaceNormal(face);
            var marker = SceneObject.CreateChild(root, face.ToString(System.Globalization.CultureInfo.InvariantCulture));
            marker.Layer = GameLayers.Dice;
            marker.Transform.LocalPosition = normal * (Size / 2);
            var script = marker.AddComponent<TriggleScript>();
            script.point = face;
            dice.triggleList.Add(script);
        }
        return dice;
    }

    /// <summary>The local outward normal of a face, as the model shows it.</summary>
    public static Vector3 FaceNormal(int face)
    {
        foreach (var f in DiceModels.Faces)
            if (f.number == face) return f.normal;
        throw new ArgumentOutOfRangeException(nameof(face));
    }
}
