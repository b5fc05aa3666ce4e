using System.Numerics;
using Engine.Platform;
using Engine.Scene;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the walkable surface (<see cref="NavSurface"/>): straight where it can,
/// through the shared parts of rectangles where it must, never off the surface, turning to face
/// where it goes and keeping apart from nearby agents. It moves the transform in the frame step
/// (after the behaviours' Update) by scaled frame time; a kinematic body on the object follows.
/// <para>
/// The agent is placed on the surface when first used after being enabled, or by
/// <see cref="Warp"/>. An object that is not on the surface (outside every rectangle, or too far
/// above or below it) cannot be placed: the agent logs that once, never moves the object — so it
/// can fall under physics — and reports <see cref="IsOnNavMesh"/> false until a Warp succeeds.
/// </para>
/// </summary>
public sealed class NavAgent : Component
{
    internal int _index = -1;
    private bool _needsPlacement = true;
    private bool _onSurface;
    private bool _reported;
    internal Vector3 _pos; // on the ground: y is the ground height, the base offset is added on the transform
    private int _writtenVersion = int.MinValue;
    private List<Vector3> _corners = new();
    private int _corner;
    private bool _hasPath;
    private bool _isStopped;
    private Vector3 _destination;
    internal bool _arrived;
    private Vector3 _velocity;
    internal Vector3 _stepMove;
    private float _speed = 3.5f;

    /// <summary>Walking speed, world units per second.</summary>
    public float Speed { get => _speed; set => _speed = float.IsFinite(value) ? Math.Max(0f, value) : 0f; }

    /// <summary>Turning speed toward the direction of travel, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 360f;

    /// <summary>The agent stops this far (along its path) from its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Radius kept free of other agents, scaled by the object's x/z scale.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the object's origin above the ground it stands on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Turns the object to face its direction of travel.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Pushes and is pushed by nearby agents so crowds do not stack.</summary>
    public bool Separation { get; set; } = true;

    /// <summary>Placed on the walkable surface (and enabled).</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && Place();

    /// <summary>The point last asked for, moved onto the surface.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public bool HasPath => _hasPath;

    /// <summary>While set the agent keeps its path but does not walk it.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            _isStopped = value;
            if (value) _velocity = Vector3.Zero;
        }
    }

    /// <summary>Distance left along the path (0 without one).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            float sum = 0f;
            var p = _pos;
            for (int i = _corner; i < _corners.Count; i++)
            {
                sum += FlatDistance(p, _corners[i]);
                p = _corners[i];
            }
            return sum;
        }
    }

    /// <summary>How the agent moved in the last step, world units per second.</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>The points still to walk through, the last being the destination (or the reachable point nearest it).</summary>
    public IReadOnlyList<Vector3> PathCorners => _hasPath ? _corners.GetRange(_corner, _corners.Count - _corner) : Array.Empty<Vector3>();

    /// <summary>Plans a path to <paramref name="target"/> (moved onto the surface) and starts walking. False when the agent is disabled or not on the surface.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled) return false;
        if (!Place()) return false;
        var sys = NavigationSystem.Current;
        Sync(sys);
        if (!_onSurface) return false;
        if (!sys.Project(target, out var goal)) return false;
        _destination = goal;
        sys.FindPath(_pos, goal, _corners);
        _corner = 0;
        _hasPath = _corners.Count > 0;
        _arrived = false;
        return true;
    }

    /// <summary>
    /// Puts the agent at <paramref name="position"/> at once, without walking, and clears its path.
    /// A position just off the surface, no further than <paramref name="maxDistance"/> from it, puts
    /// the agent on the nearest point of the surface instead. Fails (the object stays where it is)
    /// when there is no such point.
    /// </summary>
    public bool Warp(Vector3 position, float maxDistance = 0f)
    {
        if (!IsActiveAndEnabled) return false;
        var sys = NavigationSystem.Current;
        _needsPlacement = false;
        ClearPath();
        if (!sys.SamplePosition(position - new Vector3(0, BaseOffset, 0), maxDistance, out var ground))
        {
            _onSurface = false;
            ReportOffSurface(position);
            return false;
        }
        _onSurface = true;
        _pos = ground;
        WriteTransform();
        return true;
    }

    /// <summary>Drops the path; the agent stands where it is.</summary>
    public void ResetPath()
    {
        ClearPath();
        _arrived = false;
    }

    protected override void OnEnable()
    {
        _needsPlacement = true;
        NavigationSystem.Current.Register(this);
    }

    protected override void OnDisable()
    {
        ClearPath();
        _arrived = false;
        _onSurface = false;
        _needsPlacement = true;
        if (Runtime.HasCurrent) NavigationSystem.Current.Unregister(this);
    }

    protected override void OnCloned(Component source)
    {
        _index = -1;
        _needsPlacement = true;
        _onSurface = false;
        _reported = false;
        _writtenVersion = int.MinValue;
        _corners = new List<Vector3>();
        _hasPath = false;
        _arrived = false;
        _velocity = Vector3.Zero;
    }

    // ---- used by the navigation system ----

    internal float EffectiveRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * Math.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        }
    }

    internal Vector3 GoalForCrowd => _destination;

    /// <summary>Places the agent where its object stands, once after each enable. False when off the surface.</summary>
    internal bool Place()
    {
        if (!_needsPlacement) return _onSurface;
        _needsPlacement = false;
        var p = Transform.Position;
        if (NavigationSystem.Current.TryPlace(p - new Vector3(0, BaseOffset, 0), out var ground))
        {
            _onSurface = true;
            _pos = ground;
            WriteTransform();
            return true;
        }
        _onSurface = false;
        ReportOffSurface(p);
        return false;
    }

    /// <summary>Takes over a position set on the transform by someone else, kept on the surface.</summary>
    internal void Sync(NavigationSystem sys)
    {
        if (Transform.Version == _writtenVersion) return;
        var p = Transform.Position - new Vector3(0, BaseOffset, 0);
        if (sys.Clamp(p, out var ground)) _pos = ground;
        _writtenVersion = Transform.Version;
    }

    /// <summary>The surface changed under the agent: it stays only where the surface still is.</summary>
    internal void Revalidate(NavigationSystem sys)
    {
        if (!_onSurface) return;
        if (sys.TryPlace(_pos, out var ground)) { _pos = ground; return; }
        _onSurface = false;
        ClearPath();
        ReportOffSurface(_pos);
    }

    /// <summary>Where the path takes the agent in <paramref name="dt"/> seconds (ground x/z; the height is set on commit).</summary>
    internal Vector3 Step(float dt)
    {
        _stepMove = Vector3.Zero;
        if (!_hasPath || _isStopped || dt <= 0f) return _pos;
        float allowed = RemainingDistance - StoppingDistance;
        if (allowed <= 1e-4f) { Arrive(); return _pos; }
        float travel = Math.Min(_speed * dt, allowed);
        bool arrives = travel >= allowed - 1e-5f;
        var p = _pos;
        while (travel > 0f && _corner < _corners.Count)
        {
            var c = _corners[_corner];
            float dx = c.X - p.X, dz = c.Z - p.Z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            if (d <= travel)
            {
                p = new Vector3(c.X, p.Y, c.Z);
                travel -= d;
                _corner++;
                continue;
            }
            p = new Vector3(p.X + dx / d * travel, p.Y, p.Z + dz / d * travel);
            travel = 0f;
        }
        _stepMove = p - _pos;
        if (arrives || _corner >= _corners.Count) Arrive();
        return p;
    }

    /// <summary>Ends the walk at the destination (also when crowded out just short of it).</summary>
    internal void Arrive()
    {
        ClearPath();
        _arrived = true;
    }

    internal bool HeadsFor(out Vector3 goal)
    {
        goal = _destination;
        return _hasPath || _arrived;
    }

    internal void Commit(Vector3 ground, float dt, NavigationSystem sys)
    {
        var before = _pos;
        _pos = ground;
        _velocity = dt > 0f ? (ground - before) / dt : Vector3.Zero;
        var target = ground + new Vector3(0, BaseOffset, 0);
        var t = Transform;
        var move = new Vector2(_stepMove.X, _stepMove.Z);
        bool turns = UpdateRotation && dt > 0f && move.LengthSquared() > 1e-10f;
        // The heading is read before the position is written (the rotation does not depend on it):
        // one working-out of the world pose serves both reads, instead of a second one after the write.
        var f = turns ? t.Forward : default;
        bool moves = Vector3.DistanceSquared(t.Position, target) > 1e-12f;
        // What the position setter does, with the parent's inverse shared by the crowd under it.
        var local = !moves ? default : t.Parent is { } parent ? Vector3.Transform(target, sys.InverseWorld(parent)) : target;
        bool rotates = false;
        var rotation = default(Quaternion);
        if (turns)
        {
            float want = MathF.Atan2(move.X, move.Y) * MathUtil.Rad2Deg;
            float have = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
            float diff = ((want - have) % 360f + 540f) % 360f - 180f;
            float maxTurn = Math.Max(0f, AngularSpeed) * dt;
            if (MathF.Abs(diff) > 1e-3f && maxTurn > 0f)
            {
                rotates = true;
                rotation = MathUtil.FromEuler(0, have + Math.Clamp(diff, -maxTurn, maxTurn), 0);
            }
        }
        // A walker that also turns is written once: the soldier's model and weapons under it are marked moved once.
        if (moves && rotates) t.SetLocalPositionAndRotation(local, t.LocalRotationFor(rotation));
        else if (moves) t.LocalPosition = local;
        else if (rotates) t.Rotation = rotation;
        _writtenVersion = Transform.Version;
    }

    private void ClearPath()
    {
        _hasPath = false;
        _corners.Clear();
        _corner = 0;
        _velocity = Vector3.Zero;
    }

    private void WriteTransform()
    {
        Transform.Position = _pos + new Vector3(0, BaseOffset, 0);
        _writtenVersion = Transform.Version;
    }

    private void ReportOffSurface(Vector3 at)
    {
        if (_reported) return;
        _reported = true;
        // Expected for soldiers made off the field (they fall instead); a warning, not an error.
        Log.Warning($"{Owner.Name}: navigation agent is not on the walkable surface at ({at.X:0.##}, {at.Y:0.##}, {at.Z:0.##}); it stays where it is");
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
