using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// What the physics world keeps about one <see cref="Rigidbody"/>: its Jitter body, its place in the
/// world's list, the colliders moving with it, and what was last synced between the two sides.
/// Only <see cref="PhysicsWorld"/> reads or writes it.
/// </summary>
internal sealed class BodyLink
{
    public PhysicsWorld? World;
    public RigidBody? Body;
    public int Index = -1;
    public List<PhysicsCollider> Colliders = new();
    public bool Fresh;
    public bool Driving;
    public bool WasActive;
    public int SyncedVersion;
    public Vector3 LastPosition;
    public Quaternion LastRotation;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation;
}
