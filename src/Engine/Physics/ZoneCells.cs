using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Engine.Physics;

/// <summary>
/// One kind of <see cref="ZoneTarget"/> (round ones, or boxes) sorted into a uniform grid for a
/// step. Each target sits in the one cell of its centre; cells are keyed by layer, row (y, z) and
/// x, and stored in key order, so the part of a row that a sphere covers is one run of memory,
/// tested a vector of targets at a time with the arithmetic of <see cref="ZoneTarget.Overlaps"/>.
/// </summary>
internal sealed class ZoneCells
{
    /// <summary>A zone crossing more rows than this on one layer is too big for the cells.</summary>
    public const int MaxRowsPerZone = 64;

    private const int CoordBits = 19;
    private const int CoordOffset = 1 << (CoordBits - 1);
    private const ulong CoordMask = (1UL << CoordBits) - 1;
    // Lanes of the hardware's vectors: eight with AVX2, four with NEON or SSE.
    private static int Width => Vector<float>.Count;
    private const int CompressWidth = 8;

    // Float streams of the sorted targets: eight for round ones, fifteen for boxes (6 and 7 mean other things there).
    private const int OX = 0, OY = 1, OZ = 2, AX = 3, AY = 4, AZ = 5, LengthS = 6, RadiusS = 7;
    private const int BYX = 6, BYY = 7, BYZ = 8, BZX = 9, BZY = 10, BZZ = 11, HX = 12, HY = 13, HZ = 14;

    private readonly bool _boxes;
    private readonly int _streams;

    // Targets as added.
    private ZoneTarget[] _targets = new ZoneTarget[16];
    private int[] _slots = new int[16];
    private int[] _bodies = new int[16];
    private int[] _layers = new int[16];
    private int[] _cellOf = new int[16];
    private int _count;

    // The same, sorted by cell: float streams, and what a hit reports.
    private float[] _soa;
    private int _stride;
    private int[] _sortedSlot = new int[16 + Vector<float>.Count];
    private int[] _sortedBody = new int[16 + Vector<float>.Count];

    // The occupied cells in key order and where each one's targets begin (one more at the end).
    private ulong[] _cellKeys = new ulong[16];
    private int[] _cellSlots = new int[16];
    private int[] _cellBegin = new int[17];
    private readonly CellTable _cells = new();
    private readonly CellTable _rows = new();

    private readonly Vector3[] _layerReach = new Vector3[LayerMatrix.LayerCount];
    private readonly float[] _layerFlatReach = new float[LayerMatrix.LayerCount];
    private readonly int[] _layerY0 = new int[LayerMatrix.LayerCount];
    private readonly int[] _layerY1 = new int[LayerMatrix.LayerCount];
    private readonly int[] _layerZ0 = new int[LayerMatrix.LayerCount];
    private readonly int[] _layerZ1 = new int[LayerMatrix.LayerCount];
    private float _cellSize = 1f;
    private float _inverseCell = 1f;

    // For each mask of eight lanes, the passing lanes moved to the front (for AVX2's permute).
    private static readonly int[] Compress = BuildCompress();

    public ZoneCells(bool boxes)
    {
        _boxes = boxes;
        _streams = boxes ? 15 : 8;
        _stride = 16 + Width;
        _soa = new float[_streams * _stride];
    }

    /// <summary>Layers with a target in the cells, one bit each.</summary>
    public uint Layers { get; private set; }

    public void Begin(float cellSize)
    {
        _count = 0;
        Layers = 0;
        _cellSize = cellSize;
        _inverseCell = 1f / cellSize;
    }

    /// <summary>Adds a target whose half extent is <paramref name="reach"/>; <paramref name="slot"/> is what queries report.</summary>
    public void Add(in ZoneTarget target, Vector3 reach, int slot, int body, int layer)
    {
        if (_count == _targets.Length) Grow(_count * 2);
        int i = _count++;
        _targets[i] = target;
        _slots[i] = slot;
        _bodies[i] = body;
        _layers[i] = layer;
        var o = target.Origin;
        int y = Cell(o.Y), z = Cell(o.Z);
        float flat = MathF.Sqrt(reach.X * reach.X + reach.Z * reach.Z);
        uint bit = 1u << layer;
        if ((Layers & bit) == 0)
        {
            Layers |= bit;
            _layerReach[layer] = reach;
            _layerFlatReach[layer] = flat;
            _layerY0[layer] = _layerY1[layer] = y;
            _layerZ0[layer] = _layerZ1[layer] = z;
        }
        else
        {
            _layerReach[layer] = Vector3.Max(_layerReach[layer], reach);
            _layerFlatReach[layer] = MathF.Max(_layerFlatReach[layer], flat);
            _layerY0[layer] = Math.Min(_layerY0[layer], y);
            _layerY1[layer] = Math.Max(_layerY1[layer], y);
            _layerZ0[layer] = Math.Min(_layerZ0[layer], z);
            _layerZ1[layer] = Math.Max(_layerZ1[layer], z);
        }
    }

    private void Grow(int size)
    {
        Array.Resize(ref _targets, size);
        Array.Resize(ref _slots, size);
        Array.Resize(ref _bodies, size);
        Array.Resize(ref _layers, size);
        Array.Resize(ref _cellOf, size);
        Array.Resize(ref _cellKeys, size);
        Array.Resize(ref _cellSlots, size);
        Array.Resize(ref _cellBegin, size + 1);
        // Runs are read a whole vector at a time, past their end too.
        _sortedSlot = new int[size + Width];
        _sortedBody = new int[size + Width];
        _stride = size + Width;
        _soa = new float[_streams * _stride];
    }

    /// <summary>Sorts the added targets by cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Finish()
    {
        _cells.Reset(_count);
        for (int i = 0; i < _count; i++)
        {
            var o = _targets[i].Origin;
            int cell = _cells.FindOrAdd(Key(_layers[i], Cell(o.X), Cell(o.Y), Cell(o.Z)));
            _cells.Slots[cell].A++;
            _cellOf[i] = cell;
        }

        int cells = _cells.Count;
        for (int c = 0; c < cells; c++)
        {
            int slot = _cells.Used[c];
            _cellKeys[c] = _cells.Slots[slot].Key;
            _cellSlots[c] = slot;
        }
        Array.Sort(_cellKeys, _cellSlots, 0, cells);
        int offset = 0;
        for (int c = 0; c < cells; c++)
        {
            ref var s = ref _cells.Slots[_cellSlots[c]];
            _cellBegin[c] = offset;
            s.B = offset;
            offset += s.A;
        }
        _cellBegin[cells] = offset;

        ref float soa = ref MemoryMarshal.GetArrayDataReference(_soa);
        int stride = _stride;
        for (int i = 0; i < _count; i++)
        {
            int at = _cells.Slots[_cellOf[i]].B++;
            ref readonly var t = ref _targets[i];
            Put(ref soa, stride, OX, at, t.Origin);
            Put(ref soa, stride, AX, at, t.Axis);
            if (_boxes)
            {
                Put(ref soa, stride, BYX, at, t.AxisY);
                Put(ref soa, stride, BZX, at, t.AxisZ);
                Put(ref soa, stride, HX, at, t.Half);
            }
            else
            {
                At(ref soa, stride, LengthS, at) = t.Length;
                At(ref soa, stride, RadiusS, at) = t.Radius;
            }
            _sortedSlot[at] = _slots[i];
            _sortedBody[at] = _bodies[i];
        }

        // Rows: where each (layer, y, z) run of cells starts and ends among the sorted cells.
        _rows.Reset(cells);
        ulong previous = ulong.MaxValue;
        int row = -1;
        for (int c = 0; c < cells; c++)
        {
            ulong rowKey = _cellKeys[c] >> CoordBits;
            if (rowKey != previous)
            {
                row = _rows.FindOrAdd(rowKey);
                _rows.Slots[row].A = c;
                previous = rowKey;
            }
            _rows.Slots[row].B = c + 1;
        }
    }

    /// <summary>
    /// Writes to <paramref name="output"/> from <paramref name="n"/> on the slots of the targets on
    /// <paramref name="layer"/> that a sphere overlaps, leaving out the body <paramref name="own"/>'s;
    /// returns the new count, or -1 when the sphere crosses too many rows. The output needs room
    /// for every target plus eight.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Query(int layer, float radius, Vector3 centre, int own, int[] output, int n)
    {
        // A target of the layer whose centre lies farther out than this cannot reach the sphere.
        var reach = new Vector3(radius) + _layerReach[layer];
        int y0 = Math.Max(Cell(centre.Y - reach.Y), _layerY0[layer]);
        int y1 = Math.Min(Cell(centre.Y + reach.Y), _layerY1[layer]);
        int z0 = Math.Max(Cell(centre.Z - reach.Z), _layerZ0[layer]);
        int z1 = Math.Min(Cell(centre.Z + reach.Z), _layerZ1[layer]);
        if (y0 > y1 || z0 > z1) return n;
        if ((long)(y1 - y0 + 1) * (z1 - z0 + 1) > MaxRowsPerZone) return -1;
        // Seen from above, such a centre also lies within this of the zone's centre.
        float flat = radius + _layerFlatReach[layer];
        float slack = _cellSize * 1e-3f + MathF.Abs(centre.Z) * 1e-6f;
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            int row = _rows.Find(RowKey(layer, y, z));
            if (row < 0) continue;
            // How far the row's strip of z lies from the centre narrows the run along x.
            float zLow = z * _cellSize;
            float dz = MathF.Max(0f, MathF.Max(zLow - centre.Z, centre.Z - (zLow + _cellSize)) - slack);
            float across = flat * flat - dz * dz;
            if (across < 0f) continue;
            float half = MathF.Min(reach.X, MathF.Sqrt(across));
            ref readonly var r = ref _rows.Slots[row];
            int first = LowerBound(r.A, r.B, Key(layer, Cell(centre.X - half), y, z));
            int end = LowerBound(first, r.B, Key(layer, Cell(centre.X + half), y, z) + 1);
            if (first == end) continue;
            n = _boxes
                ? TestBoxes(_cellBegin[first], _cellBegin[end], radius, centre, own, output, n)
                : TestRound(_cellBegin[first], _cellBegin[end], radius, centre, own, output, n);
        }
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int TestRound(int from, int to, float radius, Vector3 c, int own, int[] output, int n)
    {
        ref float soa = ref MemoryMarshal.GetArrayDataReference(_soa);
        nuint stride = (nuint)_stride;
        var cx = new Vector<float>(c.X);
        var cy = new Vector<float>(c.Y);
        var cz = new Vector<float>(c.Z);
        var zoneRadius = new Vector<float>(radius);
        for (int k = from; k < to; k += Width)
        {
            nuint at = (nuint)k;
            var dx = cx - Vector.LoadUnsafe(ref soa, at + OX * stride);
            var dy = cy - Vector.LoadUnsafe(ref soa, at + OY * stride);
            var dz = cz - Vector.LoadUnsafe(ref soa, at + OZ * stride);
            var ax = Vector.LoadUnsafe(ref soa, at + AX * stride);
            var ay = Vector.LoadUnsafe(ref soa, at + AY * stride);
            var az = Vector.LoadUnsafe(ref soa, at + AZ * stride);
            var length = Vector.LoadUnsafe(ref soa, at + LengthS * stride);
            // The plain min and max instructions: unlike MathF's they ignore NaN and the sign of zero.
            var t = Vector.ClampNative(ax * dx + ay * dy + az * dz, -length, length);
            var ex = dx - ax * t;
            var ey = dy - ay * t;
            var ez = dz - az * t;
            var reach = zoneRadius + Vector.LoadUnsafe(ref soa, at + RadiusS * stride);
            var inside = Vector.LessThanOrEqual(ex * ex + ey * ey + ez * ez, reach * reach);
            n = Emit(inside, k, to, own, output, n);
        }
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int TestBoxes(int from, int to, float radius, Vector3 c, int own, int[] output, int n)
    {
        ref float soa = ref MemoryMarshal.GetArrayDataReference(_soa);
        nuint stride = (nuint)_stride;
        var cx = new Vector<float>(c.X);
        var cy = new Vector<float>(c.Y);
        var cz = new Vector<float>(c.Z);
        var radius2 = new Vector<float>(radius * radius);
        for (int k = from; k < to; k += Width)
        {
            nuint at = (nuint)k;
            var dx = cx - Vector.LoadUnsafe(ref soa, at + OX * stride);
            var dy = cy - Vector.LoadUnsafe(ref soa, at + OY * stride);
            var dz = cz - Vector.LoadUnsafe(ref soa, at + OZ * stride);
            var lx = Vector.LoadUnsafe(ref soa, at + AX * stride) * dx
                + Vector.LoadUnsafe(ref soa, at + AY * stride) * dy
                + Vector.LoadUnsafe(ref soa, at + AZ * stride) * dz;
            var ly = Vector.LoadUnsafe(ref soa, at + BYX * stride) * dx
                + Vector.LoadUnsafe(ref soa, at + BYY * stride) * dy
                + Vector.LoadUnsafe(ref soa, at + BYZ * stride) * dz;
            var lz = Vector.LoadUnsafe(ref soa, at + BZX * stride) * dx
                + Vector.LoadUnsafe(ref soa, at + BZY * stride) * dy
                + Vector.LoadUnsafe(ref soa, at + BZZ * stride) * dz;
            var hx = Vector.LoadUnsafe(ref soa, at + HX * stride);
            var hy = Vector.LoadUnsafe(ref soa, at + HY * stride);
            var hz = Vector.LoadUnsafe(ref soa, at + HZ * stride);
            var gx = lx - Vector.ClampNative(lx, -hx, hx);
            var gy = ly - Vector.ClampNative(ly, -hy, hy);
            var gz = lz - Vector.ClampNative(lz, -hz, hz);
            var inside = Vector.LessThanOrEqual(gx * gx + gy * gy + gz * gz, radius2);
            n = Emit(inside, k, to, own, output, n);
        }
        return n;
    }

    /// <summary>Appends the slots of the passing lanes that are inside the run and not the zone's own body.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Emit(Vector<int> inside, int k, int to, int own, int[] output, int n)
    {
        ref int bodies = ref MemoryMarshal.GetArrayDataReference(_sortedBody);
        ref int slots = ref MemoryMarshal.GetArrayDataReference(_sortedSlot);
        var keep = inside & ~Vector.Equals(Vector.LoadUnsafe(ref bodies, (nuint)k), new Vector<int>(own));
        uint bits = Bits(keep);
        int left = to - k;
        if (left < Width) bits &= (1u << left) - 1u;
        if (bits == 0) return n;
        if (Width == CompressWidth && Avx2.IsSupported)
        {
            // Move the passing lanes' slots to the front and store all eight; only the count advances.
            var lanes = Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(Compress), (nuint)(bits * CompressWidth));
            var packed = Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref slots, (nuint)k), lanes);
            packed.StoreUnsafe(ref MemoryMarshal.GetArrayDataReference(output), (nuint)n);
            return n + BitOperations.PopCount(bits);
        }
        while (bits != 0)
        {
            output[n++] = Unsafe.Add(ref slots, k + BitOperations.TrailingZeroCount(bits));
            bits &= bits - 1;
        }
        return n;
    }

    /// <summary>One bit for each lane whose mask is set.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Bits(Vector<int> mask)
    {
        if (Vector<int>.Count == 8) return Vector256.ExtractMostSignificantBits(mask.AsVector256());
        if (Vector<int>.Count == 4) return Vector128.ExtractMostSignificantBits(mask.AsVector128());
        if (Vector<int>.Count == 16) return (uint)Vector512.ExtractMostSignificantBits(mask.AsVector512());
        uint bits = 0;
        for (int lane = 0; lane < Vector<int>.Count; lane++)
            if (mask[lane] != 0) bits |= 1u << lane;
        return bits;
    }

    /// <summary>The first sorted cell in from..to whose key is at least <paramref name="key"/>.</summary>
    private int LowerBound(int from, int to, ulong key)
    {
        while (from < to)
        {
            int mid = (from + to) >>> 1;
            if (_cellKeys[mid] < key) from = mid + 1;
            else to = mid;
        }
        return from;
    }

    // Clamping keeps far-away things in the edge cells: coarser there, never wrong.
    private int Cell(float v)
    {
        float c = MathF.Floor(v * _inverseCell);
        if (!(c > -CoordOffset)) return -CoordOffset; // NaN too
        if (c > CoordOffset - 1) return CoordOffset - 1;
        return (int)c;
    }

    private static ulong RowKey(int layer, int y, int z) =>
        ((ulong)layer << (2 * CoordBits))
        | (((ulong)(y + CoordOffset) & CoordMask) << CoordBits)
        | ((ulong)(z + CoordOffset) & CoordMask);

    private static ulong Key(int layer, int x, int y, int z) =>
        (RowKey(layer, y, z) << CoordBits) | ((ulong)(x + CoordOffset) & CoordMask);

    private static void Put(ref float soa, int stride, int stream, int at, Vector3 v)
    {
        At(ref soa, stride, stream, at) = v.X;
        At(ref soa, stride, stream + 1, at) = v.Y;
        At(ref soa, stride, stream + 2, at) = v.Z;
    }

    private static ref float At(ref float soa, int stride, int stream, int at) => ref Unsafe.Add(ref soa, stream * stride + at);

    private static int[] BuildCompress()
    {
        var table = new int[256 * CompressWidth];
        for (int mask = 0; mask < 256; mask++)
        {
            int n = 0;
            for (int lane = 0; lane < CompressWidth; lane++)
                if ((mask & (1 << lane)) != 0) table[mask * CompressWidth + n++] = lane;
        }
        return table;
    }
}
