namespace Engine.Navigation;

/// <summary>
/// A spatial hash of agent positions (x/z), rebuilt every step without allocating once warm:
/// cells of a fixed size hashed into buckets, each bucket a linked list through an index array.
/// Neighbour queries visit the 3×3 cells around a point; a bucket shared by two of those cells
/// through a hash collision is visited once, and far agents that share a bucket are filtered by
/// the caller's distance test.
/// </summary>
internal sealed class CrowdGrid
{
    private int[] _head = Array.Empty<int>();
    private int[] _next = Array.Empty<int>();
    private int _mask;
    private float _cell = 1f;
    private float _inv = 1f;

    public float CellSize => _cell;

    public void Build(ReadOnlySpan<float> xs, ReadOnlySpan<float> zs, ReadOnlySpan<bool> include, float cellSize)
    {
        int n = xs.Length;
        _cell = Math.Max(0.05f, cellSize);
        _inv = 1f / _cell;
        int buckets = 64;
        while (buckets < n * 2) buckets <<= 1;
        if (_head.Length != buckets) _head = new int[buckets];
        _mask = buckets - 1;
        Array.Fill(_head, -1);
        if (_next.Length < n) _next = new int[Math.Max(n, _next.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            if (!include[i]) continue;
            int b = Bucket(CellOf(xs[i]), CellOf(zs[i]));
            _next[i] = _head[b];
            _head[b] = i;
        }
    }

    /// <summary>Writes into <paramref name="buckets"/> the distinct buckets of the 3×3 cells around (x, z); returns how many.</summary>
    public int Around(float x, float z, Span<int> buckets)
    {
        int cx = CellOf(x), cz = CellOf(z), n = 0;
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int b = Bucket(cx + dx, cz + dz);
                bool seen = false;
                for (int k = 0; k < n; k++) if (buckets[k] == b) { seen = true; break; }
                if (!seen) buckets[n++] = b;
            }
        return n;
    }

    public int First(int bucket) => _head[bucket];
    public int Next(int agent) => _next[agent];

    private int CellOf(float v) => (int)MathF.Floor(v * _inv);

    private int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & _mask;
}
