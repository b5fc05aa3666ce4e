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
                if (!rb.IsKinematic) rb._body!.SetActivationState(true);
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
            // Sleeping bodies overlapping a newly allowed layer would never look again.
            foreach (var rb in _bodies) rb._body!.SetActivationState(true);
            return;
        }
        _pairScratch.Clear();
        foreach (var pair in _pairs.Values)
            if (!_layers.Collides(pair.A._shape!.Layer, pair.B._shape!.Layer)) _pairScratch.Add(pair);
        foreach (var pair in _pairScratch) EndPair(pair, removeArbiter: true);
        _pairScratch.Clear();
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if (layer1 < 0 || layer1 >= LayerMatrix.LayerCount || layer2 < 0 || layer2 >= LayerMatrix.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0 to 31");
        return !_layers.Collides(layer1, layer2);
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
            rb._body = null;
            rb._world = null;
            rb._index = -1;
            rb._colliders.Clear();
        }
        foreach (var c in _colliders)
        {
            if (c._layerHandler != null) c.Owner.LayerChanged -= c._layerHandler;
            c._layerHandler = null;
            c._world = null;
            c._index = -1;
            c._dirty = false;
            c._attached = null;
            c._shape = null;
            c._staticBody = null;
            c._zoneShape = null;
            c._zoneIndex = -1;
            c._insideCount = 0;
            c._pairs?.Clear();
            c._slot = -1;
            c._leavingSlot = false;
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

    // ---- colliders ----

    internal void Register(PhysicsCollider c)
    {
        if (_shutdown || c._world == this) return;
        c._world = this;
        c._index = _colliders.Count;
        _colliders.Add(c);
        MarkDirty(c);
    }

    internal void Unregister(PhysicsCollider c)
    {
        if (_shutdown || c._world != this) return;
        Detach(c);
        if (c._dirty)
        {
            _dirty.Remove(c);
            c._dirty = false;
        }
        int last = _colliders.Count - 1;
        if (c._index < last)
        {
            var moved = _colliders[last];
            _colliders[c._index] = moved;
            moved._index = c._index;
        }
        _colliders.RemoveAt(last);
        c._index = -1;
        c._world = null;
    }

    /// <summary>The collider is (re)placed before the next step: new, trigger flag changed, or a body above it came or went.</summary>
    internal void MarkDirty(PhysicsCollider c)
    {
        if (c._dirty || c._world != this) return;
        c._dirty = true;
        _dirty.Add(c);
    }

    /// <summary>Trigger flags, sizes, scales and poses changed since the last step; sizes are changed in place so contacts survive.</summary>
    private void SyncColliders()
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c._dirty) continue;
            if (c.IsTrigger != c.IsZone)
            {
                MarkDirty(c);
                continue;
            }
            var t = c.Transform;
            int version = t.Version;
            if (version == c._syncedVersion && !c._geometryDirty) continue;
            c._syncedVersion = version;
            bool resize = c._geometryDirty;
            c._geometryDirty = false;
            var scale = t.LossyScale;
            if (scale != c._syncedScale)
            {
                c._syncedScale = scale;
                resize = true;
            }

            if (c._zoneShape != null)
            {
                if (resize) c.ResizePrimitive(c._zoneShape, scale);
                continue;
            }
            var shape = c._shape;
            if (shape == null) continue;
            if (c._staticBody != null)
            {
                if (resize)
                {
                    c.ResizePrimitive(shape.OriginalShape, scale);
                    shape.Place(c.Center * scale, Quaternion.Identity);
                }
                c._staticBody.Position = t.Position;
                c._staticBody.Orientation = t.Rotation;
            }
            else if (c._attached is { _body: { } body } rb)
            {
                // A collider on the body's own object keeps its place in the body frame; only size matters.
                if (!resize && ReferenceEquals(c.Owner, rb.Owner)) continue;
                RelativePose(c, rb, out var offset, out var rotation);
                if (!resize && Vector3.DistanceSquared(offset, c._syncedOffset) < SamePositionSq
                    && MathF.Abs(Quaternion.Dot(rotation, c._syncedRotation)) > SameRotationDot) continue;
                if (resize) c.ResizePrimitive(shape.OriginalShape, scale);
                shape.Place(offset, rotation);
                c._syncedOffset = offset;
                c._syncedRotation = rotation;
                body.SetMassInertia(rb.Mass);
                body.SetActivationState(true);
            }
        }
    }

    private void Flush()
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c._dirty = false;
            if (c._world == this) Rebuild(c);
        }
        _dirty.Clear();
    }

    private void Rebuild(PhysicsCollider c)
    {
        var rb = FindBody(c);
        bool zone = c.IsTrigger;
        bool placed = zone ? c._zoneShape != null : c._shape != null;
        if (placed && ReferenceEquals(c._attached, rb)) return;
        Detach(c);
        Attach(c, rb, zone);
    }

    /// <summary>The nearest enabled Rigidbody from the collider's object up.</summary>
    private Rigidbody? FindBody(PhysicsCollider c)
    {
        for (var o = c.Owner; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { _body: not null } rb && rb._world == this) return rb;
        }
        return null;
    }

    private void Attach(PhysicsCollider c, Rigidbody? rb, bool zone)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        c._syncedVersion = t.Version;
        c._syncedScale = scale;
        c._geometryDirty = false;
        c._attached = rb;
        var primitive = c.CreatePrimitive(scale);
        if (zone)
        {
            c._zoneShape = primitive;
            c._zoneIndex = _zones.Count;
            _zones.Add(c);
            c._insideStart = 0;
            c._insideCount = 0;
            rb?._colliders.Add(c);
            return;
        }

        ColliderShape shape;
        if (rb != null)
        {
            RelativePose(c, rb, out var offset, out var rotation);
            shape = new ColliderShape(primitive, offset, rotation, c, c.Owner.Layer);
            c._syncedOffset = offset;
            c._syncedRotation = rotation;
            var body = rb._body!;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(rb.Mass);
            body.SetActivationState(true);
            rb._colliders.Add(c);
        }
        else
        {
            shape = new ColliderShape(primitive, c.Center * scale, Quaternion.Identity, c, c.Owner.Layer);
            var body = _world.CreateRigidBody();
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            body.MotionType = MotionType.Static;
            body.Tag = c;
            Subscribe(body);
            c._staticBody = body;
        }
        c._shape = shape;
        _shapes[shape.ShapeId] = shape;
        TakeSlot(c);
        c._layerHandler = _ => OnLayerChanged(c);
        c.Owner.LayerChanged += c._layerHandler;
    }

    /// <summary>Takes the collider out of the world; whatever it touched or held hears the end of it.</summary>
    private void Detach(PhysicsCollider c)
    {
        if (c._zoneShape != null)
        {
            LeaveAll(c);
            RemoveZone(c);
            c._zoneShape = null;
        }
        if (c._shape != null)
        {
            // Jitter drops the arbiters with the shape and raises no end event for them.
            EndPairsOf(c);
            _shapes.Remove(c._shape.ShapeId);
            LeaveSlot(c);
            if (c._staticBody != null)
            {
                Unsubscribe(c._staticBody);
                _world.Remove(c._staticBody);
                c._staticBody = null;
            }
            else if (c._attached?._body is { } body)
            {
                body.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
                body.SetMassInertia(c._attached.Mass);
                body.SetActivationState(true);
            }
            c._shape = null;
        }
        if (c._layerHandler != null)
        {
            c.Owner.LayerChanged -= c._layerHandler;
            c._layerHandler = null;
        }
        c._attached?._colliders.Remove(c);
        c._attached = null;
    }

    private void RemoveZone(PhysicsCollider c)
    {
        int last = _zones.Count - 1;
        if (c._zoneIndex < last)
        {
            var moved = _zones[last];
            _zones[c._zoneIndex] = moved;
            moved._zoneIndex = c._zoneIndex;
        }
        _zones.RemoveAt(last);
        c._zoneIndex = -1;
    }

    private static void RelativePose(PhysicsCollider c, Rigidbody rb, out Vector3 offset, out Quaternion rotation)
    {
        var bodyT = rb.Transform;
        var colT = c.Transform;
        var inverse = Quaternion.Conjugate(bodyT.Rotation);
        rotation = ReferenceEquals(bodyT, colT) ? Quaternion.Identity : Quaternion.Normalize(inverse * colT.Rotation);
        offset = Vector3.Transform(colT.TransformPoint(c.Center) - bodyT.Position, inverse);
    }

    private void OnLayerChanged(PhysicsCollider c)
    {
        if (_shutdown || c._world != this || c._shape == null) return;
        c._shape.Layer = c.Owner.Layer;
        var pairs = c._pairs;
        if (pairs != null)
            for (int i = pairs.Count - 1; i >= 0; i--)
            {
                var pair = pairs[i];
                var other = pair.Other(c);
                if (other._shape != null && !_layers.Collides(c._shape.Layer, other._shape.Layer)) EndPair(pair, removeArbiter: true);
            }
        if (c._attached?._body is { } body)
        {
            body.ClearContactCache();
            body.SetActivationState(true);
        }
    }

    // ---- bodies ----

    internal void AddBody(Rigidbody rb)
    {
        if (_shutdown || rb._world == this) return;
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        body.Friction = rb.Friction;
        body.Restitution = rb.Restitution;
        body.SetMassInertia(rb.Mass);
        var (velocity, angular) = rb.TakeStartVelocities();
        if (!rb.IsKinematic)
        {
            body.Velocity = velocity;
            body.AngularVelocity = angular;
        }
        Subscribe(body);
        rb._world = this;
        rb._body = body;
        rb._index = _bodies.Count;
        _bodies.Add(rb);
        rb._fresh = true;
        rb._driving = false;
        rb._wasActive = true;
        rb._syncedVersion = t.Version;
        rb._lastPosition = body.Position;
        rb._lastRotation = body.Orientation;
        // Colliders below were static or on a body further up; let them find this one.
        foreach (var c in rb.Owner.GetComponentsInChildren<PhysicsCollider>())
            if (c._world == this) MarkDirty(c);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (_shutdown || rb._world != this) return;
        var body = rb._body!;
        var list = rb._colliders;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            var c = list[i];
            Detach(c);
            MarkDirty(c); // still live colliders become static or join a body further up
        }
        Unsubscribe(body);
        _world.Remove(body);
        int last = _bodies.Count - 1;
        if (rb._index < last)
        {
            var moved = _bodies[last];
            _bodies[rb._index] = moved;
            moved._index = rb._index;
        }
        _bodies.RemoveAt(last);
        rb._index = -1;
        rb._body = null;
        rb._world = null;
        rb.ClearPending();
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        if (_shutdown || rb._world != this || rb._body is not { } body) return;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            rb._driving = true; // the next step replaces the leftover velocity by the drive
        }
        else
        {
            body.SetMassInertia(rb.Mass);
            body.AffectedByGravity = rb.UseGravity;
            rb._lastPosition = body.Position;
            rb._lastRotation = body.Orientation;
        }
        body.SetActivationState(true);
        rb._wasActive = true;
        // Jitter silently drops the contacts the new motion type cannot have (kinematic against static).
        foreach (var c in rb._colliders)
        {
            var pairs = c._pairs;
            if (pairs == null) continue;
            for (int i = pairs.Count - 1; i >= 0; i--)
            {
                var key = pairs[i].Key;
                if (!_world.GetArbiter(key.Key1, key.Key2, out _)) EndPair(pairs[i], removeArbiter: false);
            }
        }
    }

    private void SyncBodiesBeforeStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb._body!;
            var t = rb.Transform;
            if (rb._dampingStep != dt)
            {
                body.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
                rb._dampingStep = dt;
            }
            if (rb.IsKinematic)
            {
                Drive(rb, body, t, dt);
                if (rb._hasPending) rb.ClearPending();
            }
            else
            {
                int version = t.Version;
                if (rb._fresh || version != rb._syncedVersion)
                {
                    // Moved by code: the transform wins, the velocity is kept.
                    var p = t.Position;
                    var q = t.Rotation;
                    body.Position = p;
                    body.Orientation = q;
                    rb._syncedVersion = version;
                    rb._lastPosition = body.Position;
                    rb._lastRotation = body.Orientation;
                }
                if (rb._hasPending) ApplyPending(rb, body, dt);
            }
            rb._fresh = false;
        }
    }

    /// <summary>Sets the kinematic velocity that carries the body to its transform during this step.</summary>
    private static void Drive(Rigidbody rb, RigidBody body, Transform t, float dt)
    {
        int version = t.Version;
        if (!rb._fresh && !rb._driving && version == rb._syncedVersion) return;
        rb._syncedVersion = version;
        var target = t.Position;
        var targetRotation = t.Rotation;
        rb._targetPosition = target;
        rb._targetRotation = targetRotation;
        var delta = target - (Vector3)body.Position;
        if (rb._fresh || delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            body.Position = target;
            body.Orientation = targetRotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb._driving = false;
            return;
        }
        var velocity = delta.LengthSquared() > 1e-12f ? delta / dt : Vector3.Zero;
        var angular = AngularVelocityBetween(body.Orientation, targetRotation, dt);
        body.Velocity = velocity;
        body.AngularVelocity = angular;
        rb._driving = velocity != Vector3.Zero || angular != Vector3.Zero;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Conjugate(from);
        if (d.W < 0f) d = Quaternion.Negate(d);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / (s * dt));
    }

    private static void ApplyPending(Rigidbody rb, RigidBody body, float dt)
    {
        var linear = rb._pendingLinearRate * dt + rb._pendingLinearDelta;
        JVector angularImpulse = rb._pendingTorque * dt + rb._pendingAngularImpulse;
        Vector3 angular = (Vector3)JVector.Transform(angularImpulse, body.Data.InverseInertiaWorld)
            + rb._pendingAngularRate * dt + rb._pendingAngularDelta;
        body.Velocity = (Vector3)body.Velocity + linear;
        body.AngularVelocity = (Vector3)body.AngularVelocity + angular;
        body.SetActivationState(true);
        rb.ClearPending();
    }

    private void SyncBodiesAfterStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb._body!;
            if (rb.IsKinematic)
            {
                if (!rb._driving) continue;
                // Velocity integration lands within rounding of the target, rotations less so: snap.
                if (Vector3.DistanceSquared(body.Position, rb._targetPosition) > SnapDistanceSq) body.Position = rb._targetPosition;
                if (MathF.Abs(Quaternion.Dot(body.Orientation, rb._targetRotation)) < SameRotationDot) body.Orientation = rb._targetRotation;
                continue;
            }
            bool active = body.IsActive;
            if (!active && rb._wasActive)
            {
                // A sleeping body is at rest: drop the small velocity it fell asleep with.
                ref var data = ref body.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
            }
            rb._wasActive = active;
            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            if (position == rb._lastPosition && rotation == rb._lastRotation) continue;
            var t = rb.Transform;
            t.Position = position;
            t.Rotation = rotation;
            rb._lastPosition = position;
            rb._lastRotation = rotation;
            rb._syncedVersion = t.Version;
        }
    }

    // ---- contacts ----

    private void Subscribe(RigidBody body)
    {
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
    }

    private void Unsubscribe(RigidBody body)
    {
        body.BeginCollide -= _onBegin;
        body.EndCollide -= _onEnd;
    }

    /// <summary>A contact that began or ended during the step, copied out of Jitter's callback.</summary>
    private readonly record struct StepContact(ArbiterKey Key, bool Begin, int Order, ColliderShape? S1, ColliderShape? S2,
        Vector3 Point, Vector3 Normal, Vector3 Relative);

    // Runs inside Step: copy what is needed, the arbiter is reused afterwards. Jitter reports new
    // and ended contacts in an order that differs from process to process, so they are kept and
    // applied after the step in the order of their shape ids (see ApplyStepContacts).
    private void OnBeginCollide(Arbiter arbiter)
    {
        var handle = arbiter.Handle;
        ref var data = ref handle.Data;
        var key = data.Key;
        if (_pairs.ContainsKey(key)) return;
        if (!_shapes.TryGetValue(key.Key1, out var s1) || !_shapes.TryGetValue(key.Key2, out var s2)) return;
        var body1 = arbiter.Body1;
        FirstContact(ref data, out var offset, out var normal);
        Vector3 point = (Vector3)body1.Position + offset;
        // Jitter's normal points from body 1 into body 2; ours points toward collider A.
        if (ReferenceEquals(s1.RigidBody, body1)) normal = -normal;
        var relative = (Vector3)s1.RigidBody!.Velocity - (Vector3)s2.RigidBody!.Velocity;
        var contact = new StepContact(key, true, _stepContacts.Count, s1, s2, point, normal, relative);
        if (_stepping) _stepContacts.Add(contact);
        else BeginPair(contact);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (_stepping) _stepContacts.Add(new StepContact(key, false, _stepContacts.Count, null, null, default, default, default));
        else if (_pairs.TryGetValue(key, out var pair)) EndPair(pair, removeArbiter: false);
    }

    /// <summary>
    /// The step's contact changes in a repeatable order: by the pair's shape ids, and for one pair in
    /// the order Jitter reported them. Who is hit first decides, for example, which of two soldiers
    /// crushed by one die leaves the crowd first, and with it the order agents are moved in.
    /// </summary>
    private void ApplyStepContacts()
    {
        if (_stepContacts.Count == 0) return;
        _stepContacts.Sort(static (a, b) =>
        {
            int c = a.Key.Key1.CompareTo(b.Key.Key1);
            if (c == 0) c = a.Key.Key2.CompareTo(b.Key.Key2);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        for (int i = 0; i < _stepContacts.Count; i++)
        {
            var contact = _stepContacts[i];
            if (contact.Begin) BeginPair(contact);
            else if (_pairs.TryGetValue(contact.Key, out var pair)) EndPair(pair, removeArbiter: false);
        }
        _stepContacts.Clear();
    }

    private void BeginPair(in StepContact contact)
    {
        // Jitter raises a new contact once for each of the two bodies.
        if (_pairs.ContainsKey(contact.Key)) return;
        var s1 = contact.S1!;
        var s2 = contact.S2!;
        var pair = new ContactPair(contact.Key, s1.Collider, s2.Collider);
        _pairs.Add(contact.Key, pair);
        (s1.Collider._pairs ??= new List<ContactPair>()).Add(pair);
        (s2.Collider._pairs ??= new List<ContactPair>()).Add(pair);
        Queue(PhysicsEventKind.CollisionEnter, s1.Collider, s2.Collider, contact.Point, contact.Normal, contact.Relative);
    }

    private static void FirstContact(ref ContactData data, out Vector3 offset, out Vector3 normal)
    {
        uint mask = data.UsageMask;
        ref var c = ref data.Contact0;
        if ((mask & ContactData.MaskContact0) == 0)
        {
            if ((mask & ContactData.MaskContact1) != 0) c = ref data.Contact1;
            else if ((mask & ContactData.MaskContact2) != 0) c = ref data.Contact2;
            else if ((mask & ContactData.MaskContact3) != 0) c = ref data.Contact3;
        }
        offset = c.RelativePosition1;
        normal = c.Normal;
    }

    private void EndPair(ContactPair pair, bool removeArbiter)
    {
        if (!_pairs.Remove(pair.Key)) return;
        pair.A._pairs?.Remove(pair);
        pair.B._pairs?.Remove(pair);
        if (removeArbiter && _world.GetArbiter(pair.Key.Key1, pair.Key.Key2, out var arbiter))
        {
            var b1 = arbiter.Body1;
            var b2 = arbiter.Body2;
            _world.Remove(arbiter);
            if (b1.MotionType != MotionType.Static) b1.SetActivationState(true);
            if (b2.MotionType != MotionType.Static) b2.SetActivationState(true);
        }
        Queue(PhysicsEventKind.CollisionExit, pair.A, pair.B);
    }

    private void EndPairsOf(PhysicsCollider c)
    {
        var pairs = c._pairs;
        if (pairs == null) return;
        for (int i = pairs.Count - 1; i >= 0; i--)
            if (i < pairs.Count) EndPair(pairs[i], removeArbiter: false);
    }

    // ---- delivery ----

    private void Queue(PhysicsEventKind kind, PhysicsCollider a, PhysicsCollider b,
        Vector3 point = default, Vector3 normal = default, Vector3 relativeVelocity = default) =>
        _events.Add(new PhysicsEvent(kind, a, b, point, normal, relativeVelocity));

    /// <summary>Callbacks may cause more events (a deactivated object leaves its zones); those follow in later rounds.</summary>
    private void Deliver()
    {
        for (int round = 0; round < DeliveryRounds && _events.Count > 0; round++)
        {
            (_events, _delivering) = (_delivering, _events);
            for (int i = 0; i < _delivering.Count; i++)
            {
                var e = _delivering[i];
                DeliverSide(e.Kind, e.A, e.BodyA, e.B, e.Point, e.Normal, e.RelativeVelocity);
                DeliverSide(e.Kind, e.B, e.BodyB, e.A, e.Point, -e.Normal, -e.RelativeVelocity);
            }
            _delivering.Clear();
        }
    }

    /// <summary>
    /// Tells the components of the collider's object, and of its body's object when that is another
    /// one, about <paramref name="other"/>. A side whose collider is gone or switched off hears nothing.
    /// </summary>
    private void DeliverSide(PhysicsEventKind kind, PhysicsCollider self, SceneObject? bodyOwner, PhysicsCollider other,
        Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (!self.IsActiveAndEnabled) return;
        Collision? collision = kind is PhysicsEventKind.CollisionEnter or PhysicsEventKind.CollisionExit
            ? new Collision(other, point, normal, relativeVelocity)
            : null;
        CallOn(self.Owner, kind, other, collision);
        if (bodyOwner != null && !ReferenceEquals(bodyOwner, self.Owner)) CallOn(bodyOwner, kind, other, collision);
    }

    private void CallOn(SceneObject target, PhysicsEventKind kind, PhysicsCollider other, Collision? collision)
    {
        if (!target.ActiveInHierarchy) return;
        var comps = target.Components;
        _receivers.Clear();
        for (int i = 0; i < comps.Count; i++) _receivers.Add(comps[i]);
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.CollisionEnter: c.InvokeOnCollisionEnter(collision!); break;
                    case PhysicsEventKind.CollisionExit: c.InvokeOnCollisionExit(collision!); break;
                    case PhysicsEventKind.TriggerEnter: c.InvokeOnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerExit: c.InvokeOnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c}: {e}");
            }
        }
        _receivers.Clear();
    }
}
