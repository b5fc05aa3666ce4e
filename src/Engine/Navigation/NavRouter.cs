/*
 * Builds a graph of crossing points once, in the constructor, and then answers path queries on it
 * with a shortest-path search. AddPortal finds where two rectangles meet, and AddNode files each
 * point under the rectangles that hold it. FindPath tries a straight line first, then Search, and
 * on failure searches again toward the point NearestReachable picks. Search leaves its results in
 * arrays and lists that are reused between calls and read by NearestReachable, so calls to
 * FindPath on one instance must not overlap.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Routes between rectangles of the walkable union. Where two rectangles overlap or share an
/// edge, a few crossing points are placed in the shared part; a path is the shortest chain of
/// such points (consecutive points always share a rectangle, so each leg stays on the surface),
/// then straightened wherever a direct line stays on the surface. A goal that cannot be reached
/// is replaced by the reachable point nearest to it.
/// </summary>
internal sealed class NavRouter
{
    private readonly SurfaceRect[] _rects;
    private readonly List<Vector3> _nodes = new();
    private readonly List<int>[] _rectNodes;
    /// <summary>
    /// The inverse of _rectNodes: entry i lists the rectangles holding node i. AddNode fills both,
    /// and together they stand in for an edge list, since two nodes are linked when they share a
    /// rectangle.
    /// </summary>
    private readonly List<List<int>> _nodeRects = new();
    /// <summary>
    /// Search scratch, indexed by node, with two extra slots at the end for the start and the goal.
    /// It only grows, so it can be longer than the current search needs.
    /// </summary>
    private double[] _dist = Array.Empty<double>();
    private int[] _prev = Array.Empty<int>();
    private bool[] _done = Array.Empty<bool>();
    private readonly List<int> _startRects = new(), _goalRects = new();
    private readonly List<Vector3> _points = new();

    public NavRouter(SurfaceRect[] rects)
    {
        _rects = rects;
        _rectNodes = new List<int>[rects.Length];
        // Every list must exist before the first AddPortal, because AddNode may file a point under
        // any rectangle, not just the pair being joined.
        for (int i = 0; i < rects.Length; i++) _rectNodes[i] = new List<int>();
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                AddPortal(i, j);
    }

    public int CrossingPointCount => _nodes.Count;

    private void AddPortal(int i, int j)
    {
        var a = _rects[i];
        var b = _rects[j];
        if (MathF.Abs(a.Height - b.Height) > Math.Max(a.Tolerance, b.Tolerance)) return;
        float x0 = Math.Max(a.Rect.MinX, b.Rect.MinX), x1 = Math.Min(a.Rect.MaxX, b.Rect.MaxX);
        float z0 = Math.Max(a.Rect.MinZ, b.Rect.MinZ), z1 = Math.Min(a.Rect.MaxZ, b.Rect.MaxZ);
        const float m = NavGeometry.Margin;
        // A gap of up to the margin still counts as touching; the midpoint taken below then lies
        // at most half a margin outside either rectangle.
        if (x1 < x0 - m || z1 < z0 - m) return;
        float w = Math.Max(0, x1 - x0), d = Math.Max(0, z1 - z0);
        if (w <= m && d <= m) return; // corners that only touch leave no way through
        float cx = (x0 + x1) * 0.5f, cz = (z0 + z1) * 0.5f;
        AddNode(cx, cz, a.Height);
        float len = Math.Max(w, d);
        if (len > 2f)
        {
            // Wide openings get two more points so routes need not bend to the middle. A shared
            // part 10 long gets points at 1, 5 and 9; one 2.4 long gets them at 0.6, 1.2 and 1.8.
            float inset = Math.Min(1f, len * 0.25f);
            if (w >= d) { AddNode(x0 + inset, cz, a.Height); AddNode(x1 - inset, cz, a.Height); }
            else { AddNode(cx, z0 + inset, a.Height); AddNode(cx, z1 - inset, a.Height); }
        }
    }

    private void AddNode(float x, float z, float y)
    {
        int id = _nodes.Count;
        _nodes.Add(new Vector3(x, y, z));
        var member = new List<int>();
        for (int k = 0; k < _rects.Length; k++)
            if (_rects[k].Rect.Contains(x, z, NavGeometry.Margin) && MathF.Abs(_rects[k].Height - y) <= Math.Max(_rects[k].Tolerance, 1e-3f))
            {
                member.Add(k);
                _rectNodes[k].Add(id);
            }
        _nodeRects.Add(member);
    }

    /// <summary>Fills <paramref name="corners"/> with the points to walk through from <paramref name="from"/>, ending at the goal (or the reachable point nearest it).</summary>
    public void FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (NavGeometry.SegmentInside(_rects, from, to)) { corners.Add(to); return; }
        if (!Search(from, to, corners))
        {
            // Must run before the next Search, which overwrites the _done marks and start
            // rectangles it reads.
            var near = NearestReachable(to);
            corners.Clear();
            if (NavGeometry.SegmentInside(_rects, from, near) || !Search(from, near, corners))
            {
                corners.Clear();
                corners.Add(near);
            }
        }
    }

    private bool Search(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        int n = _nodes.Count, start = n, goal = n + 1, total = n + 2;
        if (_dist.Length < total) { _dist = new double[total]; _prev = new int[total]; _done = new bool[total]; }
        for (int i = 0; i < total; i++) { _dist[i] = double.PositiveInfinity; _prev[i] = -1; _done[i] = false; }
        _dist[start] = 0;
        RectsAt(from, _startRects);
        RectsAt(to, _goalRects);
        // Returning here leaves _done all false, so NearestReachable then considers only the
        // start's rectangles.
        if (_startRects.Count == 0 || _goalRects.Count == 0) return false;

        while (true)
        {
            int u = -1;
            double best = double.PositiveInfinity;
            for (int i = 0; i < total; i++)
                if (!_done[i] && _dist[i] < best) { best = _dist[i]; u = i; }
            // Nothing unsettled has a finite distance, so the goal is cut off from the start.
            if (u < 0) return false;
            if (u == goal) break;
            _done[u] = true;
            var pu = u == start ? from : _nodes[u];
            var rectsOfU = u == start ? _startRects : _nodeRects[u];
            foreach (int r in rectsOfU)
            {
                foreach (int v in _rectNodes[r]) Relax(u, v, pu, _nodes[v]);
                if (_goalRects.Contains(r)) Relax(u, goal, pu, to);
            }
        }

        _points.Clear();
        for (int v = goal; v != -1; v = _prev[v]) _points.Add(v == start ? from : v == goal ? to : _nodes[v]);
        _points.Reverse();
        // Straighten: from each point jump to the furthest later one in direct reach.
        int at = 0;
        while (at < _points.Count - 1)
        {
            // Falls back to the adjacent point untested, so the loop always advances. With points
            // from, A, B, to, where from sees B but not to, the corners become B, to.
            int next = _points.Count - 1;
            while (next > at + 1 && !NavGeometry.SegmentInside(_rects, _points[at], _points[next])) next--;
            corners.Add(_points[next]);
            at = next;
        }
        return true;
    }

    private void Relax(int u, int v, Vector3 pu, Vector3 pv)
    {
        // A settled node already has its shortest distance, as legs are never negative.
        if (_done[v]) return;
        float dx = pv.X - pu.X, dz = pv.Z - pu.Z;
        double d = _dist[u] + Math.Sqrt(dx * dx + dz * dz);
        if (d < _dist[v]) { _dist[v] = d; _prev[v] = u; }
    }

    private void RectsAt(Vector3 p, List<int> into)
    {
        into.Clear();
        for (int k = 0; k < _rects.Length; k++)
            if (_rects[k].Rect.Contains(p.X, p.Z, NavGeometry.Margin) && MathF.Abs(_rects[k].Height - p.Y) <= Math.Max(_rects[k].Tolerance, 1e-3f))
                into.Add(k);
    }

    // After a failed search, _done marks what the start could reach.
    private Vector3 NearestReachable(Vector3 goal)
    {
        // With no start rectangle the goal itself comes back at distance 0, and nothing can
        // replace it.
        var best = _startRects.Count > 0 ? ClampInto(_startRects[0], goal) : goal;
        float bestD = Dist2(best, goal);
        foreach (int r in _startRects) Consider(r, goal, ref best, ref bestD);
        for (int i = 0; i < _nodes.Count; i++)
            if (_done.Length > i && _done[i])
                foreach (int r in _nodeRects[i]) Consider(r, goal, ref best, ref bestD);
        return best;
    }

    private void Consider(int r, Vector3 goal, ref Vector3 best, ref float bestD)
    {
        var c = ClampInto(r, goal);
        float d = Dist2(c, goal);
        if (d < bestD) { bestD = d; best = c; }
    }

    private Vector3 ClampInto(int r, Vector3 p)
    {
        var rect = _rects[r].Rect;
        // Clamping each axis separately gives the rectangle's nearest point: for 0..4 by 0..4, (6,
        // 2) becomes (4, 2).
        return new Vector3(Math.Clamp(p.X, rect.MinX, rect.MaxX), _rects[r].Height, Math.Clamp(p.Z, rect.MinZ, rect.MaxZ));
    }

    private static float Dist2(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);
}
