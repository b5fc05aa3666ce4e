using System.Numerics;
using DiceSiege.Tests.Battle;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace DiceSiege.Tests.Dice;

/// <summary>Forwards each frame's time to the registry's tick list, as the start-up component does.</summary>
internal sealed class FrameTick : Behaviour
{
    protected override void Update() => Globals.Instance.Update(Engine.Timing.Time.DeltaTime);
}

/// <summary>
/// The battle field with both real launchers wired by the level set-up's own code, the die, shot
/// and effect templates, and helpers to throw a die and watch it resolve.
/// </summary>
internal sealed class DiceField : IDisposable
{
    public BattleField Field { get; }
    public GameTestRuntime G => Field.G;
    public MyBattery MyBattery { get; private set; } = null!;
    public NpcBattery NpcBattery { get; private set; } = null!;
    /// <summary>The launchers' aim markers (shown while aiming, put away when the aim is reset).</summary>
    public SceneObject BlueMarker { get; }
    public SceneObject RedMarker { get; }
    public DiceSiege.Dice BlueTemplate { get; }
    public DiceSiege.Dice RedTemplate { get; }
    public SceneObject Bsoldiers { get; }
    public SceneObject Rsoldiers { get; }

    public DiceField(int seed = 1)
    {
        Field = new BattleField(seed);
        ContentCatalog.RegisterAll();
        Globals.Instance.EffectMng = new EffectManager();
        new SceneObject("frame tick").AddComponent<FrameTick>();
        Bsoldiers = new SceneObject("Bsoldiers");
        Rsoldiers = new SceneObject("Rsoldiers");
        BlueMarker = new SceneObject("endBluePos");
        RedMarker = new SceneObject("endRedPos");
        BlueTemplate = Launcher(true, new Vector3(0, 3, -14));
        RedTemplate = Launcher(false, new Vector3(0, 3, 14));
    }

    public List<Role> Side(bool player) => Field.Side(player);

    private DiceSiege.Dice Launcher(bool blue, Vector3 at)
    {
        var socket = new SceneObject(blue ? "Btou" : "Rtou");
        socket.Transform.Position = at;
        var template = AssetStore.Load<SceneObject>(blue ? LauncherTemplates.PlayerPath : LauncherTemplates.EnemyPath)!;
        var cannon = LauncherSetup.Place(template, socket.Transform, socket.Transform);
        var line = new SceneObject(blue ? "MyLine" : "NpcLine").AddComponent<LineRenderer>();
        if (blue)
        {
            var (battery, die) = LauncherSetup.Player(cannon, BlueMarker, line, Bsoldiers, Field.PlayerCastle, Field.EnemyCastle);
            MyBattery = battery;
            return die;
        }
        else
        {
            var (battery, die) = LauncherSetup.Enemy(cannon, RedMarker, line, Rsoldiers, Field.PlayerCastle, Field.EnemyCastle);
            NpcBattery = battery;
            return die;
        }
    }

    /// <summary>A loaded copy of a side's template die, started (resting kinematic in its launcher).</summary>
    public DiceSiege.Dice Load(bool blue, SoldiersEnum kind = SoldiersEnum.Sworsman)
    {
        var die = (blue ? BlueTemplate : RedTemplate).Clone();
        die.CurSoldiersType = kind;
        G.Frames(1);
        return die;
    }

    /// <summary>Fires a loaded die along the launchers' curve to <paramref name="target"/>.</summary>
    public DiceSiege.Dice Throw(bool blue, Vector3 target, SoldiersEnum kind = SoldiersEnum.Sworsman, float height = 8f)
    {
        var die = Load(blue, kind);
        die.WuXianFly(Curve(die.Transform.Position, target, height));
        return die;
    }

    public static Vector3[] Curve(Vector3 from, Vector3 to, float height)
    {
        var mid = new Vector3((from.X + to.X) / 2, height, (from.Z + to.Z) / 2);
        return BezierUtils.GetBeizerList(from, mid, to, 50);
    }

    /// <summary>The face a die shows now, read independently of the die: the marker whose world normal points most nearly up.</summary>
    public static int FaceUp(DiceSiege.Dice die)
    {
        int best = 0;
        float bestDot = float.NegativeInfinity;
        for (int face = 1; face <= 6; face++)
        {
            var normal = Vector3.Transform(DiceTemplates.FaceNormal(face), die.Transform.Rotation);
            if (normal.Y > bestDot) { bestDot = normal.Y; best = face; }
        }
        return best;
    }

    /// <summary>Runs frames until the die is gone (at most <paramref name="seconds"/>); the face it showed last while it still existed.</summary>
    public Watch RunUntilGone(DiceSiege.Dice die, double seconds = 6)
    {
        var w = new Watch();
        var end = G.Rt.TimeD + seconds;
        while (die.Exists && G.Rt.TimeD < end)
        {
            w.LastFace = FaceUp(die);
            w.LastPosition = die.Transform.Position;
            w.LastFlyTime = die.flyTime;
            G.Frames(1);
        }
        w.GoneAt = die.Exists ? double.NaN : G.Rt.TimeD;
        return w;
    }

    public sealed class Watch
    {
        public int LastFace;
        public Vector3 LastPosition;
        public float LastFlyTime;
        public double GoneAt;
    }

    /// <summary>Soldiers a die made (the castles excluded).</summary>
    public List<Role> Made(bool player) => Side(player).Where(r => r is not CastleRole).ToList();

    /// <summary>Live objects whose name is <paramref name="name"/>.</summary>
    public static List<SceneObject> Named(string name) =>
        SceneObject.FindObjectsOfType<Transform>().Select(t => t.Owner).Where(o => o.Name == name && o.ActiveInHierarchy).ToList();

    public static List<string> Counters() =>
        SceneObject.FindObjectsOfType<FlyFont>().Select(f => f.m_textMesh?.Text ?? "").ToList();

    /// <summary>A static box on <paramref name="layer"/>.</summary>
    public static SceneObject Slab(string name, int layer, Vector3 centre, Vector3 size)
    {
        var slab = new SceneObject(name) { Layer = layer };
        slab.Transform.Position = centre;
        slab.AddComponent<BoxCollider>().Size = size;
        return slab;
    }

    public void Dispose() => Field.Dispose();
}
