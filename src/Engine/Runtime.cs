using Engine.Audio;
using Engine.Navigation;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;

namespace Engine;

/// <summary>
/// The running engine: the live objects, the component lifecycle, time, routines, scenes and
/// the services driven by the frame loop. One is current at a time (tests make a fresh one).
/// A runtime owns its run's state: the engine services' (input, random numbers, resources, device,
/// preferences, log capture; see <see cref="RunServices"/>) and the static facades' kept with
/// <see cref="PerRun{T}"/>. Nothing of one run is seen by the next.
/// <para>One frame (<see cref="Tick"/>: <see cref="Simulate"/>, then <see cref="Render"/>) runs these phases, in this order:</para>
/// <list type="number">
/// <item>begin frame: the systems' <see cref="IEngineSystem.BeginFrame"/> (the UI delivers the pointer, then the game's ad stand-in takes its input);</item>
/// <item>start calls: <c>Start</c> of every component enabled since the last frame;</item>
/// <item>fixed steps: as many steps of <see cref="FixedDeltaTime"/> as the scaled time allows, each
/// the behaviours' <c>FixedUpdate</c>, the systems' <see cref="IEngineSystem.FixedStep"/> (physics
/// steps the world and delivers contacts and triggers), then routines waiting for a physics step;</item>
/// <item>update: the behaviours' <c>Update</c>, routines waiting for a frame or for seconds, the
/// systems' <see cref="IEngineSystem.Update"/> (agents move, tweens advance, voices play);</item>
/// <item>late update: the behaviours' <c>LateUpdate</c>, the systems' <see cref="IEngineSystem.LateUpdate"/>;</item>
/// <item>draw: the systems' <see cref="IEngineSystem.Draw"/> (the scene, then its overlays: UI, ads, notices);</item>
/// <item>end of frame: delayed and deferred destruction, a pending scene load, the systems' <see cref="IEngineSystem.EndFrame"/>.</item>
/// </list>
/// The fixed steps come before the update, so a frame's behaviours see that frame's physics;
/// swapping them would change every seeded game.
/// The engine's systems are made with the runtime, in a fixed order: physics, navigation, tweens,
/// audio, drawing, UI. The game adds its own after them at boot. Nothing makes itself on first use.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? _current;

    public static Runtime Current => _current ?? throw new InvalidOperationException("no engine runtime: create one with Runtime.Create()");
    public static bool HasCurrent => _current != null;
    public static Runtime? CurrentOrNull => _current;

    private readonly List<SceneObject> _objects = new();
    private List<Component> _startQueue = new();
    private List<Component> _startBatch = new();
    private readonly List<Component> _update = new();
    private readonly List<Component> _fixed = new();
    private readonly List<Component> _late = new();
    private List<SceneObject> _destroyObjects = new();
    private List<Component> _destroyComponents = new();
    // The lists being drained at the end of a frame, swapped with the ones above (no copy a frame).
    private List<SceneObject> _destroyingObjects = new();
    private List<Component> _destroyingComponents = new();
    private readonly Snapshots<Component> _componentWalk = new();
    /// <summary>Copies of component lists for walks whose callbacks may change them (see <see cref="Snapshots{T}"/>).</summary>
    internal Snapshots<Component> ComponentWalk => _componentWalk;
    private readonly Snapshots<Transform> _childWalk = new();
    private readonly List<(object target, double at)> _delayedDestroy = new();
    private readonly List<IEngineSystem> _systems = new();
    private readonly Dictionary<string, Action> _sceneBuilders = new();
    // The values of the static facades' state for this run (see PerRun), by the facade's slot.
    private readonly Dictionary<object, object> _slots = new(ReferenceEqualityComparer.Instance);
    private string? _pendingScene;
    private double _fixedAccumulator;
    private bool _disposed;

    private Runtime()
    {
        Routines = new RoutineScheduler(this);
        Services = RunServices.TakeStaged();
    }

    /// <summary>Makes a fresh runtime the current one (the previous one is disposed), with the engine's systems.</summary>
    public static Runtime Create()
    {
        _current?.Dispose();
        var rt = new Runtime();
        _current = rt;
        RunServices.Activate(rt.Services);
        // Their hooks run in this order in every phase: physics first, so agents, tweens and
        // sounds see the step's result; drawing before the UI, whose canvases are its overlay.
        rt.AddSystem(new PhysicsWorld());
        rt.AddSystem(new NavigationSystem());
        rt.AddSystem(new TweenSystem());
        rt.AddSystem(new AudioSystem(rt));
        rt.AddSystem(new RenderSystem());
        rt.AddSystem(new UISystem(rt));
        return rt;
    }

    // ---- time ----
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeD { get; private set; }
    public double UnscaledTimeD { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get; set; } = 1f;
    public long FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>The most scaled time one frame may feed the physics (bounds the catch-up after a stall).</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
    public bool InFixedStep { get; private set; }
    public int FixedStepsLastFrame { get; private set; }

    public RoutineScheduler Routines { get; }

    /// <summary>The scene most recently loaded.</summary>
    public string? ActiveScene { get; private set; }

    public IReadOnlyList<SceneObject> Objects => _objects;
    public int LiveComponentCount => _update.Count + _fixed.Count + _late.Count;

    // ---- systems ----

    public T AddSystem<T>(T system) where T : class, IEngineSystem
    {
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>The system of type T, which must have been added (the engine's are, by <see cref="Create"/>).</summary>
    public T System<T>() where T : class, IEngineSystem =>
        GetSystem<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in this runtime: systems are added at start-up");

    // ---- per-run state ----

    /// <summary>This run's input, random numbers, resource store, device switches, preferences and
    /// log capture: what was staged before the runtime was made (the host's seed and switches).</summary>
    internal RunServices Services { get; }

    // Locked: the stand-in SDKs' background reports may reach a facade while the main thread does.
    internal object? Slot(object key)
    {
        lock (_slots) return _slots.GetValueOrDefault(key);
    }

    /// <summary>The slot's value, made by <paramref name="make"/> (once) when there is none.</summary>
    internal object? SlotOrMake(object key, Func<object?> make)
    {
        lock (_slots)
        {
            if (_slots.TryGetValue(key, out var v)) return v;
            v = make();
            // A value made while making this one may have filled the slot already: that one stays.
            if (_slots.TryGetValue(key, out var made)) return made;
            if (v != null) _slots[key] = v;
            return v;
        }
    }

    internal void SetSlot(object key, object? value)
    {
        lock (_slots)
        {
            if (value == null) _slots.Remove(key);
            else _slots[key] = value;
        }
    }

    // ---- scenes ----

    public void RegisterScene(string name, Action build) => _sceneBuilders[name] = build;

    /// <summary>Loads a scene at the end of this frame: every object not kept across loads is destroyed, then the scene is built.</summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.ContainsKey(name)) throw new ArgumentException($"unknown scene '{name}'");
        _pendingScene = name;
    }

    /// <summary>Loads a scene now (the first scene at start-up).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_sceneBuilders.TryGetValue(name, out var build)) throw new ArgumentException($"unknown scene '{name}'");
        foreach (var o in _objects.ToArray())
            if (o.Parent == null && !o._persistent && !o._destroyed) DestroyNow(o);
        ActiveScene = name;
        Log.Info($"scene loaded: {name}");
        build();
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="unscaledDt"/> seconds: its simulation, then its drawing.</summary>
    public void Tick(float unscaledDt)
    {
        Simulate(unscaledDt);
        Render();
    }

    /// <summary>
    /// The first half of a frame (phases 1 to 5: begin frame, start calls, fixed steps, update,
    /// late update). It calls nothing that needs the window's graphics, so the window host may run
    /// it on a worker while the last frame is being shown; <see cref="Render"/> must follow it.
    /// </summary>
    public void Simulate(float unscaledDt)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Runtime));
        if (unscaledDt < 0) unscaledDt = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDt;
        var scaled = Math.Min(unscaledDt, MaximumDeltaTime) * TimeScale;
        UnscaledTimeD += unscaledDt;
        TimeD += scaled;
        DeltaTime = scaled;

        for (int i = 0; i < _systems.Count; i++) { try { _systems[i].BeginFrame(); } catch (Exception e) { Log.Error(e); } }
        RunStarts();

        // physics steps
        _fixedAccumulator += scaled;
        int steps = 0;
        while (_fixedAccumulator >= FixedDeltaTime - 1e-9)
        {
            _fixedAccumulator -= FixedDeltaTime;
            steps++;
            FixedStep();
        }
        FixedStepsLastFrame = steps;
        DeltaTime = scaled;

        ForEach(_update, static c => c.InvokeUpdate());
        Routines.RunFramePhase();
        for (int i = 0; i < _systems.Count; i++) { try { _systems[i].Update(scaled); } catch (Exception e) { Log.Error(e); } }
        ForEach(_late, static c => c.InvokeLateUpdate());
        for (int i = 0; i < _systems.Count; i++) { try { _systems[i].LateUpdate(scaled); } catch (Exception e) { Log.Error(e); } }
    }

    /// <summary>The second half of a frame (phases 6 and 7: draw, end of frame), on the window's thread.</summary>
    public void Render()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Runtime));
        Engine.Host.GlThread.Check("drawing a frame");
        for (int i = 0; i < _systems.Count; i++) { try { _systems[i].Draw(); } catch (Exception e) { Log.Error(e); } }
        EndOfFrame();
        for (int i = 0; i < _systems.Count; i++) { try { _systems[i].EndFrame(); } catch (Exception e) { Log.Error(e); } }
    }

    private void FixedStep()
    {
        InFixedStep = true;
        DeltaTime = FixedDeltaTime;
        try
        {
            ForEach(_fixed, static c => c.InvokeFixedUpdate());
            for (int i = 0; i < _systems.Count; i++) { try { _systems[i].FixedStep(FixedDeltaTime); } catch (Exception e) { Log.Error(e); } }
            Routines.RunFixedPhase();
        }
        finally { InFixedStep = false; }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Components enabled by these Start calls join the other list and start next frame.
        var batch = _startQueue;
        _startQueue = _startBatch;
        _startBatch = batch;
        foreach (var c in batch)
        {
            c._inStartQueue = false;
            if (c._started || c._destroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // waits for its first enable
            c._started = true;
            Safe(c, static x => x.InvokeStart());
            if (!c._running && !c._destroyed)
            {
                c._running = true;
                var info = TypeInfoOf(c.GetType());
                if (info.Update) _update.Add(c);
                if (info.Fixed) _fixed.Add(c);
                if (info.Late) _late.Add(c);
            }
        }
        batch.Clear();
    }

    private static void ForEach(List<Component> list, Action<Component> call)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c._destroyed || !c.IsActiveAndEnabled) continue;
            Safe(c, call);
        }
    }

    private static void Safe(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Error($"{c}: {e}"); }
    }

    private static void Safe(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Error(e); }
    }

    private void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (target, at) = _delayedDestroy[i];
                if (TimeD + 1e-6 < at) continue;
                _delayedDestroy.RemoveAt(i);
                if (target is SceneObject o) Destroy(o, 0);
                else if (target is Component c) Destroy(c, 0);
            }
        }
        // Destruction may queue more destruction (OnDestroy destroying others): drain it.
        for (int guard = 0; guard < 16 && (_destroyObjects.Count > 0 || _destroyComponents.Count > 0); guard++)
        {
            var comps = _destroyComponents;
            _destroyComponents = _destroyingComponents;
            _destroyingComponents = comps;
            foreach (var c in comps) DestroyComponentNow(c);
            comps.Clear();
            var objs = _destroyObjects;
            _destroyObjects = _destroyingObjects;
            _destroyingObjects = objs;
            foreach (var o in objs) DestroyNow(o);
            objs.Clear();
        }
        if (_pendingScene != null)
        {
            var name = _pendingScene;
            _pendingScene = null;
            LoadSceneNow(name);
        }
        Compact();
    }

    private int _compactCountdown;

    private void Compact()
    {
        if (++_compactCountdown < 30) return;
        _compactCountdown = 0;
        _update.RemoveAll(static c => c._destroyed);
        _fixed.RemoveAll(static c => c._destroyed);
        _late.RemoveAll(static c => c._destroyed);
        _objects.RemoveAll(static o => o._destroyed);
    }

    // ---- registration and lifecycle ----

    internal void RegisterNew(SceneObject o)
    {
        o._registered = true;
        _objects.Add(o);
        bool parentActive = o.Parent == null || o.Parent.ActiveInHierarchy;
        if (o.ActiveSelf && parentActive) ActivateTree(o);
    }

    internal void RegisterTree(SceneObject root)
    {
        RegisterEach(root);
        bool parentActive = root.Parent == null || root.Parent.ActiveInHierarchy;
        if (root.ActiveSelf && parentActive) ActivateTree(root);
    }

    // This object, then its children's trees in order (nothing runs in between, so no copy of the lists is needed).
    private void RegisterEach(SceneObject o)
    {
        o._registered = true;
        _objects.Add(o);
        var children = o.Transform._children;
        for (int i = 0; i < children.Count; i++) RegisterEach(children[i].Owner);
    }

    internal void OnComponentAdded(Component c)
    {
        if (!c.Owner.ActiveInHierarchy) return;
        Awaken(c);
        if (c.Enabled && !c._destroyed) DeliverEnable(c);
    }

    private void Awaken(Component c)
    {
        if (c._awoken) return;
        c._awoken = true;
        Safe(c, static x => x.InvokeAwake());
    }

    internal void DeliverEnable(Component c)
    {
        if (c._enabledCallbacks || c._destroyed) return;
        c._enabledCallbacks = true;
        Safe(c, static x => x.InvokeOnEnable());
        if (!c._started && !c._inStartQueue)
        {
            c._inStartQueue = true;
            _startQueue.Add(c);
        }
    }

    internal void DeliverDisable(Component c)
    {
        if (!c._enabledCallbacks) return;
        c._enabledCallbacks = false;
        Safe(c, static x => x.InvokeOnDisable());
    }

    internal void SetHierarchyActive(SceneObject o, bool active)
    {
        if (active) ActivateTree(o);
        else DeactivateTree(o);
    }

    private void ActivateTree(SceneObject o)
    {
        if (o._destroyed || !o.ActiveSelf) return;
        o._activeInHierarchy = true;
        // Components added by Awake on this object get their calls through OnComponentAdded.
        int start = _componentWalk.Take(o._components, out int end);
        try
        {
            for (int i = start; i < end; i++)
            {
                var c = _componentWalk[i];
                if (c._destroyed) continue;
                Awaken(c);
                if (c.Enabled && o._activeInHierarchy && !c._destroyed) DeliverEnable(c);
            }
        }
        finally { _componentWalk.Release(start); }
        start = _childWalk.Take(o.Transform._children, out end);
        try
        {
            for (int i = start; i < end; i++) ActivateTree(_childWalk[i].Owner);
        }
        finally { _childWalk.Release(start); }
    }

    private void DeactivateTree(SceneObject o)
    {
        if (!o._activeInHierarchy) return;
        o._activeInHierarchy = false;
        int start = _componentWalk.Take(o._components, out int end);
        try
        {
            for (int i = start; i < end; i++) DeliverDisable(_componentWalk[i]);
        }
        finally { _componentWalk.Release(start); }
        Routines.StopAllOn(o);
        start = _childWalk.Take(o.Transform._children, out end);
        try
        {
            for (int i = start; i < end; i++) DeactivateTree(_childWalk[i].Owner);
        }
        finally { _childWalk.Release(start); }
    }

    // ---- destruction ----

    internal void Destroy(SceneObject o, float delay)
    {
        if (o._destroyed) return;
        if (o._isTemplate && !o._registered) throw new InvalidOperationException($"templates are not destroyed: {o.Name}");
        if (delay > 0) { _delayedDestroy.Add((o, TimeD + delay)); return; }
        if (o._pendingDestroy) return;
        o._pendingDestroy = true;
        _destroyObjects.Add(o);
    }

    internal void Destroy(Component c, float delay)
    {
        if (c is Transform) { Destroy(c.Owner, delay); return; }
        if (c._destroyed) return;
        if (delay > 0) { _delayedDestroy.Add((c, TimeD + delay)); return; }
        if (c._pendingDestroy) return;
        c._pendingDestroy = true;
        _destroyComponents.Add(c);
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o._destroyed) return;
        // Children first, so each hears its OnDisable/OnDestroy while its parent still exists.
        int start = _childWalk.Take(o.Transform._children, out int end);
        try
        {
            for (int i = start; i < end; i++) DestroyNow(_childWalk[i].Owner);
        }
        finally { _childWalk.Release(start); }
        if (o._activeInHierarchy)
        {
            start = _componentWalk.Take(o._components, out end);
            try
            {
                for (int i = start; i < end; i++) DeliverDisable(_componentWalk[i]);
            }
            finally { _componentWalk.Release(start); }
        }
        start = _componentWalk.Take(o._components, out end);
        try
        {
            for (int i = start; i < end; i++)
            {
                var c = _componentWalk[i];
                if (c._destroyed) continue;
                if (c._awoken) Safe(c, static x => x.InvokeOnDestroy());
                c._destroyed = true;
            }
        }
        finally { _componentWalk.Release(start); }
        Routines.StopAllOn(o);
        o._activeInHierarchy = false;
        o._destroyed = true;
        o.Transform.Link(null);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        if (c is Transform) { DestroyNow(c.Owner); return; }
        if (c._owner == null || c._owner._destroyed) { c._destroyed = true; return; }
        DeliverDisable(c);
        if (c._awoken) Safe(c, static x => x.InvokeOnDestroy());
        c._destroyed = true;
        Routines.StopAll(c);
        c._owner._components.Remove(c);
        c._owner._contactHandlers = 0;
    }

    // ---- queries ----

    internal SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var o in _objects)
                if (!o._destroyed && o.Parent == null && o.Name == parts[0] && o.ActiveInHierarchy)
                {
                    var found = parts.Length == 1 ? o : o.FindChild(parts[1]);
                    if (found != null && found.ActiveInHierarchy) return found;
                }
            return null;
        }
        foreach (var o in _objects)
            if (!o._destroyed && o.ActiveInHierarchy && o.Name == nameOrPath) return o;
        return null;
    }

    internal T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o._destroyed || !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o._destroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o._components)
                if (c is T t && !c._destroyed) list.Add(t);
        }
        return list.ToArray();
    }

    // ---- per-type facts ----

    private sealed record TypeFacts(bool Update, bool Fixed, bool Late);
    private static readonly Dictionary<Type, TypeFacts> Facts = new();

    private static TypeFacts TypeInfoOf(Type t)
    {
        lock (Facts)
        {
            if (Facts.TryGetValue(t, out var f)) return f;
            f = new TypeFacts(Component.Overrides(t, "Update", Type.EmptyTypes), Component.Overrides(t, "FixedUpdate", Type.EmptyTypes), Component.Overrides(t, "LateUpdate", Type.EmptyTypes));
            Facts[t] = f;
            return f;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        for (int i = 0; i < _systems.Count; i++) Safe(_systems[i].Shutdown);
        _disposed = true;
        if (_current == this)
        {
            _current = null;
            RunServices.Deactivate(Services);
        }
    }
}
