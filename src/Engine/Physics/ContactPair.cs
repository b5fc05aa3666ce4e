using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>Two solid colliders in contact: one Jitter arbiter whose enter we have reported and whose exit we owe.</summary>
internal sealed class ContactPair
{
    public ContactPair(ArbiterKey key, PhysicsCollider a, PhysicsCollider b)
    {
        Key = key;
        A = a;
        B = b;
    }

    public ArbiterKey Key { get; }
    public PhysicsCollider A { get; }
    public PhysicsCollider B { get; }

    public PhysicsCollider Other(PhysicsCollider c) => ReferenceEquals(c, A) ? B : A;
}
