using System.Numerics;
using Engine.Timing;

namespace Engine.Navigation;

/// <summary>
/// The walkable surface (the union of every enabled <see cref="NavSurface"/>) and the agents on
/// it. Agents move in the frame step, after the behaviours' Update, by scaled frame time: each
/// walks its path, then agents closer than their radii push each other apart (a spatial hash
/// keeps this near linear), then every agent is clamped back onto the surface.
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    private readonly List<NavSurface> _surfaces = new();
    private readonly List<NavAgent> _agents = new();
    private readonly List<SurfaceRect> _rectList = new();
    private SurfaceRect[] _rects = Array.Empty<SurfaceRect>();
    private NavRouter _router = new(Array.Empty<SurfaceRect>());
    private long _stamp = long.MinValue;
    private bool _revalidate;
    private bool _inStep;
    private readonly CrowdGrid _grid = new();
    private float[] _x = Array.Empty<float>(), _z = Array.Empty<float>(), _px = Array.Empty<float>(), _pz = Array.Empty<float>(), _r = Array.Empty<float>();
    private float[] _y = Array.Empty<float>(), _gx = Array.Empty<float>(), _gz = Array.Empty<float>(), _dist = Array.Empty<float>();
    private float[] _ox = Array.Empty<float>(), _oy = Array.Empty<float>(), _oz = Array.Empty<float>();
    private bool[] _live = Array.Empty<bool>(), _avoid = Array.Empty<bool>(), _yield = Array.Empty<bool>();
    private bool[] _moving = Array.Empty<bool>(), _heads = Array.Empty<bool>();
    private readonly AgentsJob _job;

    public NavigationSystem() => _job = new AgentsJob { Sys = this };

    /// <summary>The navigation of the current runtime, added on first use.</summary>
    public static NavigationSystem Current => Runtime.Current.System<NavigationSystem>();

    /// <summary>How fast overlapping agents are pushed apart: the share of the overlap removed per second (capped at all of it per step).</summary>
    public float SeparationRate { get; set; } = 10f;

    public int AgentCount => _agents.Count;
    public IReadOnlyList<NavSurface> Surfaces => _surfaces;

    internal void Register(NavSurface s)
    {
        if (!_surfaces.Contains(s)) _surfaces.Add(s);
        _stamp = long.MinValue;
    }

    internal void Unregister(NavSurface s)
    {
        if (_surfaces.Remove(s)) _stamp = long.MinValue;
    }

    internal void Register(NavAgent a)
    {
        if (a._index >= 0) return;
        a._index = _agents.Count;
        _agents.Add(a);
    }

    internal void Unregister(NavAgent a)
    {
        int i = a._index;
        if (i < 0 || i >= _agents.Count || _agents[i] != a) return;
        int last = _agents.Count - 1;
        _agents[i] = _agents[last];
        _agents[i]._index = i;
        _agents.RemoveAt(last);
        a._index = -1;
    }

    // ---- queries ----

    /// <summary>True when (x, z) lies on the surface and y is within the surface's vertical tolerance; <paramref name="onGround"/> is the point on the ground.</summary>
    public bool TryPlace(Vector3 position, out Vector3 onGround)
    {
        Refresh();
        int i = NavGeometry.Containing(_rects, position.X, position.Z, position.Y);
        if (i < 0 || MathF.Abs(position.Y - _rects[i].Height) > _rects[i].Tolerance)
        {
            onGround = position;
            return false;
        }
        onGround = new Vector3(position.X, _rects[i].Height, position.Z);
        return true;
    }

    public bool IsOnSurface(Vector3 position) => TryPlace(position, out _);

    /// <summary>
    /// The point of the surface's ground nearest to <paramref name="position"/> (x/z) that is at most
    /// <paramref name="maxDistance"/> away and whose ground is within its vertical tolerance of the
    /// position's height; a point on the surface is its own answer. False when there is none.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 onGround)
    {
        if (TryPlace(position, out onGround)) return true;
        onGround = position;
        if (!(maxDistance > 0f)) return false;
        float best = maxDistance * maxDistance;
        bool found = false;
        foreach (var sr in _rects)
        {
            if (MathF.Abs(position.Y - sr.Height) > sr.Tolerance) continue;
            var r = sr.Rect;
            float x = Math.Clamp(position.X, r.MinX, r.MaxX), z = Math.Clamp(position.Z, r.MinZ, r.MaxZ);
            float d = (x - position.X) * (x - position.X) + (z - position.Z) * (z - position.Z);
            if (d > best || (found && d == best)) continue;
            best = d;
            found = true;
            onGround = new Vector3(x, sr.Height, z);
        }
        return found;
    }

    /// <summary>The nearest point of the surface's ground (any height). False when there is no surface.</summary>
    public bool Project(Vector3 position, out Vector3 onGround) => Clamp(position, out onGround);

    /// <summary>The corners of a walk from <paramref name="from"/> to <paramref name="to"/> (both moved onto the surface); the last is the goal or the reachable point nearest it.</summary>
    public IReadOnlyList<Vector3> CalculatePath(Vector3 from, Vector3 to)
    {
        var corners = new List<Vector3>();
        if (Project(from, out var a) && Project(to, out var b)) FindPath(a, b, corners);
        return corners;
    }

    internal bool Clamp(Vector3 position, out Vector3 onGround)
    {
        Refresh();
        int i = NavGeometry.Closest(_rects, position.X, position.Z, position.Y, out float cx, out float cz);
        if (i < 0) { onGround = position; return false; }
        onGround = new Vector3(cx, _rects[i].Height, cz);
        return true;
    }

    internal void FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        Refresh();
        _router.FindPath(from, to, corners);
    }

    // ---- the step ----

    public void Update(float dt)
    {
        Refresh();
        bool changed = _revalidate;
        _revalidate = false;
        int n = _agents.Count;
        if (n == 0) return;
        _inStep = true;
        try { Step(n, dt, changed); }
        finally { _inStep = false; }
    }

    private void Step(int n, float dt, bool changed)
    {
        if (_x.Length < n) Grow(n);
        float maxR = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            _live[i] = false;
            _px[i] = _pz[i] = 0f;
            _yield[i] = false;
            if (!a.IsActiveAndEnabled) continue;
            if (changed) a.Revalidate(this);
            if (!a.Place()) continue;
            a.Sync(this);
            var p = a.Step(dt);
            _x[i] = p.X;
            _z[i] = p.Z;
            _y[i] = a._pos.Y;
            _r[i] = a.EffectiveRadius;
            _live[i] = true;
            _avoid[i] = a.Separation && _r[i] > 0f;
            if (_avoid[i]) maxR = Math.Max(maxR, _r[i]);
            // What the separation asks of each agent, copied so its inner loop reads arrays, not agents.
            _moving[i] = a.HasPath;
            _heads[i] = a.HeadsFor(out var goal);
            _gx[i] = goal.X;
            _gz[i] = goal.Z;
            _dist[i] = Flat(p.X, p.Z, goal);
        }
        bool separate = dt > 0f && maxR > 0f && n > 1;
        if (separate) _grid.Build(_x.AsSpan(0, n), _z.AsSpan(0, n), _avoid.AsSpan(0, n), 2f * maxR);
        _job.Separate = separate;
        _job.Relax = Math.Min(1f, SeparationRate * dt);
        // Each agent's push and ground point depend only on what was gathered above, so the
        // agents can be shared out; a small crowd stays on this thread (one chunk).
        if (n >= ShareFrom) Crew.Run(_job, n, ShareChunk);
        else _job.Run(0, 0, n);
        // Everything that changes the scene stays here, in agent order.
        for (int i = 0; i < n; i++)
        {
            if (!_live[i]) continue;
            var a = _agents[i];
            if (_yield[i]) a.Arrive();
            a.Commit(new Vector3(_ox[i], _oy[i], _oz[i]), dt, this);
        }
        _inverseOf = null;
    }

    // The inverse world matrix of the last parent asked for while the agents are moved: a crowd shares
    // one parent, and its pose (its version) does not change under them. Kept only for that loop.
    private Scene.Transform? _inverseOf;
    private int _inverseVersion;
    private Matrix4x4 _inverse;

    internal Matrix4x4 InverseWorld(Scene.Transform parent)
    {
        if (!ReferenceEquals(parent, _inverseOf) || parent.Version != _inverseVersion)
        {
            Matrix4x4.Invert(parent.WorldMatrix, out _inverse);
            _inverseOf = parent;
            _inverseVersion = parent.Version;
        }
        return _inverse;
    }

    /// <summary>
    /// Crowds this large or larger share their separation and surface clamp over the crew. Below it
    /// waking the crew costs more than it saves (200 agents: 0.09 ms alone, 0.18-0.38 ms shared).
    /// </summary>
    internal const int ShareFrom = 512;
    private const int ShareChunk = 64;

    private sealed class AgentsJob : CrewJob
    {
        public required NavigationSystem Sys;
        public bool Separate;
        public float Relax;

        public override void Run(int chunk, int from, int to) => Sys.Settle(from, to, Separate, Relax);
    }

    // Agents [from, to): the push apart from their neighbours, then the point of the surface the pushed
    // agent stands on. Writes only these agents' slots.
    private void Settle(int from, int to, bool separate, float relax)
    {
        Span<int> buckets = stackalloc int[9];
        for (int i = from; i < to; i++)
        {
            if (!_live[i]) continue;
            if (separate && _avoid[i]) Push(i, relax, buckets);
            float x = _x[i] + _px[i], z = _z[i] + _pz[i];
            int k = NavGeometry.Closest(_rects, x, z, _y[i], out float cx, out float cz);
            if (k < 0) { _ox[i] = x; _oy[i] = _y[i]; _oz[i] = z; }
            else { _ox[i] = cx; _oy[i] = _rects[k].Height; _oz[i] = cz; }
        }
    }

    private void Push(int i, float relax, Span<int> buckets)
    {
        // Moving agents turn their push a little to one side, so two walking head-on slip past instead of locking.
        const float turn = 25f * MathF.PI / 180f;
        float cosT = MathF.Cos(turn), sinT = MathF.Sin(turn);
        bool moving = _moving[i];
        float pushX = 0f, pushZ = 0f;
        int nb = _grid.Around(_x[i], _z[i], buckets);
        for (int b = 0; b < nb; b++)
        {
            for (int j = _grid.First(buckets[b]); j >= 0; j = _grid.Next(j))
            {
                if (j == i) continue;
                float dx = _x[i] - _x[j], dz = _z[i] - _z[j];
                float reach = _r[i] + _r[j];
                float d2 = dx * dx + dz * dz;
                if (d2 >= reach * reach) continue;
                float d = MathF.Sqrt(d2);
                float ux, uz;
                if (d > 1e-5f) { ux = dx / d; uz = dz / d; }
                else Apart(i, j, out ux, out uz);
                float overlap = (reach - d) * 0.5f;
                if (moving)
                {
                    float rx = ux * cosT - uz * sinT, rz = ux * sinT + uz * cosT;
                    ux = rx; uz = rz;
                }
                pushX += ux * overlap;
                pushZ += uz * overlap;
                if (moving && !_yield[i]) _yield[i] = Yields(i, j, reach);
            }
        }
        pushX *= relax;
        pushZ *= relax;
        float len2 = pushX * pushX + pushZ * pushZ, cap = _r[i];
        if (len2 > cap * cap)
        {
            float k = cap / MathF.Sqrt(len2);
            pushX *= k;
            pushZ *= k;
        }
        _px[i] = pushX;
        _pz[i] = pushZ;
    }

    // A walker touching an agent that stands at (or is nearer to) the same goal stops there, so a crowd
    // sent to one point settles around it instead of shoving for the middle.
    private bool Yields(int i, int j, float reach)
    {
        if (!_heads[j]) return false;
        float dx = _gx[j] - _gx[i], dz = _gz[j] - _gz[i];
        if (MathF.Sqrt(dx * dx + dz * dz) > reach) return false;
        if (!_moving[j]) return true;
        return _dist[i] <= reach && _dist[j] <= reach && _dist[i] >= _dist[j];
    }

    private static void Apart(int i, int j, out float ux, out float uz)
    {
        // Agents on the very same spot: a fixed direction per pair, opposite for the two.
        int lo = Math.Min(i, j), hi = Math.Max(i, j);
        uint h = (uint)lo * 2654435761u ^ (uint)hi * 40503u;
        float angle = (h & 0xFFFF) / 65536f * 2f * MathF.PI;
        ux = MathF.Cos(angle);
        uz = MathF.Sin(angle);
        if (i > j) { ux = -ux; uz = -uz; }
    }

    private static float Flat(float x, float z, Vector3 p)
    {
        float dx = p.X - x, dz = p.Z - z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private void Grow(int n)
    {
        int size = Math.Max(n, _x.Length * 2);
        _x = new float[size]; _z = new float[size]; _px = new float[size]; _pz = new float[size]; _r = new float[size];
        _y = new float[size]; _gx = new float[size]; _gz = new float[size]; _dist = new float[size];
        _ox = new float[size]; _oy = new float[size]; _oz = new float[size];
        _live = new bool[size]; _avoid = new bool[size]; _yield = new bool[size]; _moving = new bool[size]; _heads = new bool[size];
    }

    /// <summary>Rebuilds the world rectangles and routes when a surface changed; true when it did.</summary>
    private bool Refresh()
    {
        if (_inStep) return false; // surfaces do not change in the middle of the agents' step
        long stamp = _surfaces.Count;
        foreach (var s in _surfaces) stamp = stamp * 1_000_003 + s.Stamp;
        if (stamp == _stamp) return false;
        _stamp = stamp;
        _rectList.Clear();
        foreach (var s in _surfaces) s.AppendWorldRects(_rectList);
        _rects = _rectList.ToArray();
        _router = new NavRouter(_rects);
        _revalidate = true;
        return true;
    }

    public void Shutdown()
    {
        _agents.Clear();
        _surfaces.Clear();
    }
}
