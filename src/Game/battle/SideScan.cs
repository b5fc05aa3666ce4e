using System.Numerics;
using System.Runtime.InteropServices;

namespace DiceSiege;

/// <summary>
/// One side's live fighters and their positions, copied once per physics step: every soldier of the
/// other side scans this contiguous copy instead of walking the list's objects (a thousand soldiers
/// scanning five hundred enemies each step). Within the soldiers' step nobody moves or dies; a die
/// adding soldiers mid-step changes the list, which makes the copy refresh.
/// </summary>
internal sealed class SideScan
{
    // Each run's own pair: a copy holds the run's soldiers and its step clock.
    private static readonly Engine.PerRun<SideScan[]> s_sides = new(static () => new SideScan[] { new(), new() });

    static SideScan()
    {
        GameState.OnReset(() =>
        {
            if (s_sides.Peek is { } sides) foreach (var s in sides) s.Forget();
        });
    }

    private Role[] _roles = new Role[64];
    private Vector3[] _pos = new Vector3[64];
    private int _count;
    private List<Role>? _source;
    private int _sourceCount;
    private Role? _sourceLast;
    private long _step = -1;
    private BattleStepClock? _clock;
    // Counts the copies made; a fighter notes the copy it is in and its place there.
    private long _copies;

    // The live fighters sorted into a flat grid of cells over their bounds (x, z), each cell's in list order.
    private const int GridFrom = 48;
    private const int MaxCellsPerSide = 256;
    private int[] _order = new int[64];
    private int[] _cellOf = new int[64];
    private int[] _cellStart = new int[65];
    private float _minX, _minZ, _cell = 1f, _inverse = 1f;
    private int _nx = 1, _nz = 1;

    public static SideScan For(bool side) => s_sides.Value![side ? 1 : 0];

    /// <summary>
    /// The nearest live fighter of <paramref name="list"/> closer than √<paramref name="limitSq"/> (the
    /// earlier on ties), or null. <paramref name="near"/>, when one of the fighters (the asker's last
    /// target, say), only makes the search shorter: the answer is the same with or without it.
    /// </summary>
    public Role? Nearest(List<Role> list, Vector3 from, float limitSq, out float distanceSq, Role? near = null)
    {
        Refresh(list);
        int found;
        if (_count >= GridFrom && float.IsFinite(from.X) && float.IsFinite(from.Z))
        {
            found = -1;
            // A fighter this close already bounds the search from its first cell on; nothing
            // further than it is looked at, and a nearer one, or an earlier one as near, still wins.
            if (near != null && ReferenceEquals(near.m_scanCopy, this) && near.m_scanCopyOf == _copies)
            {
                int k = near.m_scanSlot;
                float d = Vector3.DistanceSquared(_pos[k], from);
                if (d < limitSq)
                {
                    limitSq = d;
                    found = k;
                }
            }
            found = Search(from, ref limitSq, found);
        }
        else found = Scan(from, ref limitSq);
        distanceSq = limitSq;
        return found < 0 ? null : _roles[found];
    }

    private int Scan(Vector3 from, ref float best)
    {
        int found = -1;
        var pos = _pos;
        for (int i = 0; i < _count; i++)
        {
            float d = Vector3.DistanceSquared(pos[i], from);
            if (d < best)
            {
                best = d;
                found = i;
            }
        }
        return found;
    }

    // Rings of cells around the asker, nearest first, until no cell left can hold anything nearer.
    // The winner is the same as the scan's: the smallest distance, and on ties the earlier fighter.
    // A cell (and a ring) whose nearest edge is already further than the best is passed over: the
    // asker is often outside the other side's bounds, or its nearest enemy is close.
    private int Search(Vector3 from, ref float best, int found)
    {
        float fx = (from.X - _minX) * _inverse, fz = (from.Z - _minZ) * _inverse;
        int cx = (int)System.Math.Clamp(MathF.Floor(fx), 0f, _nx - 1), cz = (int)System.Math.Clamp(MathF.Floor(fz), 0f, _nz - 1);
        var pos = _pos;
        var order = _order;
        var start = _cellStart;
        // Gaps are measured in cells; squared and scaled back they are compared with a little slack.
        float toSpace = _cell * _cell / (1f + 1e-4f);
        int rings = System.Math.Max(System.Math.Max(cx, _nx - 1 - cx), System.Math.Max(cz, _nz - 1 - cz));
        for (int r = 0; r <= rings; r++)
        {
            int x0 = System.Math.Max(0, cx - r), x1 = System.Math.Min(_nx - 1, cx + r);
            int z0 = System.Math.Max(0, cz - r), z1 = System.Math.Min(_nz - 1, cz + r);
            if (r > 0 && RingGap(fx, fz, cx, cz, r, x0, x1, z0, z1) * toSpace > best) break;
            for (int z = z0; z <= z1; z++)
            {
                bool edgeRow = z == cz - r || z == cz + r;
                int step = edgeRow || r == 0 ? 1 : 2 * r;
                float gz = Gap(fz, z, z + 1);
                for (int x = cx - r; x <= cx + r; x += step)
                {
                    if (x < 0 || x >= _nx) continue;
                    float gx = Gap(fx, x, x + 1);
                    if ((gx * gx + gz * gz) * toSpace > best) continue;
                    int cell = z * _nx + x;
                    for (int k = start[cell], end = start[cell + 1]; k < end; k++)
                    {
                        int i = order[k];
                        float d = Vector3.DistanceSquared(pos[i], from);
                        if (d < best || (d == best && found >= 0 && i < found))
                        {
                            best = d;
                            found = i;
                        }
                    }
                }
            }
        }
        return found;
    }

    // The squared distance (in cells) from the asker to the nearest cell of ring r that lies in the
    // grid: its columns at cx ∓ r and its rows at cz ∓ r, each as far as the grid reaches. With no
    // such cell the ring, and every ring beyond it, is empty.
    private float RingGap(float fx, float fz, int cx, int cz, int r, int x0, int x1, int z0, int z1)
    {
        float gxs = Gap(fx, x0, x1 + 1), gzs = Gap(fz, z0, z1 + 1);
        float g = float.PositiveInfinity;
        if (cx - r >= 0) { float gx = Gap(fx, cx - r, cx - r + 1); g = MathF.Min(g, gx * gx + gzs * gzs); }
        if (cx + r < _nx) { float gx = Gap(fx, cx + r, cx + r + 1); g = MathF.Min(g, gx * gx + gzs * gzs); }
        if (cz - r >= 0) { float gz = Gap(fz, cz - r, cz - r + 1); g = MathF.Min(g, gxs * gxs + gz * gz); }
        if (cz + r < _nz) { float gz = Gap(fz, cz + r, cz + r + 1); g = MathF.Min(g, gxs * gxs + gz * gz); }
        return g;
    }

    // How far (in cells) a coordinate lies outside [lo, hi], less a thousandth of a cell for the
    // rounding of positions into cells, so a fighter right on a cell's edge is never passed over.
    private static float Gap(float f, int lo, int hi) => MathF.Max(0f, MathF.Max(lo - f, f - hi) - 1e-3f);

    /// <summary>The same choice made on the list itself, for calls outside a physics step.</summary>
    public static Role? NearestDirect(List<Role> list, Vector3 from, float limitSq, out float distanceSq)
    {
        float best = limitSq;
        Role? found = null;
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
        {
            var r = span[i];
            if (r is null || r.m_isDead || !r.Exists) continue;
            float d = Vector3.DistanceSquared(r.Transform.Position, from);
            if (d < best)
            {
                best = d;
                found = r;
            }
        }
        distanceSq = best;
        return found;
    }

    private void Refresh(List<Role> list)
    {
        var clock = BattleStepClock.Current;
        int n = list.Count;
        var last = n > 0 ? list[n - 1] : null;
        if (ReferenceEquals(clock, _clock) && _step == clock.Step && ReferenceEquals(list, _source)
            && n == _sourceCount && ReferenceEquals(last, _sourceLast)) return;
        _clock = clock;
        _step = clock.Step;
        _copies++;
        _source = list;
        _sourceCount = n;
        _sourceLast = last;
        if (_roles.Length < n)
        {
            int size = System.Math.Max(n, _roles.Length * 2);
            _roles = new Role[size];
            _pos = new Vector3[size];
        }
        int k = 0;
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
        {
            var r = span[i];
            if (r is null || r.m_isDead || !r.Exists) continue;
            _roles[k] = r;
            _pos[k] = r.Transform.Position;
            r.m_scanCopy = this;
            r.m_scanCopyOf = _copies;
            r.m_scanSlot = k;
            k++;
        }
        // Drop references past the live part so dead fighters are not kept alive by the copy.
        if (k < _count) Array.Clear(_roles, k, _count - k);
        _count = k;
        if (k >= GridFrom) BuildGrid();
    }

    private void BuildGrid()
    {
        int n = _count;
        var pos = _pos;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = pos[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        if (minX > maxX)
        {
            minX = maxX = minZ = maxZ = 0f;
        }
        // About two fighters a cell where they stand evenly.
        float width = maxX - minX, depth = maxZ - minZ;
        float size = MathF.Sqrt(MathF.Max(width * depth, 1f) * 2f / n);
        size = MathF.Max(size, MathF.Max(width, depth) / MaxCellsPerSide);
        size = MathF.Max(size, 0.25f);
        _cell = size;
        _inverse = 1f / size;
        _minX = minX;
        _minZ = minZ;
        _nx = System.Math.Clamp((int)(width * _inverse) + 1, 1, MaxCellsPerSide);
        _nz = System.Math.Clamp((int)(depth * _inverse) + 1, 1, MaxCellsPerSide);
        int cells = _nx * _nz;
        if (_cellStart.Length < cells + 1) _cellStart = new int[System.Math.Max(cells + 1, _cellStart.Length * 2)];
        if (_order.Length < n)
        {
            _order = new int[_roles.Length];
            _cellOf = new int[_roles.Length];
        }
        Array.Clear(_cellStart, 0, cells + 1);
        for (int i = 0; i < n; i++)
        {
            var p = pos[i];
            int cell;
            // A fighter at no finite place is never nearest; it waits in the first cell.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) cell = 0;
            else
            {
                int x = System.Math.Min((int)((p.X - minX) * _inverse), _nx - 1);
                int z = System.Math.Min((int)((p.Z - minZ) * _inverse), _nz - 1);
                cell = z * _nx + x;
            }
            _cellOf[i] = cell;
            _cellStart[cell + 1]++;
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        // Placed in list order, so each cell's run keeps it; _cellStart[c] ends as the start of c + 1.
        for (int i = 0; i < n; i++) _order[_cellStart[_cellOf[i]]++] = i;
        for (int c = cells; c > 0; c--) _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;
    }

    private void Forget()
    {
        Array.Clear(_roles);
        _count = 0;
        _source = null;
        _sourceLast = null;
        _clock = null;
        _step = -1;
    }
}
