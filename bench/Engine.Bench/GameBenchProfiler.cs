using System.Diagnostics;
using System.Reflection;
using Engine.Platform;
using Engine.Scene;

namespace Engine.Bench;

/// <summary>
/// Stopwatch sampling of a frame's phases without touching the engine: probes between the runtime's
/// systems time each system's hooks, the Draw event is bracketed, and the runtime's FixedUpdate,
/// Update and LateUpdate lists are handed to dispatchers that call the same components in the same
/// order (and, when <see cref="Detailed"/>, time them by type). Every interval also counts the bytes
/// allocated on this thread.
/// </summary>
public sealed class GameBenchProfiler
{
    public sealed class Acc
    {
        public long Ticks;
        public long Bytes;
        public long Calls;
    }

    private static readonly FieldInfo SystemsField = RuntimeField("_systems");
    private static readonly FieldInfo UpdateField = RuntimeField("_update");
    private static readonly FieldInfo FixedField = RuntimeField("_fixed");
    private static readonly FieldInfo LateField = RuntimeField("_late");
    private static readonly Action<Component> CallUpdate = Invoker("InvokeUpdate");
    private static readonly Action<Component> CallFixed = Invoker("InvokeFixedUpdate");
    private static readonly Action<Component> CallLate = Invoker("InvokeLateUpdate");

    private readonly Runtime _rt;
    private readonly List<IEngineSystem> _systems;
    private readonly Dispatch[] _dispatch = new Dispatch[3];
    private readonly List<Probe> _probes = new();
    private int _systemCount = -1;
    private int _frameCountdown;

    private string _label = "";
    private long _lastT, _lastB;
    private long _stepStart;
    private bool _stepPending;
    private long _worldStart;
    private bool _worldOpen;

    /// <summary>Per-type timing of behaviours (costs a little per call).</summary>
    public bool Detailed { get; set; }
    public bool Recording { get; set; } = true;
    public Dictionary<string, Acc> Phases { get; } = new();
    /// <summary>Behaviour costs by phase ("FixedUpdate", "Update", "LateUpdate") and type.</summary>
    public Dictionary<(string phase, Type type), Acc> Types { get; } = new();
    /// <summary>Each physics step: its whole time and the physics world's share (ms).</summary>
    public List<(double totalMs, double worldMs)> Steps { get; } = new(1 << 16);
    public int Frames { get; private set; }

    private GameBenchProfiler(Runtime rt)
    {
        _rt = rt;
        _systems = (List<IEngineSystem>)SystemsField.GetValue(rt)!;
    }

    /// <summary>Call on a fresh runtime, before the game boots: probes go round the engine's systems at once.</summary>
    public static GameBenchProfiler Attach(Runtime rt)
    {
        var p = new GameBenchProfiler(rt);
        p.Interleave();
        return p;
    }

    /// <summary>Call once the game has booted: the dispatchers join the runtime's lists on the next frame.</summary>
    public void Install()
    {
        var host = new SceneObject("frame profiler");
        SceneObject.DontDestroyOnLoad(host);
        _dispatch[0] = host.AddComponent<FixedDispatch>();
        _dispatch[1] = host.AddComponent<UpdateDispatch>();
        _dispatch[2] = host.AddComponent<LateDispatch>();
        foreach (var d in _dispatch) d.Profiler = this;
        _rt.Tick(0); // runs their Start, so the runtime lists them
        Take(FixedField, _dispatch[0]);
        Take(UpdateField, _dispatch[1]);
        Take(LateField, _dispatch[2]);
        Interleave();
        _installed = true;
        Clear();
    }

    private void Take(FieldInfo field, Dispatch d)
    {
        var list = (List<Component>)field.GetValue(_rt)!;
        d.RuntimeList = list;
        d.Shadow.AddRange(list.Where(c => !ReferenceEquals(c, d)));
        list.Clear();
        list.Add(d);
    }

    /// <summary>Runs one frame through the runtime's own Tick (any host's loop will do as well).</summary>
    public void Tick(float dt) => _rt.Tick(dt);

    /// <summary>The frame's start (the first probe's BeginFrame, before every system's).</summary>
    private void FrameStarts()
    {
        if (_installed && RealSystems() != _systemCount) Interleave();
        _lastT = Stopwatch.GetTimestamp();
        _lastB = GC.GetAllocatedBytesForCurrentThread();
        _label = "frame start: the systems' BeginFrame and Start calls";
        _stepPending = false;
        _frameOpen = true;
    }

    /// <summary>The frame's end (after the last system's EndFrame).</summary>
    private void FrameEnds()
    {
        if (!_frameOpen) return;
        _frameOpen = false;
        Mark("");
        if (Recording) Frames++;
        // Components started this frame were appended after the dispatcher: they join its list, in order.
        foreach (var d in _dispatch) d?.Absorb(++_frameCountdown % 30 == 0);
    }

    private bool _installed, _frameOpen;

    private int RealSystems()
    {
        int n = 0;
        for (int i = 0; i < _systems.Count; i++)
            if (_systems[i] is not Probe) n++;
        return n;
    }

    internal void Mark(string next)
    {
        long t = Stopwatch.GetTimestamp();
        long b = GC.GetAllocatedBytesForCurrentThread();
        if (_stepPending)
        {
            _stepPending = false;
            if (Recording) Steps.Add((Ms(t - _stepStart), Ms(_worldTicks)));
        }
        if (Recording && _label.Length > 0)
        {
            if (!Phases.TryGetValue(_label, out var acc)) Phases[_label] = acc = new Acc();
            acc.Ticks += t - _lastT;
            acc.Bytes += b - _lastB;
            acc.Calls++;
        }
        _label = next;
        _lastT = t;
        _lastB = b;
    }

    private long _worldTicks;

    /// <summary>
    /// The drawing half starts: the interval is taken up again from here. The window host may have run
    /// the simulation on a worker and shown the last frame since the late update (that wait is no
    /// phase of the frame, so it is dropped), and the bytes are counted on this thread from now.
    /// </summary>
    private void DrawStarts()
    {
        _label = "Draw: the renderer and the HUD";
        _lastT = Stopwatch.GetTimestamp();
        _lastB = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void StepStarts()
    {
        _stepStart = Stopwatch.GetTimestamp();
        _worldTicks = 0;
    }

    private void Interleave()
    {
        var real = _systems.Where(s => s is not Probe).ToList();
        _systemCount = real.Count;
        _systems.Clear();
        _probes.Clear();
        for (int i = 0; i <= real.Count; i++)
        {
            var probe = new Probe(this, i < real.Count ? real[i].GetType().Name : null, i == 0, i == real.Count, i < real.Count && real[i] is Engine.Physics.PhysicsWorld);
            _probes.Add(probe);
            _systems.Add(probe);
            if (i < real.Count) _systems.Add(real[i]);
        }
    }

    /// <summary>Around the physics world's own step (for a closer look inside it).</summary>
    public event Action? WorldStarts;
    public event Action? WorldEnds;

    private void WorldMark(bool starts)
    {
        long t = Stopwatch.GetTimestamp();
        if (starts)
        {
            WorldStarts?.Invoke();
            _worldStart = Stopwatch.GetTimestamp();
            _worldOpen = true;
        }
        else if (_worldOpen)
        {
            _worldTicks += t - _worldStart;
            _worldOpen = false;
            WorldEnds?.Invoke();
        }
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Forgets what was recorded (after a warm-up).</summary>
    public void Clear()
    {
        Phases.Clear();
        Types.Clear();
        Steps.Clear();
        Frames = 0;
    }

    /// <summary>The phases, most expensive first: mean microseconds and bytes a frame.</summary>
    public IEnumerable<string> PhaseLines(int top = 14, double minUs = 0)
    {
        double total = Phases.Values.Sum(a => Ms(a.Ticks)) * 1000 / System.Math.Max(1, Frames);
        long bytes = Phases.Values.Sum(a => a.Bytes) / System.Math.Max(1, Frames);
        yield return $"  frame total {total:0.0} us, {bytes} B (mean over {Frames} frames); by phase:";
        foreach (var (name, a) in Phases.OrderByDescending(kv => kv.Value.Ticks).Take(top))
        {
            double us = Ms(a.Ticks) * 1000 / System.Math.Max(1, Frames);
            if (us < minUs) continue;
            yield return $"    {us,9:0.0} us {a.Bytes / (double)System.Math.Max(1, Frames),9:0} B  {name}";
        }
    }

    /// <summary>The phases and behaviour types that allocate most: bytes a frame (the systems' EndFrame calls summed).</summary>
    public IEnumerable<string> AllocLines(int top = 8)
    {
        int f = System.Math.Max(1, Frames);
        const string endFrame = "systems' EndFrame: ";
        var phases = Phases.GroupBy(kv => kv.Key.StartsWith(endFrame, StringComparison.Ordinal) ? "systems' EndFrame (all, with the probes')" : kv.Key)
            .Select(g => (name: g.Key, bytes: g.Sum(kv => kv.Value.Bytes)));
        yield return "  phases allocating most (bytes a frame): " + string.Join("; ", phases.Where(r => r.bytes > 0).OrderByDescending(r => r.bytes).Take(top).Select(r => $"{r.name} {r.bytes / (double)f:0}"));
        if (Types.Count == 0) yield break;
        var types = Types.Where(kv => kv.Value.Bytes > 0).OrderByDescending(kv => kv.Value.Bytes).Take(top);
        yield return "  behaviours allocating most (bytes a frame): " + string.Join("; ", types.Select(kv => $"{kv.Key.type.Name}.{kv.Key.phase} {kv.Value.Bytes / (double)f:0}"));
    }

    /// <summary>Behaviour types, most expensive first: mean microseconds and bytes a frame, calls a frame.</summary>
    public IEnumerable<string> TypeLines(int top = 12)
    {
        yield return "  behaviours by type (mean a frame):";
        foreach (var ((phase, type), a) in Types.OrderByDescending(kv => kv.Value.Ticks).Take(top))
        {
            double us = Ms(a.Ticks) * 1000 / System.Math.Max(1, Frames);
            yield return $"    {us,9:0.0} us {a.Bytes / (double)System.Math.Max(1, Frames),9:0} B {a.Calls / (double)System.Math.Max(1, Frames),7:0.0} calls  {type.Name}.{phase}";
        }
    }

    private static FieldInfo RuntimeField(string name) =>
        typeof(Runtime).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingFieldException(nameof(Runtime), name);

    private static Action<Component> Invoker(string name)
    {
        var m = typeof(Component).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)
                ?? throw new MissingMethodException(nameof(Component), name);
        return (Action<Component>)Delegate.CreateDelegate(typeof(Action<Component>), m);
    }

    /// <summary>Calls the runtime's components of one list in its place, as the runtime would.</summary>
    public abstract class Dispatch : Behaviour
    {
        internal GameBenchProfiler Profiler = null!;
        internal List<Component> RuntimeList = null!;
        internal readonly List<Component> Shadow = new();
        protected abstract string Phase { get; }
        protected abstract Action<Component> Call { get; }

        internal void Absorb(bool compact)
        {
            if (RuntimeList == null) return;
            for (int i = 1; i < RuntimeList.Count; i++) Shadow.Add(RuntimeList[i]);
            if (RuntimeList.Count > 1) RuntimeList.RemoveRange(1, RuntimeList.Count - 1);
            if (compact) Shadow.RemoveAll(static c => !c.Exists);
        }

        protected void RunAll()
        {
            var p = Profiler;
            var call = Call;
            bool detailed = p.Detailed && p.Recording;
            int n = Shadow.Count;
            for (int i = 0; i < n; i++)
            {
                var c = Shadow[i];
                if (!c.IsActiveAndEnabled) continue;
                long t0 = detailed ? Stopwatch.GetTimestamp() : 0;
                long b0 = detailed ? GC.GetAllocatedBytesForCurrentThread() : 0;
                try { call(c); }
                catch (Exception e) { Log.Error($"{c}: {e}"); }
                if (!detailed) continue;
                var key = (Phase, c.GetType());
                if (!p.Types.TryGetValue(key, out var acc)) p.Types[key] = acc = new Acc();
                acc.Ticks += Stopwatch.GetTimestamp() - t0;
                acc.Bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
                acc.Calls++;
            }
        }
    }

    public sealed class FixedDispatch : Dispatch
    {
        protected override string Phase => "FixedUpdate";
        protected override Action<Component> Call => CallFixed;

        protected override void FixedUpdate()
        {
            if (RuntimeList == null) return;
            Profiler.Mark("physics step: behaviours' FixedUpdate");
            Profiler.StepStarts();
            RunAll();
            Profiler.Mark("physics step: FixedUpdate of components started this frame");
        }
    }

    public sealed class UpdateDispatch : Dispatch
    {
        protected override string Phase => "Update";
        protected override Action<Component> Call => CallUpdate;

        protected override void Update()
        {
            if (RuntimeList == null) return;
            Profiler.Mark("Update: behaviours");
            RunAll();
            Profiler.Mark("Update: components started this frame, then frame routines");
        }
    }

    public sealed class LateDispatch : Dispatch
    {
        protected override string Phase => "LateUpdate";
        protected override Action<Component> Call => CallLate;

        protected override void LateUpdate()
        {
            if (RuntimeList == null) return;
            Profiler.Mark("LateUpdate: behaviours");
            RunAll();
            Profiler.Mark("LateUpdate: components started this frame");
        }
    }

    /// <summary>Sits before a system (or after the last) and marks each of its hooks.</summary>
    private sealed class Probe : IEngineSystem
    {
        private readonly GameBenchProfiler _p;
        private readonly bool _first, _last, _beforeWorld;
        // Labels made once: the probes must not allocate in the frames they measure.
        private readonly string _fixed, _update, _late, _end;

        public Probe(GameBenchProfiler p, string? next, bool first, bool last, bool beforeWorld)
        {
            _p = p;
            _first = first;
            _last = last;
            _beforeWorld = beforeWorld;
            _fixed = last ? "physics step: routines waiting for the step" : $"physics step: {next}.FixedStep";
            _update = last ? "LateUpdate: before the behaviours" : $"systems' Update: {next}";
            _late = last ? "draw phase: before the first system" : $"systems' LateUpdate: {next}";
            _end = $"systems' EndFrame: {next}";
        }

        public void FixedStep(float dt)
        {
            _p.WorldMark(_beforeWorld);
            _p.Mark(_fixed);
            if (_last) _p._stepPending = true;
        }

        public void BeginFrame()
        {
            if (_first) _p.FrameStarts();
        }

        public void Draw()
        {
            if (_first) _p.DrawStarts();
            if (_last) _p.Mark("end of frame: destruction and scene loads");
        }

        public void Update(float dt) => _p.Mark(_update);
        public void LateUpdate(float dt) => _p.Mark(_late);

        public void EndFrame()
        {
            if (_last) _p.FrameEnds();
            else _p.Mark(_end);
        }
    }
}
