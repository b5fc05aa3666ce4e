using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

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

    // What each zone holds is a run of slots in one shared record; each pass writes the next
    // record whole, compares it with the last, and the two swap.
    private int[] _inside = new int[256];
    private int[] _insideNext = new int[256];

    // Zones remember colliders by slot: a small number each solid collider holds while it is in
    // the world, and for one zone pass after it left, so the pass can still name it.
    private PhysicsCollider?[] _slotColliders = new PhysicsCollider?[64];
    private int[] _slotStamps = new int[64];
    private int[] _freeSlots = new int[64];
    private int _freeCount;
    private int _slotCount;
    private readonly List<PhysicsCollider> _leaving = new();
    private int _stamp;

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
                Array.Resize(ref _slotStamps, slot * 2);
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
        var inside = _inside.AsSpan(zone.Link.InsideStart, zone.Link.InsideCount);
        for (int i = 0; i < inside.Length; i++) Queue(PhysicsEventKind.TriggerExit, zone, _slotColliders[inside[i]]!);
        zone.Link.InsideStart = 0;
        zone.Link.InsideCount = 0;
    }

    private void ReleaseZones()
    {
        _grid.Release();
        Array.Clear(_slotColliders);
        _leaving.Clear();
    }

    private void UpdateZones()
    {
        if (_zones.Count > 0)
        {
            bool grid = BuildZoneGrid();
            int at = 0;
            for (int z = 0; z < _zones.Count; z++)
            {
                var zone = _zones[z];
                var shape = zone.Link.ZoneShape!;
                var t = zone.Transform;
                var position = t.TransformPoint(zone.Center);
                var own = zone.Link.Attached;
                int layer = zone.Owner.Layer;
                int end = grid && shape is SphereShape sphere
                    ? _grid.Query(sphere, position, own?.Link.Index ?? -2, _layers.Row(layer), ref _insideNext, at)
                    : -1;
                if (end < 0) end = QueryTree(shape, position, t.Rotation, own?.Link.Body, layer, at);
                Compare(zone, _inside.AsSpan(zone.Link.InsideStart, zone.Link.InsideCount), _insideNext.AsSpan(at, end - at));
                zone.Link.InsideStart = at;
                zone.Link.InsideCount = end - at;
                at = end;
            }
            (_inside, _insideNext) = (_insideNext, _inside);
        }
        FreeLeftSlots();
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

    /// <summary>Writes the slots of what the zone overlaps to the next record from <paramref name="at"/> on; returns where they end.</summary>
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
            if (at == _insideNext.Length) Array.Resize(ref _insideNext, at * 2);
            _insideNext[at++] = other.Collider.Link.Slot;
        }
        _candidates.Clear();
        // The tree hands out what it holds in an order of its own; in slot order the enter and exit
        // reports come the same way in every run.
        Array.Sort(_insideNext, start, at - start);
        return at;
    }

    private void Compare(PhysicsCollider zone, ReadOnlySpan<int> before, ReadOnlySpan<int> now)
    {
        // Most steps most zones keep what they had, in the same order.
        if (before.SequenceEqual(now)) return;
        if (_stamp > int.MaxValue - 2)
        {
            Array.Clear(_slotStamps);
            _stamp = 0;
        }
        // Marked "was inside", then "still inside" by the new list; what is left unmarked has gone.
        var stamps = _slotStamps;
        int was = ++_stamp;
        int still = ++_stamp;
        for (int i = 0; i < before.Length; i++) stamps[before[i]] = was;
        for (int i = 0; i < now.Length; i++)
        {
            ref int stamp = ref stamps[now[i]];
            if (stamp == was) stamp = still;
            else Queue(PhysicsEventKind.TriggerEnter, zone, _slotColliders[now[i]]!);
        }
        for (int i = 0; i < before.Length; i++)
            if (stamps[before[i]] == was) Queue(PhysicsEventKind.TriggerExit, zone, _slotColliders[before[i]]!);
    }
}
