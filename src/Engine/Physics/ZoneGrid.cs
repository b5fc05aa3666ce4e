using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The solid colliders of a step as the sphere zones see them, instead of the broad-phase tree:
/// spheres and capsules in one set of cells, boxes in another (each with its own exact test).
/// Colliders larger than a cell go to coarser levels, each with cells <see cref="LevelScale"/>
/// times larger, so a few walls or a ground do not make every zone read everything; what is
/// larger still, or of another shape, sits in a short list tested by bounds. A zone only looks at
/// the layers it sees. Storage grows and is reused: a step allocates nothing once the world has
/// stopped growing.
/// </summary>
internal sealed class ZoneGrid
{
    private const int Levels = 3;
    private const float LevelScale = 8f;

    private readonly ZoneCells[] _round = [new(boxes: false), new(boxes: false), new(boxes: false)];
    private readonly ZoneCells[] _boxes = [new(boxes: true), new(boxes: true), new(boxes: true)];
    private float _cellSize = 1f;

    private Entry[] _large = new Entry[8];
    private int _largeCount;
    private uint _largeLayers;
    private int _count;

    /// <summary>Starts a new step's set of colliders, in cells of the given size.</summary>
    public void Begin(float cellSize)
    {
        // Colliders that left since the last step must not stay reachable from here.
        Array.Clear(_large, 0, _largeCount);
        _largeCount = 0;
        _largeLayers = 0;
        _count = 0;
        _cellSize = cellSize;
        float size = cellSize;
        for (int level = 0; level < Levels; level++)
        {
            _round[level].Begin(size);
            _boxes[level].Begin(size);
            size *= LevelScale;
        }
    }

    /// <summary>Drops every reference the last step kept.</summary>
    public void Release() => Begin(1f);

    /// <summary>
    /// Adds a solid collider's shape at its body's pose. <paramref name="slot"/> is what queries
    /// report for it; <paramref name="body"/> tells which zones it belongs to (their own body).
    /// </summary>
    public void Add(ColliderShape shape, RigidBody rigidBody, int slot, int body)
    {
        _count++;
        JVector position = rigidBody.Position;
        JQuaternion orientation = rigidBody.Orientation;
        bool general = !ZoneTarget.TryPrepare(shape, position, orientation, out var target, out var reach);
        if (general)
        {
            shape.CalculateBoundingBox(orientation, position, out var bounds);
            target.Origin = ((Vector3)bounds.Min + (Vector3)bounds.Max) * 0.5f;
            reach = ((Vector3)bounds.Max - (Vector3)bounds.Min) * 0.5f;
        }
        // Rounding must never drop a touching pair before the exact test has seen it.
        reach += new Vector3(1e-4f) + (Vector3.Abs(target.Origin) + reach) * 1e-5f;
        int layer = shape.Layer;
        bool finite = float.IsFinite(target.Origin.X + target.Origin.Y + target.Origin.Z + reach.X + reach.Y + reach.Z);
        if (!general && finite)
        {
            float extent = MathF.Max(reach.X, MathF.Max(reach.Y, reach.Z));
            float size = _cellSize;
            for (int level = 0; level < Levels; level++, size *= LevelScale)
            {
                if (extent > size) continue;
                (target.IsBox ? _boxes : _round)[level].Add(target, reach, slot, body, layer);
                return;
            }
        }
        if (_largeCount == _large.Length) Array.Resize(ref _large, _largeCount * 2);
        _large[_largeCount++] = new Entry
        {
            Shape = shape,
            Slot = slot,
            Body = body,
            Layer = layer,
            Position = position,
            Orientation = orientation,
            Target = target,
            Min = target.Origin - reach,
            Max = target.Origin + reach,
            General = general,
        };
        _largeLayers |= 1u << layer;
    }

    /// <summary>Sorts what was added into its cells.</summary>
    public void Finish()
    {
        for (int level = 0; level < Levels; level++)
        {
            _round[level].Finish();
            _boxes[level].Finish();
        }
    }

    /// <summary>
    /// Writes to <paramref name="into"/> from <paramref name="at"/> on the slots of the colliders on
    /// the given layers that the sphere overlaps, leaving out those of the body <paramref name="own"/>,
    /// and returns where they end; -1 when the sphere is too big for the cells and should ask the
    /// broad phase. The array grows when it has to.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Query(SphereShape zone, Vector3 centre, int own, uint layers, ref int[] into, int at)
    {
        // Every collider at most once, and the cells' vector stores write eight past the last.
        int room = at + _count + 8;
        if (into.Length < room) Array.Resize(ref into, Math.Max(room, into.Length * 2));
        var output = into;
        float radius = zone.Radius;
        int n = at;
        for (int level = 0; level < Levels; level++)
            if (!QueryCells(_round[level], layers, radius, centre, own, output, ref n) || !QueryCells(_boxes[level], layers, radius, centre, own, output, ref n))
                return -1;

        uint large = layers & _largeLayers;
        if (large != 0)
        {
            var min = centre - new Vector3(radius);
            var max = centre + new Vector3(radius);
            for (int k = 0; k < _largeCount; k++)
            {
                ref readonly var e = ref _large[k];
                if ((large & (1u << e.Layer)) == 0 || e.Body == own) continue;
                if (e.Min.X > max.X || e.Max.X < min.X || e.Min.Y > max.Y || e.Max.Y < min.Y || e.Min.Z > max.Z || e.Max.Z < min.Z) continue;
                bool overlaps = e.General
                    ? NarrowPhase.Overlap(zone, e.Shape, JQuaternion.Identity, e.Orientation, centre, e.Position)
                    : e.Target.Overlaps(radius, centre);
                if (overlaps) output[n++] = e.Slot;
            }
        }
        return n;
    }

    private static bool QueryCells(ZoneCells cells, uint layers, float radius, Vector3 centre, int own, int[] output, ref int n)
    {
        uint mask = layers & cells.Layers;
        while (mask != 0)
        {
            int layer = BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
            n = cells.Query(layer, radius, centre, own, output, n);
            if (n < 0) return false;
        }
        return true;
    }

    /// <summary>A collider kept out of the cells, as the step found it.</summary>
    private struct Entry
    {
        public ColliderShape Shape;
        public int Slot;
        public int Body;
        public int Layer;
        public JVector Position;
        public JQuaternion Orientation;
        public ZoneTarget Target;
        public Vector3 Min;
        public Vector3 Max;
        /// <summary>Not a sphere, capsule or box: tested by Jitter's general overlap.</summary>
        public bool General;
    }
}
