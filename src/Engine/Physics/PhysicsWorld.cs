using System.Numerics;
using Engine.Platform;
using Engine.Scene;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The bridge between the scene and a Jitter2 world. Each physics step it brings changed
/// colliders and transforms into the world, steps it on this thread (single-threaded, so seeded
/// runs repeat exactly), writes dynamic poses back, tests the trigger zones and then delivers the
/// contact and trigger callbacks. Jitter reports contacts while it steps; they are only copied
/// there and reach the behaviours after the step.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    /// <summary>A kinematic body asked to move farther than this in one step is placed there instead of driven.</summary>
    public const float KinematicTeleportDistance = 1f;

    private const float SnapDistanceSq = 1e-8f;
    private const float SamePositionSq = 1e-10f;
    private const float SameRotationDot = 1f - 1e-6f;
    private const int DeliveryRounds = 8;

    private readonly World _world = new();
    private readonly LayerMatrix _layers = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<PhysicsCollider> _colliders = new();
    private readonly List<PhysicsCollider> _zones = new();
    private readonly List<PhysicsCollider> _dirty = new();
    private readonly Dictionary<ulong, ColliderShape> _shapes = new();
    private readonly Dictionary<ArbiterKey, ContactPair> _pairs = new();
    private readonly List<ContactPair> _pairScratch = new();
    private readonly List<Component> _receivers = new();
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private readonly List<StepContact> _stepContacts = new();
    private bool _stepping;
    private List<PhysicsEvent> _events = new();
    private List<PhysicsEvent> _delivering = new();
    private bool _shutdown;

    public PhysicsWorld()
    {
        _world.BroadPhaseFilter = _layers;
        _world.DynamicTree.Filter = _layers.TreeFilter;
        _world.SolveMode = SolveMode.Deterministic;
        PairSetTrim.Apply(_world.DynamicTree);
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _onBegin = OnBeginCollide;
        _onEnd = OnEndCollide;
    }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            if (_shutdown) return;
            _world.Gravity = value;
            // Sleeping bodies would not notice a new gravity.
            foreach (var rb in _bodies)
                if (!rb.IsKinematic) rb.Link.Body!.SetActivationState(true);
        }
    }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    internal World Jitter => _world;

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        _layers.SetIgnore(layer1, layer2, ignore);
        if (_shutdown) return;
        if (!ignore)
        {
            // Sleeping bodies overlapping a newly allowed layer would never look again, and the
            // broad phase left the pairs of ignored layers out: it looks for them again.
            foreach (var rb in _bodies) rb.Link.Body!.SetActivationState(true);
            foreach (var c in _colliders)
                if (c.Link.Shape != null && (c.Link.Shape.Layer == layer1 || c.Link.Shape.Layer == layer2)) Rescan(c.Link.Shape);
            return;
        }
        _pairScratch.Clear();
        foreach (var pair in _pairs.Values)
            if (!_layers.Collides(pair.A.Link.Shape!.Layer, pair.B.Link.Shape!.Layer)) _pairScratch.Add(pair);
        foreach (var pair in _pairScratch) EndPair(pair, removeArbiter: true);
        _pairScratch.Clear();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if (layer1 < 0 || layer1 >= LayerMatrix.LayerCount || layer2 < 0 || layer2 >= LayerMatrix.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0 to 31");
        return !_layers.Collides(layer1, layer2);
    }

    /// <summary>The broad phase looks again for everything the shape overlaps (it skipped pairs its filter refused then).</summary>
    private void Rescan(ColliderShape shape)
    {
        if (shape.RigidBody != null) _world.DynamicTree.Update(shape);
    }

    // ---- the step ----

    public void FixedStep(float dt)
    {
        if (_shutdown || dt <= 0f) return;
        SyncColliders();
        Flush();
        SyncBodiesBeforeStep(dt);
        _stepping = true;
        try { _world.Step(dt, multiThread: false); }
        finally { _stepping = false; }
        ApplyStepContacts();
        SyncBodiesAfterStep();
        UpdateZones();
        Deliver();
    }

    public void Shutdown()
    {
        if (_shutdown) return;
        _shutdown = true;
        foreach (var rb in _bodies)
        {
            rb.Link.Body = null;
            rb.Link.World = null;
            rb.Link.Index = -1;
            rb.Link.Colliders.Clear();
        }
        foreach (var c in _colliders)
        {
            if (c.Link.LayerHandler != null) c.Owner.LayerChanged -= c.Link.LayerHandler;
            c.Link.LayerHandler = null;
            c.Link.World = null;
            c.Link.Index = -1;
            c.Link.Dirty = false;
            c.Link.Attached = null;
            c.Link.Shape = null;
            c.Link.StaticBody = null;
            c.Link.ZoneShape = null;
            c.Link.ZoneIndex = -1;
            c.Link.InsideCount = 0;
            c.Link.Pairs?.Clear();
            c.Link.Slot = -1;
            c.Link.LeavingSlot = false;
        }
        _bodies.Clear();
        _colliders.Clear();
        _zones.Clear();
        _dirty.Clear();
        _shapes.Clear();
        _pairs.Clear();
        _events.Clear();
        _delivering.Clear();
        _stepContacts.Clear();
        ReleaseZones();
        _world.Dispose();
    }
}
