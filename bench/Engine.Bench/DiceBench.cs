using System.Numerics;
using System.Reflection;
using DiceSiege;
using Engine.Navigation;
using Engine.Physics;
using Engine.Platform;
using Engine.Resources;
using Engine.Scene;

namespace Engine.Bench;

/// <summary>
/// Dice and shots: what the dice's own physics step costs and allocates with many dice flying and
/// tumbling, what a homing shot's frame step and a target search over a full side cost, and how
/// the dice fall (faces and time to soldiers) over a thousand throws of the autoplayed game.
/// </summary>
public sealed class DiceBench : IBenchmark
{
    public string Name => "dice";

    private const float Dt = 1f / 60f;

    public IEnumerable<string> Run()
    {
        foreach (var line in StepCost()) yield return line;
        foreach (var line in ShotCost()) yield return line;
        foreach (var line in Landings(1000)) yield return line;
    }

    // 100 dice in the air and 100 tumbling on the ground: the dice's FixedUpdate alone, called as the engine calls it.
    private static IEnumerable<string> StepCost()
    {
        var rt = Setup(1);
        try
        {
            var flying = new List<Dice>();
            var tumbling = new List<Dice>();
            for (int i = 0; i < 100; i++)
            {
                var a = Die(new Vector3(-20 + (i % 10) * 4, 30, -20 + (i / 10) * 4));
                flying.Add(a);
                var b = Die(new Vector3(-20 + (i % 10) * 4, 0.52f, 10 + (i / 10) * 3));
                tumbling.Add(b);
            }
            rt.Tick(Dt);
            foreach (var d in flying) d.WuXianFly(new[] { d.Transform.Position + new Vector3(0, 2, 0) });
            foreach (var d in tumbling) d.WuXianFly(new[] { d.Transform.Position - new Vector3(0, 0.2f, 0) });
            for (int i = 0; i < 20; i++) rt.Tick(Dt);
            int collided = tumbling.Count(d => d._isPen);

            var steps = flying.Concat(tumbling).Select(StepOf).ToArray();
            void All() { foreach (var s in steps) s(); }
            // Few enough calls that no die reaches its time-out while measured.
            double bytes = Measure.BytesPerCall(All, 40, warmup: 5);
            double ms = Measure.MedianMs(All, 40, warmup: 5);
            yield return $"200 dice' physics step (100 flying, {collided} of 100 tumbling): {ms * 1000:F1} µs, {bytes:F0} bytes allocated a step";
        }
        finally
        {
            rt.Dispose();
            GameState.ResetAll();
        }
    }

    // 500 enemies in the side list: a bullet homing on one, and a fresh target search over all of them.
    private static IEnumerable<string> ShotCost()
    {
        var rt = Setup(2);
        try
        {
            var row = ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, 1)!;
            for (int i = 0; i < 500; i++)
            {
                var obj = AssetsHelper.LoadPrefab(AssetPathUtil.GetPrefab(row.Prefab + SoldiersTemplates.EnemySuffix), true)!;
                obj.Transform.Position = new Vector3(-24 + (i % 40) * 1.2f, 0, 30 + (i / 40) * 1.3f);
                var role = obj.AddComponent<SwordsmanRole>();
                role.soldiers = row;
                role.IsPlayerRole = false;
                RoleInfo.Instance.AddRole(role);
            }
            var bulletObj = new SceneObject("bullet");
            var bullet = bulletObj.AddComponent<Butte>();
            bullet.SetTarget();
            rt.Tick(Dt);
            var step = Method(bullet, "Update");
            // Always from the same place, so the bullet never arrives while measured.
            void update()
            {
                bulletObj.Transform.Position = Vector3.Zero;
                step();
            }
            double homeBytes = Measure.BytesPerCall(update, 200, warmup: 10);
            double homeMs = Measure.MedianMs(update, 200, warmup: 10);
            var search = () => bullet.SetTarget();
            double searchBytes = Measure.BytesPerCall(search, 200, warmup: 10);
            double searchMs = Measure.MedianMs(search, 200, warmup: 10);
            yield return $"a bullet's frame step: {homeMs * 1000:F2} µs, {homeBytes:F0} bytes; a target search over 500 enemies: {searchMs * 1000:F1} µs, {searchBytes:F0} bytes";
        }
        finally
        {
            rt.Dispose();
            GameState.ResetAll();
        }
    }

    // The real game autoplayed headless from its first level: every die of either side that makes
    // soldiers on the real levels counts, until enough have been read.
    private static IEnumerable<string> Landings(int dice)
    {
        using var rig = new GameBenchRig(seed: 1);
        var s = RunTracker.Summary;
        while (s.DiceRead < dice && rig.Rt.UnscaledTimeD < dice * 30.0) rig.Frame();
        yield return $"{s.Played} levels autoplayed (level {s.StartLevel} -> {User.Instance.Data.level}), {s.Shots} player throws; " + s.DiceLine();
    }

    private static Runtime Setup(int seed)
    {
        Log.ToConsole = false;
        Log.Capture = false;
        GameState.ResetAll();
        AssetStore.Unload();
        Rng.Reseed(seed);
        var rt = Runtime.Create();
        GameSystems.Register(rt);
        Globals.Instance.MsgMng = new MsgMng();
        var map = new Dictionary<ConfigTypeEnum, Dictionary<int, ConfigDataBase>>
        {
            [ConfigTypeEnum.Constant] = ConfigMng.Parse(AssetStore.Load("ConfigJson/Constant"), typeof(ConstantConfig)),
            [ConfigTypeEnum.Soldiers] = ConfigMng.Parse(AssetStore.Load("ConfigJson/Soldiers"), typeof(SoldiersConfig)),
        };
        ConfigMng.Init(map);
        ContentCatalog.RegisterAll();
        RoleInfo.Instance.TeamCountDic[true] = new List<Role>();
        RoleInfo.Instance.TeamCountDic[false] = new List<Role>();

        var ground = new SceneObject("ground") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 100);
        var surface = ground.AddComponent<NavSurface>();
        surface.Height = 0.5f;
        surface.AddRect(-30, -50, 30, 50);
        Globals.Instance.curGameType = Globals.GameType.GameIng;
        return rt;
    }

    private static Dice Die(Vector3 at)
    {
        var die = SceneObject.Instantiate(DiceTemplates.BuildDie(true)).GetComponent<Dice>()!;
        die.Transform.Position = at;
        return die;
    }

    private static Action StepOf(Dice die) => Method(die, "FixedUpdate");

    private static Action Method(object target, string name)
    {
        var m = target.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!;
        return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
    }
}
