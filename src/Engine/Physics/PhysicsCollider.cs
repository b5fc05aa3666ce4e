using System.Numerics;
using Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Base of the box, sphere and capsule colliders. A solid collider becomes a shape of the nearest
/// enabled <see cref="Rigidbody"/> up its tree, or a static body of its own when there is none; a
/// trigger (<see cref="Collider.IsTrigger"/>) is a zone that reports overlaps and never pushes.
/// Sizes are in the object's local units and follow its world scale.
/// </summary>
public abstract class PhysicsCollider : Collider
{
    private Vector3 _center;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>The body this collider moves with; null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => _attached;

    // ---- runtime state, owned by PhysicsWorld (dropped on copies) ----
    internal PhysicsWorld? _world;
    internal int _index = -1;
    internal bool _dirty;
    internal bool _geometryDirty;
    internal Rigidbody? _attached;
    internal ColliderShape? _shape;
    internal RigidBody? _staticBody;
    internal RigidBodyShape? _zoneShape;
    internal int _zoneIndex = -1;
    /// <summary>For a zone: where the slots of the solid colliders inside it lie in the world's record.</summary>
    internal int _insideStart;
    internal int _insideCount;
    internal List<ContactPair>? _pairs;
    /// <summary>For a solid collider: its number in the zones' records (see PhysicsWorld), or -1.</summary>
    internal int _slot = -1;
    internal bool _leavingSlot;
    internal int _syncedVersion;
    internal Vector3 _syncedScale;
    internal Vector3 _syncedOffset;
    internal Quaternion _syncedRotation;
    internal Action<SceneObject>? _layerHandler;

    internal bool IsZone => _zoneShape != null;

    /// <summary>Subclasses call this when a size changes; the shape is resized in place before the next step.</summary>
    protected void GeometryChanged() => _geometryDirty = true;

    /// <summary>A fresh Jitter primitive for the given world scale, centred at its origin.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Resizes a primitive made by <see cref="CreatePrimitive"/> for the current sizes and scale.</summary>
    internal abstract void ResizePrimitive(RigidBodyShape primitive, Vector3 scale);

    /// <summary>Jitter rejects empty shapes; a collider scaled to nothing stays a speck.</summary>
    internal static float Extent(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;

    protected override void OnEnable() => Physics.World.Register(this);

    protected override void OnDisable() => _world?.Unregister(this);

    protected override void OnCloned(Component source)
    {
        _world = null;
        _index = -1;
        _dirty = false;
        _geometryDirty = false;
        _attached = null;
        _shape = null;
        _staticBody = null;
        _zoneShape = null;
        _zoneIndex = -1;
        _insideStart = 0;
        _insideCount = 0;
        _slot = -1;
        _leavingSlot = false;
        _pairs = null;
        _layerHandler = null;
    }
}
