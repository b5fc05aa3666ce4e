using System.Numerics;
using Engine.Scene;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// What the physics world keeps about one <see cref="PhysicsCollider"/>: its shape and the body it
/// is on (its own static body, or a moving one's), its zone records, its contact pairs, and what
/// was last synced from its transform. Only <see cref="PhysicsWorld"/> reads or writes it.
/// </summary>
internal sealed class ColliderLink
{
    public PhysicsWorld? World;
    public int Index = -1;
    public bool Dirty;
    public bool GeometryDirty;
    public Rigidbody? Attached;
    public ColliderShape? Shape;
    public RigidBody? StaticBody;
    public RigidBodyShape? ZoneShape;
    public int ZoneIndex = -1;
    /// <summary>For a zone: how many solid colliders are inside it (their bits are in the world's row for the zone).</summary>
    public int InsideCount;
    public List<ContactPair>? Pairs;
    /// <summary>For a solid collider: its number in the zones' records (see PhysicsWorld), or -1.</summary>
    public int Slot = -1;
    public bool LeavingSlot;
    public int SyncedVersion;
    public Vector3 SyncedScale;
    public Vector3 SyncedOffset;
    public Quaternion SyncedRotation;
    public Action<SceneObject>? LayerHandler;
}
