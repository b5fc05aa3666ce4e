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
    public Rigidbody? AttachedRigidbody => Link.Attached;

    /// <summary>The physics world's bookkeeping for this collider; only the world reads or writes it (a copy gets a fresh one).</summary>
    internal ColliderLink Link = new();

    internal bool IsZone => Link.ZoneShape != null;

    // The component last asked for through GetComponentInParentKept, when it sat on this object, and the kind asked for.
    private Component? _kept;
    private int _keptKind;

    /// <summary>
    /// What <see cref="Component.GetComponentInParent{T}"/> finds, for receivers that ask it of the
    /// same collider over and over (a crowd's perception spheres hear thousands of trigger events a
    /// step, each a walk over an object's components). One found on this collider's own object is
    /// kept and handed out while it lives there: components are only ever appended, so the first
    /// live one of a kind stays the first until it is destroyed.
    /// </summary>
    public T? GetComponentInParentKept<T>() where T : Component
    {
        var kept = _kept;
        if (kept != null && _keptKind == KindNumber<T>.Value && !kept._destroyed)
            return (T)kept;
        var found = Owner.GetComponentInParent<T>();
        bool own = found != null && ReferenceEquals(found._owner, _owner);
        _kept = own ? found : null;
        _keptKind = own ? KindNumber<T>.Value : 0;
        return found;
    }

    private static int s_kinds;

    private static class KindNumber<T>
    {
        public static readonly int Value = Interlocked.Increment(ref s_kinds);
    }

    /// <summary>Subclasses call this when a size changes; the shape is resized in place before the next step.</summary>
    protected void GeometryChanged() => Link.GeometryDirty = true;

    /// <summary>A fresh Jitter primitive for the given world scale, centred at its origin.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>Resizes a primitive made by <see cref="CreatePrimitive"/> for the current sizes and scale.</summary>
    internal abstract void ResizePrimitive(RigidBodyShape primitive, Vector3 scale);

    /// <summary>Jitter rejects empty shapes; a collider scaled to nothing stays a speck.</summary>
    internal static float Extent(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;

    protected override void OnEnable() => Physics.World.Register(this);

    protected override void OnDisable() => Link.World?.Unregister(this);

    protected override void OnCloned(Component source)
    {
        Link = new ColliderLink();
        _kept = null;
        _keptKind = 0;
    }
}
