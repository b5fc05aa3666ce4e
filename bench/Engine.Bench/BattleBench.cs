/*
 * Stages a seeded battle between two armies and splits each physics step into behaviours, physics
 * world and other systems. Setup builds the runtime and threads a StepProbe's marks through its
 * system list; Sides then lays the field, the castles and the soldiers. Run marches the armies
 * together, takes a long sample, switches the perception spheres off and takes a shorter one from
 * the same continuing battle. The probe is shared by both samples and fills only while the runtime
 * ticks, so Sample empties it first. Game state is static, which is why it is reset before and
 * after a run.
 */
using System.Diagnostics;
using System.Numerics;
using DiceSiege;
using Engine.Navigation;
using Engine.Physics;
using Engine.Platform;
using Engine.Resources;
using Engine.Scene;

namespace Engine.Bench;

/// <summary>
/// 500 against 500 soldiers fighting headless on a flat field: what a physics step costs (the soldiers'
/// own step, then the physics world), what a whole 60 fps frame costs, and what the soldiers' step allocates.
/// </summary>
public sealed class BattleBench : IBenchmark
{
    public string Name => "battle";

    private const int PerSide = 500;
    private const float Dt = 1f / 60f;

    public IEnumerable<string> Run()
    {
        var (rt, steps) = Setup();
        try
        {
            var field = Sides();
            // March until the lines meet and the fighting is general.
            int warm = 0;
            // The threshold is 250 soldiers striking, counted over both sides together. The cap of
            // 1200 ticks, 20 s of game time, ends the wait if that number is not reached.
            while (warm < 60 * 20 && Fighting(field) < PerSide / 2)
            {
                rt.Tick(Dt);
                warm++;
            }
            yield return $"{PerSide} v {PerSide}: lines met after {warm / 60.0:F1} s; {Fighting(field)} soldiers striking, {Alive(field, true)} + {Alive(field, false)} alive";

            const int frames = 600;
            var (step, frame) = Sample(rt, steps, frames);
            var stepTotals = step.Select(x => x.Total).ToArray();
            yield return $"physics step: {Median(stepTotals)} ms median, {Percentile(stepTotals, 0.95)} ms at the 95th percentile (soldiers' step {Median(step.Select(x => x.Roles))} ms, "
                + $"physics world {Median(step.Select(x => x.World))} ms, other systems {Median(step.Select(x => x.Rest))} ms) over {step.Count} steps";
            // The first steps of the sample still run partly unoptimised code; the later half shows the warmed state.
            var late = step.Skip(step.Count / 2).ToList();
            yield return $"physics step, later half of the sample: {Median(late.Select(x => x.Total))} ms median, {Percentile(late.Select(x => x.Total).ToArray(), 0.95)} ms at the 95th percentile "
                + $"(physics world {Median(late.Select(x => x.World))} ms median, {Percentile(late.Select(x => x.World).ToArray(), 0.95)} ms at the 95th percentile)";
            yield return $"frame step (1/60 s, with its physics step): {Median(frame)} ms median, {Percentile(frame, 0.95)} ms at the 95th percentile; outside the physics step {OutsideSteps(frame, stepTotals, frames):F3} ms a frame";
            yield return $"bytes a step on average: soldiers' step {step.Average(x => (double)x.RolesBytes):F0}, physics world {step.Average(x => (double)x.WorldBytes):F0} "
                + $"({step.Count(x => x.WorldBytes > 0)} of {step.Count} steps allocated at all; trigger callbacks included), other systems {step.Average(x => (double)x.RestBytes):F0}";
            yield return $"after the run: {Alive(field, true)} + {Alive(field, false)} alive, {SceneObject.FindObjectsOfType<Arrow>().Length} arrows in the air";

            // The same melee with the perception spheres switched off shows what the trigger zones cost.
            foreach (var r in field)
                if (r.Exists && r.Owner.FindChild("range")?.GetComponent<SphereCollider>() is { } sphere) sphere.Enabled = false;
            // These 300 frames carry on from the battle as the first sample left it, with its
            // losses and positions, rather than from a fresh field.
            var (bare, _) = Sample(rt, steps, 300);
            yield return $"without the perception spheres: physics step {Median(bare.Select(x => x.Total))} ms median (physics world {Median(bare.Select(x => x.World))} ms)";
        }
        finally
        {
            // Sits in a finally so that a failure, or a caller that stops enumerating early, still
            // releases the runtime and clears the static game state for the next benchmark.
            rt.Dispose();
            GameState.ResetAll();
        }
    }

    private static (List<StepSample> steps, double[] frames) Sample(Runtime rt, StepProbe probe, int frames)
    {
        var frame = new double[frames];
        // Drops the steps recorded while the armies marched or while an earlier sample ran.
        probe.Clear();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            rt.Tick(Dt);
            frame[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Returns a copy because the next call clears the probe's own list, which would empty a
        // result still held by the caller.
        return (probe.Samples.ToList(), frame);
    }

    // Mean frame time less the mean physics time it contained.
    private static double OutsideSteps(double[] frames, double[] steps, int frameCount) =>
        frames.Average() - steps.Sum() / frameCount;

    private static string Median(IEnumerable<double> values) => Percentile(values.ToArray(), 0.5);

    private static string Percentile(double[] values, double p)
    {
        if (values.Length == 0) return "n/a";
        var sorted = values.OrderBy(v => v).ToArray();
        // Picks an actual sample without interpolating: 10 values at 0.95 give index 9, and 4
        // values at 0.5 give index 2, the upper of the middle pair. The Min keeps p = 1 inside the
        // array.
        return sorted[(int)System.Math.Min(sorted.Length - 1, sorted.Length * p)].ToString("F3");
    }

    /// <summary>
    /// Counts soldiers of both sides in their attack animation. Those hitting a castle are left
    /// out, while one with no target still counts, since null is not a CastleRole. The list keeps
    /// its fallen soldiers, so Exists is tested before any other state is read.
    /// </summary>
    private static int Fighting(List<Role> all)
    {
        int n = 0;
        foreach (var r in all)
            if (r.Exists && !r.m_isDead && r.CurAnimaotType == AnimaotType.Attack && r.m_tagetRole is not CastleRole) n++;
        return n;
    }

    private static int Alive(List<Role> all, bool player)
    {
        int n = 0;
        foreach (var r in all)
            if (r.IsPlayerRole == player && r.Exists && !r.m_isDead) n++;
        return n;
    }

    private static (Runtime rt, StepProbe steps) Setup()
    {
        Log.ToConsole = false;
        Log.Capture = false;
        GameState.ResetAll();
        // A fixed seed gives the game's random draws the same starting point in every run.
        Rng.Reseed(3);
        var rt = Runtime.Create();
        GameSystems.Register(rt);
        var steps = new StepProbe();
        // The probe's marks bracket the soldiers' FixedUpdate, the physics world's step and the
        // other systems' steps: put before the engine's systems and right after the physics world.
        var systems = (List<IEngineSystem>)typeof(Runtime).GetField("_systems", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(rt)!;
        systems.Insert(0, steps.AfterBehaviours);
        // The physics world must already be in the list here, because its position decides where
        // the mark goes.
        systems.Insert(systems.FindIndex(s => s is Physics.PhysicsWorld) + 1, steps.AfterPhysics);
        // Added before any soldier exists. The split relies on this object's FixedUpdate running
        // ahead of theirs, as whatever runs earlier falls outside the sample.
        new SceneObject("step start").AddComponent(steps.Start);

        Globals.Instance.MsgMng = new MsgMng();
        var map = new Dictionary<ConfigTypeEnum, Dictionary<int, ConfigDataBase>>
        {
            [ConfigTypeEnum.Constant] = ConfigMng.Parse(AssetStore.Load("ConfigJson/Constant"), typeof(ConstantConfig)),
            [ConfigTypeEnum.Soldiers] = ConfigMng.Parse(AssetStore.Load("ConfigJson/Soldiers"), typeof(SoldiersConfig)),
        };
        ConfigMng.Init(map);
        ContentCatalog.RegisterAll();
        // Both team lists must be in place before Sides adds castles and soldiers through
        // RoleInfo.
        RoleInfo.Instance.TeamCountDic[true] = new List<Role>();
        RoleInfo.Instance.TeamCountDic[false] = new List<Role>();
        // Registered after everything else, so that its mark closes the step once the other
        // systems have run.
        rt.AddSystem(steps.AfterSystems);
        return (rt, steps);
    }

    private static List<Role> Sides()
    {
        var ground = new SceneObject("ground");
        ground.Layer = GameLayers.Ground;
        // A box 1 high centred at -0.5 has its top at y = 0, the height at which castles and
        // soldiers are placed. Its 60 by 100 footprint matches the navigation rectangle below.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 100);
        var surface = ground.AddComponent<NavSurface>();
        surface.Height = 0.5f;
        surface.AddRect(-30, -50, 30, 50);

        // The castles come first because each soldier is handed the opposing one when it is
        // spawned.
        var playerCastle = Castle(true, new Vector3(0, 0, -46));
        var enemyCastle = Castle(false, new Vector3(0, 0, 46));
        var all = new List<Role>();
        foreach (var player in new[] { true, false })
        {
            // 300 swordsmen in front, 120 riders behind them, 80 archers at the back.
            int i = 0;
            for (; i < 300; i++) all.Add(Spawn<SwordsmanRole>(player, 1, Slot(player, i), player ? enemyCastle : playerCastle));
            for (; i < 420; i++) all.Add(Spawn<CavalryRole>(player, 3, Slot(player, i), player ? enemyCastle : playerCastle));
            for (; i < PerSide; i++) all.Add(Spawn<ArcherRole>(player, 2, Slot(player, i), player ? enemyCastle : playerCastle));
        }
        Globals.Instance.curGameType = Globals.GameType.GameIng;
        return all;
    }

    // Rows of 40, 1.2 apart, the first row nearest the middle of the field.
    private static Vector3 Slot(bool player, int i)
    {
        // Centres the row on x = 0: column 0 stands at -23.4 and column 39 at 23.4.
        float x = (i % 40 - 19.5f) * 1.2f;
        // The integer division gives the row number: slot 0 is 6 from the middle and slot 499, in
        // row 12, is 21.6. The front rows therefore start 12 apart.
        float z = 6f + (i / 40) * 1.3f;
        return new Vector3(x, 0, player ? -z : z);
    }

    private static CastleRole Castle(bool player, Vector3 at)
    {
        var obj = new SceneObject(player ? "tawer_B" : "tawer_R");
        obj.Layer = player ? GameLayers.PlayerCastle : GameLayers.EnemyCastle;
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 2);
        var castle = obj.AddComponent<CastleRole>();
        // A castle that outlasts the run: the benchmark measures fighting, not the end of a level.
        var row = new SoldiersConfig();
        row.InitData(new Dictionary<string, object?> { ["id"] = Role.CastleRowId, ["life"] = 1_000_000, ["prefab"] = "Castle" });
        castle.soldiers = row;
        castle.IsPlayerRole = player;
        castle.DeadEffect = obj;
        // Called only after the row, side and dead effect are set, so that they are available to
        // it.
        castle.Init();
        RoleInfo.Instance.AddRole(castle);
        return castle;
    }

    /// <summary>
    /// Keyed by row id and shared by both armies. Being static, it also outlives a run, so a later
    /// run reuses these rows instead of deriving them from the newly parsed table.
    /// </summary>
    private static readonly Dictionary<int, SoldiersConfig> Tough = new();

    // The shipped row with fifty times its life, so the melee stays at full strength while it is measured.
    private static SoldiersConfig ToughRow(int rowId)
    {
        if (Tough.TryGetValue(rowId, out var tough)) return tough;
        var row = ConfigMng.GetConfig<SoldiersConfig>(ConfigTypeEnum.Soldiers, rowId)!;
        // Works on a copy of the row's values, so the shared configuration keeps its normal life.
        // A life of 100, say, becomes 5000 here only.
        var values = new Dictionary<string, object?>(row.m_db!) { ["life"] = row.Life * 50 };
        tough = new SoldiersConfig();
        tough.InitData(values);
        return Tough[rowId] = tough;
    }

    private static T Spawn<T>(bool player, int rowId, Vector3 at, CastleRole castle) where T : Role, new()
    {
        var row = ToughRow(rowId);
        var obj = AssetsHelper.LoadPrefab(AssetPathUtil.GetPrefab(row.Prefab + (player ? "" : SoldiersTemplates.EnemySuffix)), true)!;
        obj.Transform.Position = at;
        // Enemies are turned half a circle about the vertical axis, so the two armies have
        // opposite headings.
        obj.Transform.LocalRotation = player ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var role = obj.AddComponent<T>();
        role.soldiers = row;
        role.IsPlayerRole = player;
        role.CastleObj = castle;
        RoleInfo.Instance.AddRole(role);
        return role;
    }

    /// <summary>
    /// Times are in milliseconds, and Total is the sum of the three parts. The byte counts cover
    /// only the thread that runs the marks.
    /// </summary>
    private readonly record struct StepSample(double Total, double Roles, double World, double Rest, long RolesBytes, long WorldBytes, long RestBytes);

    /// <summary>Times the pieces of each physics step: the behaviours' FixedUpdate, the physics world (with its callbacks), then the other systems.</summary>
    private sealed class StepProbe
    {
        private long _t0, _t1, _t2, _b0, _b1, _b2;
        public readonly List<StepSample> Samples = new();
        public readonly StartMark Start;
        public readonly Mark AfterBehaviours;
        public readonly Mark AfterPhysics;
        public readonly Mark AfterSystems;

        public StepProbe()
        {
            Start = new StartMark(this);
            // The clock is read before the byte counter in each mark, so the cost of reading the
            // counter falls into the following part.
            AfterBehaviours = new Mark(() =>
            {
                _t1 = Stopwatch.GetTimestamp();
                _b1 = GC.GetAllocatedBytesForCurrentThread();
            });
            AfterPhysics = new Mark(() =>
            {
                _t2 = Stopwatch.GetTimestamp();
                _b2 = GC.GetAllocatedBytesForCurrentThread();
            });
            AfterSystems = new Mark(() =>
            {
                long t3 = Stopwatch.GetTimestamp();
                long b3 = GC.GetAllocatedBytesForCurrentThread();
                // Both readings are taken before the sample is stored, and the next step reads
                // fresh starting values, so growth of the list is charged to no part.
                Samples.Add(new StepSample(Ms(t3 - _t0), Ms(_t1 - _t0), Ms(_t2 - _t1), Ms(t3 - _t2), _b1 - _b0, _b2 - _b1, b3 - _b2));
            });
        }

        public void Clear() => Samples.Clear();

        /// <summary>
        /// Multiplying by a double first keeps fractions: at 10,000,000 ticks a second, 25,000
        /// ticks give 2.5 ms.
        /// </summary>
        private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

        public sealed class StartMark(StepProbe probe) : Behaviour
        {
            protected override void FixedUpdate()
            {
                // The order is reversed here: the clock is read last, so that reading the byte
                // counter is not timed as soldiers' work.
                probe._b0 = GC.GetAllocatedBytesForCurrentThread();
                probe._t0 = Stopwatch.GetTimestamp();
            }
        }

        /// <summary>
        /// A mark is itself an engine system, so its place in the runtime's list decides which
        /// boundary it records.
        /// </summary>
        public sealed class Mark(Action at) : IEngineSystem
        {
            public void FixedStep(float dt) => at();
        }
    }
}
