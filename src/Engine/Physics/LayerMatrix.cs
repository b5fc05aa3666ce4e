using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Which of the 32 layers collide with which (symmetric, all pairs on by default). It is also
/// the world's broad-phase filter, so ignored pairs never reach the narrow phase.
/// </summary>
internal sealed class LayerMatrix : IBroadPhaseFilter
{
    public const int LayerCount = 32;

    private readonly uint[] _collides = new uint[LayerCount];

    public LayerMatrix() => Array.Fill(_collides, uint.MaxValue);

    public bool Collides(int a, int b) => (_collides[a] & (1u << b)) != 0;

    /// <summary>The layers <paramref name="a"/> collides with, one bit each.</summary>
    public uint Row(int a) => _collides[a];

    public void SetIgnore(int a, int b, bool ignore)
    {
        Check(a);
        Check(b);
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not ColliderShape a || proxyB is not ColliderShape b || Collides(a.Layer, b.Layer);

    /// <summary>
    /// Whether the broad phase should keep the pair at all. Jitter makes contacts only where a
    /// dynamic body takes part, so a crowd of kinematic soldiers on a static ground would otherwise
    /// fill the pair table with thousands of pairs that are walked every step and never touch.
    /// Pairs left out here must be looked for again when a body turns dynamic or a layer starts to
    /// collide (see <see cref="PhysicsWorld"/>).
    /// </summary>
    public bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var bodyA = sa.RigidBody;
        var bodyB = sb.RigidBody;
        if (ReferenceEquals(bodyA, bodyB)) return false;
        if (bodyA == null || bodyB == null) return true;
        if (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic) return false;
        return sa is not ColliderShape a || sb is not ColliderShape b || Collides(a.Layer, b.Layer);
    }

    private static void Check(int layer)
    {
        if (layer < 0 || layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
    }
}
