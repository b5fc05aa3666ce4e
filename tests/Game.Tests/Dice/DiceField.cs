using System.Numerics;
using DiceSiege.Tests.Battle;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace DiceSiege.Tests.Dice;

/// <summary>Counts the die's calls into the player's launcher.</summary>
internal sealed class FakeMyBattery : DiceSiege.Dice.IMyBattery
{
    public bool HandIng { get; set; }
    public List<DiceSiege.Dice> m_dice { get; } = new();
    public int ReVoids { get; private set; }
    public void ReVoid() => ReVoids++;
}

/// <summary>Counts the die's calls into the enemy's launcher.</summary>
internal sealed class FakeNpcBattery : DiceSiege.Dice.INpcBattery
{
    public int ReVoids { get; private set; }
    public void ReVoid() => ReVoids++;
}

/// <summary>A gate volume that records the dice that told it they left.</summary>
internal sealed class FakeGate : Behaviour, DiceSiege.Dice.ITrapGate
{
    public readonly List<bool> Left = new();
    public void EndOverDice(bool isBlue) => Left.Add(isBlue);
}

/// <summary>Forwards each frame's time to the registry's tick list, as the start-up component does.</summary>
internal sealed class FrameTick : Behaviour
{
    protected override void Update() => Globals.Instance.Update(Engine.Timing.Time.DeltaTime);
}

/// <summary>
/// The battle field with both launchers' template dice wired as the level set-up wires them,
/// the die, shot and effect templates, and helpers to throw a die and watch it resolve.
/// </summary>
internal sealed class DiceField : IDisposable
{
    public BattleField Field { get; }
    public GameTestRuntime G => Field.G;
    public FakeMyBattery MyBattery { get; } = new();
    public FakeNpcBattery NpcBattery { get; } = new();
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
        BlueTemplate = Launcher(true, new Vector3(0, 3, -14));
        RedTemplate = Launcher(false, new Vector3(0, 3, 14));
    }

    public List<Role> Side(bool player) => Field.Side(player);

    private DiceSiege.Dice Launcher(bool blue, Vector3 at)
    {
        var launcher = new SceneObject(blue ? "cannon B" : "cannon R");
        launcher.Transform.Position = at;
        var die = DiceTemplates.BuildDie(launcher, blue);
        die.r_pos = die.Transform.LocalPosition;
        die.r_quate = die.Transform.LocalRotation;
        die.npcCastleObj = Field.EnemyCastle;
        die.heroCastleObj = Field.PlayerCastle;
        if (blue)
        {
            die.myBattery = MyBattery;
            die.SoldiersObj = Bsoldiers;
            die.Owner.Name = "DiceB";
        }
        else
        {
            die.IsHeroDice = false;
            die.npcBattery = NpcBattery;
            die.SoldiersObj = Rsoldiers;
            die.Owner.Name = "DiceR";
        }
        die.Owner.SetActive(false);
        return die;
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

    /// <summary>A gate volume of a kind (by its tag) on the gates' layer.</summary>
    public static (SceneObject gate, FakeGate log) Gate(string tag, Vector3 at, float radius = 2.4f, float height = 6f)
    {
        var gate = new SceneObject("gate " + tag) { Tag = tag, Layer = GameLayers.TrapGate };
        gate.Transform.Position = at;
        var volume = gate.AddComponent<CapsuleCollider>();
        volume.IsTrigger = true;
        volume.Radius = radius;
        volume.Height = height;
        return (gate, gate.AddComponent<FakeGate>());
    }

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
