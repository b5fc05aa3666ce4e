using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Engine.Timing;

namespace Engine.Physics;

/// <summary>
/// The trigger-zone pass. Every zone finds the solid colliders it overlaps, tested exactly, every
/// step (instead of waiting for contacts), which keeps sleeping and kinematic bodies in view.
/// Every solid collider counts, static ones too, so a trigger moved by its transform alone still
/// meets walls; other triggers and the zone's own body do not. Sphere zones (the perception
/// ranges, hundreds of them) share one grid built for the step; other zones ask the broad-phase tree.
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float MinZoneCell = 0.1f;
    private const float MaxZoneCell = 1000f;

    private readonly ZoneGrid _grid = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();

    // What each zone holds is one bit a slot, a row of words per zone (the row of its place in the
    // zone list); a pass writes what the zone overlaps now to a scratch list and holds it against
    // the row, so the cost is the zone's overlaps, not a second walk over what it held.
    private ulong[] _zoneBits = new ulong[64];
    private int _bitWords = 1;
    private readonly ZoneMarks _marks = new();
    private int[] _found = new int[256];

    // Zones in a step from which the sphere zones' pass is shared out over the crew (below, handing
    // out the chunks costs more than it saves), and zones a chunk.
    internal static int CrewZonesFrom = 512;
    private const int ZonesPerChunk = 32;
    private Vector3[] _zonePositions = new Vector3[64];
    private ZoneChunk[] _zoneChunks = [];
    private ZoneScratch[] _zoneScratch = [];
    private ZoneJob? _zoneJob;

    // Zones remember colliders by slot: a small number each solid collider holds while it is in
    // the world, and for one zone pass after it left, so the pass can still name it.
    private PhysicsCollider?[] _slotColliders = new PhysicsCollider?[64];
    private int[] _freeSlots = new int[64];
    private int _freeCount;
    private int _slotCount;
    private readonly List<PhysicsCollider> _leaving = new();

    private void TakeSlot(PhysicsCollider c)
    {
        if (c.Link.Slot >= 0)
        {
            c.Link.LeavingSlot = false; // back before the zones noticed it was gone
            return;
        }
        int slot;
        if (_freeCount > 0) slot = _freeSlots[--_freeCount];
        else
        {
            slot = _slotCount++;
            if (slot == _slotColliders.Length)
            {
                Array.Resize(ref _slotColliders, slot * 2);
                WidenZoneRows((slot * 2 + 63) >> 6);
            }
        }
        _slotColliders[slot] = c;
        c.Link.Slot = slot;
    }

    private void LeaveSlot(PhysicsCollider c)
    {
        if (c.Link.Slot < 0 || c.Link.LeavingSlot) return;
        c.Link.LeavingSlot = true;
        _leaving.Add(c);
    }

    /// <summary>After a zone pass no zone holds the slots of colliders that left: they can be reused.</summary>
    private void FreeLeftSlots()
    {
        for (int i = 0; i < _leaving.Count; i++)
        {
            var c = _leaving[i];
            if (!c.Link.LeavingSlot) continue;
            c.Link.LeavingSlot = false;
            _slotColliders[c.Link.Slot] = null;
            if (_freeCount == _freeSlots.Length) Array.Resize(ref _freeSlots, _freeCount * 2);
            _freeSlots[_freeCount++] = c.Link.Slot;
            c.Link.Slot = -1;
        }
        _leaving.Clear();
    }

    /// <summary>A zone taken out of the world: whatever was inside it hears that it left.</summary>
    private void LeaveAll(PhysicsCollider zone)
    {
        var row = ZoneRow(zone.Link.ZoneIndex);
        for (int w = 0; w < row.Length; w++)
        {
            for (ulong bits = row[w]; bits != 0; bits &= bits - 1)
                Queue(PhysicsEventKind.TriggerExit, zone, _slotColliders[(w << 6) | BitOperations.TrailingZeroCount(bits)]!);
            row[w] = 0;
        }
        zone.Link.InsideCount = 0;
    }

    private Span<ulong> ZoneRow(int zone) => _zoneBits.AsSpan(zone * _bitWords, _bitWords);

    /// <summary>A new zone's row, empty.</summary>
    private void AddZoneRow(int zone)
    {
        int need = (zone + 1) * _bitWords;
        if (need > _zoneBits.Length) Array.Resize(ref _zoneBits, Math.Max(need, _zoneBits.Length * 2));
    }

    /// <summary>The zone at <paramref name="from"/> (the last) takes the row of the one removed at <paramref name="to"/>.</summary>
    private void MoveZoneRow(int from, int to)
    {
        if (from != to) ZoneRow(from).CopyTo(ZoneRow(to));
        ZoneRow(from).Clear();
    }

    /// <summary>More slots: every row gets wider, keeping its bits.</summary>
    private void WidenZoneRows(int words)
    {
        if (words <= _bitWords) return;
        var wider = new ulong[Math.Max(_zones.Count, 1) * words * 2];
        for (int z = 0; z < _zones.Count; z++) ZoneRow(z).CopyTo(wider.AsSpan(z * words, words));
        _zoneBits = wider;
        _bitWords = words;
    }

    /// <summary>The zone passes on this thread are numbered on from <paramref name="pass"/> (tests of what happens where the numbers run out).</summary>
    internal void NumberZonePassesFrom(int pass) => _marks.Pass = pass;

    private void ReleaseZones()
    {
        _grid.Release();
        Array.Clear(_slotColliders);
        Array.Clear(_zoneBits);
        _leaving.Clear();
    }

    private void UpdateZones()
    {
        int zones = _zones.Count;
        if (zones > 0)
        {
            bool grid = BuildZoneGrid();
            // Every zone's place is read here, on this thread, first: a transform's world matrix is
            // worked out when first read after a move, which is a write.
            if (_zonePositions.Length < zones) _zonePositions = new Vector3[Math.Max(zones, _zonePositions.Length * 2)];
            for (int z = 0; z < zones; z++)
            {
                var zone = _zones[z];
                _zonePositions[z] = zone.Transform.TransformPoint(zone.Center);
            }
            _marks.Cover(_slotCount);
            if (grid && zones >= CrewZonesFrom) SharedZonePass(zones);
            else
                for (int z = 0; z < zones; z++)
                {
                    int end = QueryGrid(grid, z, ref _found);
                    if (end < 0) end = QueryTree(z);
                    Compare(z, _found.AsSpan(0, end), _marks, null);
                }
        }
        FreeLeftSlots();
    }

    /// <summary>
    /// The grid's sphere zones tested in chunks over the crew. Each of the crew's threads keeps its
    /// own scratch and writes the reports of the chunks it runs one after another into its own
    /// list; each chunk notes where its reports lie. They are then queued chunk after chunk, so
    /// they come in the order and number the pass in turn makes. A zone the grid cannot answer is
    /// asked of the broad-phase tree here, in its place among the reports. What the pass keeps
    /// grows with the busiest thread's reports, not with the number of chunks.
    /// </summary>
    private void SharedZonePass(int zones)
    {
        int chunks = Crew.Chunks(zones, ZonesPerChunk);
        if (_zoneChunks.Length < chunks)
        {
            int old = _zoneChunks.Length;
            Array.Resize(ref _zoneChunks, chunks);
            for (int k = old; k < chunks; k++) _zoneChunks[k] = new ZoneChunk();
        }
        if (_zoneScratch.Length < Crew.Size)
        {
            _zoneScratch = new ZoneScratch[Crew.Size];
            for (int i = 0; i < _zoneScratch.Length; i++) _zoneScratch[i] = new ZoneScratch();
        }
        foreach (var scratch in _zoneScratch) scratch.Marks.Cover(_slotCount);
        _zoneJob ??= new ZoneJob(this);
        Crew.Run(_zoneJob, zones, ZonesPerChunk);
        for (int k = 0; k < chunks; k++)
        {
            var chunk = _zoneChunks[k];
            var events = _zoneScratch[chunk.Thread].Events;
            int from = chunk.Start;
            for (int i = 0; i < chunk.TreeCount; i++)
            {
                int at = chunk.TreeAt![i];
                _events.AddRange(events.AsSpan(from, at - from));
                from = at;
                int z = chunk.TreeZones![i];
                int end = QueryTree(z);
                Compare(z, _found.AsSpan(0, end), _marks, null);
            }
            _events.AddRange(events.AsSpan(from, chunk.End - from));
            chunk.TreeCount = 0;
        }
        foreach (var scratch in _zoneScratch)
        {
            // The scratch lets go of the colliders it named.
            Array.Clear(scratch.Events, 0, scratch.Count);
            scratch.Count = 0;
        }
    }

    /// <summary>Runs on the crew's threads: reads the grid, the zones and their places, writes only the chunk's zones' rows, the chunk and this thread's scratch.</summary>
    private void ZonesOfChunk(int chunkIndex, int from, int to)
    {
        var chunk = _zoneChunks[chunkIndex];
        var scratch = _zoneScratch[Crew.Worker];
        chunk.Thread = Crew.Worker;
        chunk.Start = scratch.Count;
        chunk.TreeCount = 0;
        for (int z = from; z < to; z++)
        {
            int end = QueryGrid(true, z, ref scratch.Found);
            if (end < 0) chunk.AskTree(z, scratch.Count);
            else Compare(z, scratch.Found.AsSpan(0, end), scratch.Marks, scratch);
        }
        chunk.End = scratch.Count;
    }

    /// <summary>The grid's answer for a sphere zone into <paramref name="found"/>; -1 when it is not a sphere or too big for the cells.</summary>
    private int QueryGrid(bool grid, int z, ref int[] found)
    {
        var zone = _zones[z];
        if (!grid || zone.Link.ZoneShape is not SphereShape sphere) return -1;
        var own = zone.Link.Attached;
        return _grid.Query(sphere, _zonePositions[z], own?.Link.Index ?? -2, _layers.Row(zone.Owner.Layer), ref found, 0);
    }

    private int QueryTree(int z)
    {
        var zone = _zones[z];
        return QueryTree(zone.Link.ZoneShape!, _zonePositions[z], zone.Transform.Rotation, zone.Link.Attached?.Link.Body, zone.Owner.Layer, 0);
    }

    /// <summary>One crew thread's scratch and the reports of the chunks it ran, kept from step to step.</summary>
    private sealed class ZoneScratch
    {
        public int[] Found = new int[256];
        public readonly ZoneMarks Marks = new();
        public PhysicsEvent[] Events = new PhysicsEvent[256];
        public int Count;

        public void Add(PhysicsEventKind kind, PhysicsCollider zone, PhysicsCollider other)
        {
            if (Count == Events.Length) Array.Resize(ref Events, Count * 2);
            Events[Count++] = new PhysicsEvent(kind, zone, other, default, default, default);
        }
    }

    /// <summary>Where a chunk's reports lie in its thread's scratch, and the zones it left for the tree.</summary>
    private sealed class ZoneChunk
    {
        public int Thread, Start, End;
        // Zones the grid cannot answer, and where in the reports each comes.
        public int[]? TreeZones, TreeAt;
        public int TreeCount;

        public void AskTree(int zone, int at)
        {
            if (TreeZones == null || TreeCount == TreeZones.Length)
            {
                Array.Resize(ref TreeZones, Math.Max(4, TreeCount * 2));
                Array.Resize(ref TreeAt, Math.Max(4, TreeCount * 2));
            }
            TreeZones[TreeCount] = zone;
            TreeAt![TreeCount++] = at;
        }
    }

    private sealed class ZoneJob(PhysicsWorld world) : CrewJob
    {
        public override void Run(int chunk, int from, int to) => world.ZonesOfChunk(chunk, from, to);
    }

    /// <summary>Places every solid collider in the zone grid, cells sized to the sphere zones; false when there is no sphere zone.</summary>
    private bool BuildZoneGrid()
    {
        float radii = 0f;
        int spheres = 0;
        for (int z = 0; z < _zones.Count; z++)
            if (_zones[z].Link.ZoneShape is SphereShape s)
            {
                radii += s.Radius;
                spheres++;
            }
        if (spheres == 0) return false;
        // Cells of half a typical radius keep what a zone reads close to the sphere itself.
        float cell = Math.Clamp(0.5f * radii / spheres, MinZoneCell, MaxZoneCell);
        _grid.Begin(cell);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // A static collider's body is its own, never a zone's; -1 matches no zone.
            if (c.Link.Shape is { RigidBody: { } body } shape) _grid.Add(shape, body, c.Link.Slot, c.Link.Attached?.Link.Index ?? -1);
        }
        _grid.Finish();
        return true;
    }

    /// <summary>Writes the slots of what the zone overlaps to the scratch list from <paramref name="at"/> on; returns where they end.</summary>
    private int QueryTree(RigidBodyShape shape, JVector position, JQuaternion orientation, RigidBody? own, int layer, int at)
    {
        int start = at;
        shape.CalculateBoundingBox(orientation, position, out var bounds);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, bounds);
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not ColliderShape other) continue;
            var body = other.RigidBody;
            if (body == null || ReferenceEquals(body, own)) continue;
            if (!_layers.Collides(layer, other.Layer)) continue;
            var otherOrientation = body.Orientation;
            var otherPosition = body.Position;
            bool overlaps = shape is SphereShape sphere
                ? ZoneOverlap.Sphere(sphere, position, other, otherPosition, otherOrientation)
                : NarrowPhase.Overlap(shape, other, orientation, otherOrientation, position, otherPosition);
            if (!overlaps) continue;
            if (at == _found.Length) Array.Resize(ref _found, at * 2);
            _found[at++] = other.Collider.Link.Slot;
        }
        _candidates.Clear();
        // The tree hands out what it holds in an order of its own; in slot order the enter and exit
        // reports come the same way in every run. Each slot once, as the zone pass takes them.
        Array.Sort(_found, start, at - start);
        int end = start;
        for (int i = start; i < at; i++)
            if (i == start || _found[i] != _found[end - 1]) _found[end++] = _found[i];
        return end;
    }

    /// <summary>
    /// Enter reports for what the zone overlaps now and did not hold, in the order found; then exit
    /// reports for what it held and no longer overlaps, in slot order. The row becomes what it
    /// overlaps now. <paramref name="now"/> holds each slot once (each collider sits once in the
    /// grid, and the tree's answer is sorted and thinned). Reports are queued, or kept in a crew
    /// thread's <paramref name="scratch"/> when one is given.
    /// </summary>
    private void Compare(int z, ReadOnlySpan<int> now, ZoneMarks marks, ZoneScratch? scratch)
    {
        var zone = _zones[z];
        var row = ZoneRow(z);
        int held = zone.Link.InsideCount, kept = 0;
        for (int i = 0; i < now.Length; i++)
        {
            int s = now[i];
            ulong bit = 1UL << s;
            ref ulong word = ref row[s >> 6];
            if ((word & bit) != 0) kept++;
            else
            {
                word |= bit;
                if (scratch != null) scratch.Add(PhysicsEventKind.TriggerEnter, zone, _slotColliders[s]!);
                else Queue(PhysicsEventKind.TriggerEnter, zone, _slotColliders[s]!);
            }
        }
        zone.Link.InsideCount = now.Length;
        // Everything it held was found again: nothing left. That is most zones, most steps.
        if (kept == held) return;
        // Something it held was not found: what has no mark of this pass goes, in slot order.
        int pass = marks.Next();
        var mark = marks.Stamps;
        for (int i = 0; i < now.Length; i++) mark[now[i]] = pass;
        for (int w = 0; w < row.Length; w++)
            for (ulong bits = row[w]; bits != 0; bits &= bits - 1)
            {
                int s = (w << 6) | BitOperations.TrailingZeroCount(bits);
                if (mark[s] == pass) continue;
                row[w] &= ~(1UL << s);
                if (scratch != null) scratch.Add(PhysicsEventKind.TriggerExit, zone, _slotColliders[s]!);
                else Queue(PhysicsEventKind.TriggerExit, zone, _slotColliders[s]!);
            }
    }

    /// <summary>One thread's marks of the slots a zone found in its latest pass: a number a slot, never the same for two passes.</summary>
    private sealed class ZoneMarks
    {
        public int[] Stamps = new int[64];
        private int _pass;

        /// <summary>Room for every slot now in use.</summary>
        public void Cover(int slots)
        {
            if (Stamps.Length < slots) Array.Resize(ref Stamps, Math.Max(slots, Stamps.Length * 2));
        }

        /// <summary>The last pass's number (tests start it near the end of the numbers).</summary>
        public int Pass
        {
            get => _pass;
            set => _pass = value;
        }

        public int Next()
        {
            if (_pass == int.MaxValue)
            {
                // Marks of passes long gone could repeat: start again from a clean sheet.
                Array.Clear(Stamps);
                _pass = 0;
            }
            return ++_pass;
        }
    }
}
