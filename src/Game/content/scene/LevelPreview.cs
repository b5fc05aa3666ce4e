using System.Numerics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege;

/// <summary>
/// A look at one level without playing it: the battle scene's fixed objects, the level, and
/// stand-ins for what a battle adds (launchers, a few soldiers at their spawn points, both aim
/// curves with their markers, half-full cool-down rings). For screenshots of the layouts
/// (a hidden `--level-preview N` run).
/// </summary>
public static class LevelPreview
{
    /// <summary>Builds the preview of level <paramref name="number"/> in the current runtime.</summary>
    public static SceneObject Start(int number)
    {
        var unit = BattleScene.Build();
        SceneObject.Find(BattleScene.CameraName)!.GetComponent<Engine.Animation.Animator>()!.Play(BattleCameraRig.StartState);
        LevelTemplates.RegisterAll();
        var template = AssetStore.Load<SceneObject>(LevelTemplates.PathOf(number))
            ?? throw new InvalidOperationException($"no level template {number}");
        var level = SceneObject.Instantiate(template, unit.Transform);
        level.Transform.LocalPosition = Vector3.Zero;

        // The launchers placed on their sockets as the battle places them (their dice stay in them).
        LauncherTemplates.RegisterAll();
        foreach (var (socket, path) in new[] { ("Btou", LauncherTemplates.PlayerPath), ("Rtou", LauncherTemplates.EnemyPath) })
        {
            var parent = level.FindChild(socket)!.Transform;
            var at = parent.GetChild(0);
            var launcher = SceneObject.Instantiate(AssetStore.Load<SceneObject>(path)!, parent);
            launcher.Transform.Position = at.Position;
            launcher.Transform.LocalScale = at.LocalScale;
            launcher.Transform.Rotation = at.Rotation;
            level.FindChild(socket + "/Pedestal/cd")!.GetComponent<MeshRenderer>()!.Material.SetFloat(Material.AngleProperty, 250);
        }

        SoldiersTemplates.RegisterAll();
        Soldiers(level, "MyArcherList", 10, SoldiersTemplates.Archer);
        Soldiers(level, "MySwordsmanList", 6, SoldiersTemplates.Swordsman);
        Soldiers(level, "MyCavalryList", 1, SoldiersTemplates.Cavalry);
        Soldiers(level, "NpcArcherList", 7, SoldiersTemplates.Swordsman + SoldiersTemplates.EnemySuffix);

        Aim(level, "MyLine", "endBluePos", FieldPlan.PlayerLauncher + new Vector3(0, FieldPlan.PedestalHeight + 3.6f, -1f), new Vector3(-4.5f, FieldPlan.MarkerHeight, 4.2f));
        Aim(level, "NpcLine", "endRedPos", FieldPlan.EnemyLauncher + new Vector3(0, FieldPlan.PedestalHeight + 3.6f, 1f), new Vector3(0.8f, FieldPlan.MarkerHeight, 9.5f));
        return level;
    }

    /// <summary>Copies of a soldier template standing on the first points of a spawn group (no behaviour: they only stand).</summary>
    private static void Soldiers(SceneObject level, string group, int count, string template)
    {
        var source = AssetStore.Load<SceneObject>(AssetPathUtil.GetPrefab(template)) ?? throw new InvalidOperationException("no soldier template " + template);
        var points = level.FindChild(group)!.Transform;
        for (int i = 0; i < count && i < points.ChildCount; i++)
        {
            var p = points.GetChild(i);
            SceneObject.Instantiate(source, p.Position, p.Rotation);
        }
    }

    /// <summary>Draws the curve a launcher would show: from its die, over a point 12 high half-way, down to the marker.</summary>
    private static void Aim(SceneObject level, string lineName, string markerName, Vector3 from, Vector3 to)
    {
        var line = level.FindChild(lineName)!.GetComponent<LineRenderer>()!;
        var mid = new Vector3((from.X + to.X) / 2, 12, (from.Z + to.Z) / 2);
        line.PositionCount = 50;
        for (int i = 1; i <= 50; i++)
        {
            float t = i / 50f;
            line.SetPosition(i - 1, (1 - t) * (1 - t) * from + 2 * (1 - t) * t * mid + t * t * to);
        }
        level.FindChild(markerName)!.Transform.Position = to;
    }
}
