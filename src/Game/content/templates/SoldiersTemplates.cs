using System.Numerics;
using Engine.Animation;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// The soldier templates of both sides, built in code and registered under "Bundles/Prefab/" + the
/// Soldiers rows' template names ("_enemy" appended for the enemy's side). Templates are built on first load.
/// </summary>
public static class SoldiersTemplates
{
    public const string EnemySuffix = "_enemy";

    /// <summary>Template names of rows 1, 2 and 3.</summary>
    public const string Swordsman = "Swordsman";
    public const string Archer = "Archer";
    public const string Cavalry = "Cavalry";

    public const float AttackSeconds = 0.6f;
    public const float DieSeconds = 0.9f;

    internal static readonly Material ModelMaterial = new(ShaderKind.Lit, Color.White, "soldier");

    // One controller for every soldier: states are shared, each animator keeps its own time.
    private static readonly Lazy<AnimatorController> Controller = new(BuildController);

    /// <summary>Registers every template of this family: soldiers of both sides, arrows and counters.</summary>
    public static void RegisterAll()
    {
        foreach (var player in new[] { true, false })
        {
            var suffix = player ? "" : EnemySuffix;
            bool side = player;
            AssetStore.RegisterFactory(AssetPathUtil.GetPrefab(Swordsman + suffix), () => BuildSwordsman(side));
            AssetStore.RegisterFactory(AssetPathUtil.GetPrefab(Archer + suffix), () => BuildArcher(side));
            AssetStore.RegisterFactory(AssetPathUtil.GetPrefab(Cavalry + suffix), () => BuildCavalry(side));
        }
    }

    public static SceneObject BuildSwordsman(bool player)
    {
        var root = Body(Swordsman, player, radius: 0.25f, height: 1.15f, agentRadius: 0.3f);
        Dress(root, SoldiersModels.SwordsmanBody(player), SoldiersModels.Sword(player), SoldiersModels.SwordPivot, Quaternion.Identity);
        return root;
    }

    public static SceneObject BuildArcher(bool player)
    {
        var root = Body(Archer, player, radius: 0.25f, height: 1.15f, agentRadius: 0.3f);
        // The bow is canted so its arc reads from the battle camera, and drawn back rather than swung.
        Dress(root, SoldiersModels.ArcherBody(player), SoldiersModels.Bow(player), SoldiersModels.BowPivot,
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f));
        var pose = root.GetComponent<SoldiersPose>()!;
        root.GetComponent<Animator>()!.SwingAngle = 12f;
        pose.Weapon!.LocalPosition = SoldiersModels.BowPivot * ModelScale;
        var kuo = SceneObject.CreateChild(root, "kuo");
        kuo.Layer = root.Layer;
        kuo.Transform.LocalPosition = SoldiersModels.BowPoint * ModelScale;
        return root;
    }

    public static SceneObject BuildCavalry(bool player)
    {
        var root = Body(Cavalry, player, radius: 0.4f, height: 1.8f, agentRadius: 0.45f);
        Dress(root, SoldiersModels.CavalryBody(player), SoldiersModels.Lance(player), SoldiersModels.LancePivot, Quaternion.Identity);
        root.GetComponent<Animator>()!.SwingAngle = 30f;
        root.GetComponent<Animator>()!.BobHeight = 0.12f;
        return root;
    }

    // The parts every soldier carries: kinematic body, capsule, agent, animator and the perception sphere.
    private static SceneObject Body(string kind, bool player, float radius, float height, float agentRadius)
    {
        var root = SceneObject.CreateTemplate(kind + (player ? "" : EnemySuffix));
        root.Layer = GameLayers.SoldierOf(player);

        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = new Vector3(0, height / 2, 0);

        var agent = root.AddComponent<NavAgent>();
        agent.Radius = agentRadius;

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller.Value;

        var range = SceneObject.CreateChild(root, "range");
        range.Layer = GameLayers.RangeOf(player);
        var sphere = range.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 2f;
        range.AddComponent<PerceptiongRange>().m_sphere = sphere;
        return root;
    }

    /// <summary>
    /// The drawn soldier is larger than its body (collider, reach and agent keep their sizes), so a
    /// soldier reads at the default window size; a disc in the side's colour under its feet says
    /// whose it is in a mixed crowd.
    /// </summary>
    public const float ModelScale = 1.3f;
    public const float BaseRadius = 0.36f;

    // The disc's size is built into its mesh (as the models' is): at scale 1 it is pictured with the crowd.
    private static readonly Lazy<Mesh> BaseMesh = new(() => Base(BaseRadius));
    private static readonly Lazy<Mesh> RiderBaseMesh = new(() => Base(BaseRadius * 1.5f));

    private static Mesh Base(float radius) => new MeshBuilder()
        .Append(Primitives.Disc(1f, 10, Color.White), Matrix4x4.CreateScale(radius, 1, radius) * Matrix4x4.CreateTranslation(0, 0.025f, 0))
        .Build("soldier base");

    private static readonly Dictionary<(Mesh, Quaternion), Mesh> LargerMeshes = new();

    // The size (and a weapon's cant) is built into the mesh: only a copy drawn upright at scale 1
    // can be drawn as a picture of itself.
    private static Mesh Larger(Mesh mesh, Quaternion turn = default)
    {
        if (turn == default) turn = Quaternion.Identity;
        lock (LargerMeshes)
        {
            if (!LargerMeshes.TryGetValue((mesh, turn), out var larger))
            {
                var m = Matrix4x4.CreateScale(ModelScale);
                if (!turn.IsIdentity) m *= Matrix4x4.CreateFromQuaternion(turn);
                LargerMeshes[(mesh, turn)] = larger = new MeshBuilder().Append(mesh, m).Build(mesh.Name);
            }
            return larger;
        }
    }

    private static readonly Material PlayerBase = new(ShaderKind.Unlit, Color.FromHex("#3d8bff"), "player base");
    private static readonly Material EnemyBase = new(ShaderKind.Unlit, Color.FromHex("#ff4a3a"), "enemy base");

    private static void Dress(SceneObject root, Mesh bodyMesh, Mesh weaponMesh, Vector3 pivot, Quaternion weaponRest)
    {
        bool player = root.Layer == GameLayers.PlayerSoldier;
        var foot = SceneObject.CreateChild(root, "base");
        foot.Layer = root.Layer;
        var disc = bodyMesh == SoldiersModels.CavalryBody(player) ? RiderBaseMesh.Value : BaseMesh.Value;
        foot.AddComponent<MeshRenderer>().Set(disc, player ? PlayerBase : EnemyBase).Impostor = true;

        var model = SceneObject.CreateChild(root, "model");
        model.Layer = root.Layer;

        // Hundreds of them stand on the field: body and weapon are drawn as pictures of themselves
        // while they stand upright (not while striking or falling, nor the canted bow).
        model.AddComponent<MeshRenderer>().Set(Larger(bodyMesh), ModelMaterial, castShadows: true).Impostor = true;
        var weapon = SceneObject.CreateChild(model, "weapon");
        weapon.Layer = root.Layer;
        weapon.Transform.LocalPosition = pivot * ModelScale;
        // A canted weapon (the bow) has its cant in its mesh, so at rest it stands upright and is
        // pictured like the rest; it swings about its axis as canted, which draws the same turn.
        weapon.AddComponent<MeshRenderer>().Set(Larger(weaponMesh, weaponRest), ModelMaterial).Impostor = true;

        var pose = root.AddComponent<SoldiersPose>();
        pose.Animator = root.GetComponent<Animator>();
        pose.Model = model.Transform;
        pose.Weapon = weapon.Transform;
        pose.ModelRest = Vector3.Zero;
        pose.SwingAxis = Vector3.Transform(Vector3.UnitX, weaponRest);
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("soldier");
        c.AddState("stand", 1.2f, loop: true, PoseKind.Idle);
        c.AddState("run", 0.5f, loop: true, PoseKind.Run);
        // The blow lands mid-swing; then the soldier stands until its cool-down lets it strike again.
        c.AddState("attack", AttackSeconds, pose: PoseKind.Attack).AddEvent(0.5f, "AttackEvent").Then("stand");
        c.AddState("die", DieSeconds, pose: PoseKind.Die).AddEvent(1f, "Dead");
        c.DefaultState = "stand";
        return c;
    }
}
