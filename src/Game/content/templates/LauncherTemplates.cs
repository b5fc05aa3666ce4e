using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The launcher templates "Prefabs/My/2/cannon" (blue) and "Prefabs/NPC/2/cannon" (red), each
/// with its template die in the child "Dice". Templates are built on first load.
/// </summary>
public static class LauncherTemplates
{
    public const string PlayerPath = "Prefabs/My/2/cannon";
    public const string EnemyPath = "Prefabs/NPC/2/cannon";
    public const string DiceChild = "Dice";
    public const float ShootSeconds = 0.6f;

    internal static readonly Material ModelMaterial = new(ShaderKind.Lit, Color.White, "launcher");

    // One controller for both launchers: the states are shared, each animator keeps its own time.
    private static readonly Lazy<AnimatorController> Controller = new(BuildController);

    /// <summary>Registers the two launchers.</summary>
    public static void RegisterAll()
    {
        AssetStore.RegisterFactory(PlayerPath, () => BuildLauncher(player: true));
        AssetStore.RegisterFactory(EnemyPath, () => BuildLauncher(player: false));
    }

    public static SceneObject BuildLauncher(bool player)
    {
        var side = player ? LauncherModels.Blue : LauncherModels.Red;
        var root = SceneObject.CreateTemplate("cannon");
        root.AddComponent<MeshRenderer>().Set(LauncherModels.Frame(side), ModelMaterial, castShadows: true);
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller.Value;
        // The arm's full throw, from the wind-up to the strike.
        animator.SwingAngle = 70f;

        var arm = SceneObject.CreateChild(root, "arm");
        arm.Transform.LocalPosition = LauncherModels.ArmPivot;
        arm.AddComponent<MeshRenderer>().Set(LauncherModels.Arm(side), ModelMaterial);
        var swing = root.AddComponent<LauncherArm>();
        swing.Animator = animator;
        swing.Arm = arm.Transform;
        arm.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing.RestAngle * MathF.PI / 180f);

        var die = DiceTemplates.BuildDie(root, player);
        die.Transform.LocalPosition = LauncherModels.DieSlot;
        return root;
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("launcher");
        c.AddState("stand", 2f, loop: true, PoseKind.Idle);
        c.AddState("shoot", ShootSeconds, pose: PoseKind.Attack).Then("stand");
        c.DefaultState = "stand";
        return c;
    }
}
