using System.Numerics;
using Engine.Platform;
using Engine.Scene;
using Engine.Timing;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Colliders joining, changing and leaving the world: their shapes, their static bodies or the moving bodies they are attached to, and layer changes.
public sealed partial class PhysicsWorld
{
    // ---- colliders ----

    internal void Register(PhysicsCollider c)
    {
        if (_shutdown || c.Link.World == this) return;
        c.Link.World = this;
        c.Link.Index = _colliders.Count;
        _colliders.Add(c);
        MarkDirty(c);
    }

    internal void Unregister(PhysicsCollider c)
    {
        if (_shutdown || c.Link.World != this) return;
        Detach(c);
        if (c.Link.Dirty)
        {
            _dirty.Remove(c);
            c.Link.Dirty = false;
        }
        int last = _colliders.Count - 1;
        if (c.Link.Index < last)
        {
            var moved = _colliders[last];
            _colliders[c.Link.Index] = moved;
            moved.Link.Index = c.Link.Index;
        }
        _colliders.RemoveAt(last);
        c.Link.Index = -1;
        c.Link.World = null;
    }

    /// <summary>The collider is (re)placed before the next step: new, trigger flag changed, or a body above it came or went.</summary>
    internal void MarkDirty(PhysicsCollider c)
    {
        if (c.Link.Dirty || c.Link.World != this) return;
        c.Link.Dirty = true;
        _dirty.Add(c);
    }

    // Colliders in the world from which the look at what moved is shared out over the crew (at a
    // thousand soldiers' two thousand it was no quicker than in turn), and colliders a chunk.
    internal static int CrewCollidersFrom = 2048;
    private const int CollidersPerChunk = 256;
    // Per collider, from the crew's look: 1 when its change needs the work below, on this thread.
    private byte[] _syncNeeds = new byte[64];
    private SyncJob? _syncJob;

    /// <summary>Trigger flags, sizes, scales and poses changed since the last step; sizes are changed in place so contacts survive.</summary>
    private void SyncColliders()
    {
        int count = _colliders.Count;
        if (count < CrewCollidersFrom)
        {
            for (int i = 0; i < count; i++) SyncCollider(_colliders[i]);
            return;
        }
        // A crowd's colliders mostly just moved with their bodies, which needs nothing but a note;
        // the crew sorts those out, and the rest are synced here, in the colliders' order.
        if (_syncNeeds.Length < count) _syncNeeds = new byte[Math.Max(count, _syncNeeds.Length * 2)];
        _syncJob ??= new SyncJob(this);
        Crew.Run(_syncJob, count, CollidersPerChunk);
        for (int i = 0; i < count; i++)
            if (_syncNeeds[i] != 0) SyncCollider(_colliders[i]);
    }

    /// <summary>
    /// Runs on the crew's threads: notes the colliders whose change needs nothing but their own
    /// synced version (they moved with the body they sit on, or are zones or shapeless, at the same
    /// size), and marks the others. Reads transforms without working out their world poses, and
    /// writes only each collider's own link and mark.
    /// </summary>
    private void LookAtColliders(int from, int to)
    {
        for (int i = from; i < to; i++) _syncNeeds[i] = SettlesAlone(_colliders[i]) ? (byte)0 : (byte)1;
    }

    /// <summary>What <see cref="SyncCollider"/> would do when that is at most to note the version; false when there is more.</summary>
    private static bool SettlesAlone(PhysicsCollider c)
    {
        if (c.Link.Dirty) return true;
        if (c.IsTrigger != c.IsZone) return false;
        var t = c.Transform;
        int version = t.Version;
        if (version == c.Link.SyncedVersion && !c.Link.GeometryDirty) return true;
        if (c.Link.GeometryDirty || t.LossyScale != c.Link.SyncedScale) return false;
        if (c.Link.ZoneShape == null && c.Link.Shape != null
            && (c.Link.StaticBody != null || c.Link.Attached is not { Link.Body: not null } rb || !ReferenceEquals(c.Owner, rb.Owner)))
            return false;
        c.Link.SyncedVersion = version;
        return true;
    }

    private sealed class SyncJob(PhysicsWorld world) : CrewJob
    {
        public override void Run(int chunk, int from, int to) => world.LookAtColliders(from, to);
    }

    private void SyncCollider(PhysicsCollider c)
    {
        if (c.Link.Dirty) return;
        if (c.IsTrigger != c.IsZone)
        {
            MarkDirty(c);
            return;
        }
        var t = c.Transform;
        int version = t.Version;
        if (version == c.Link.SyncedVersion && !c.Link.GeometryDirty) return;
        c.Link.SyncedVersion = version;
        bool resize = c.Link.GeometryDirty;
        c.Link.GeometryDirty = false;
        var scale = t.LossyScale;
        if (scale != c.Link.SyncedScale)
        {
            c.Link.SyncedScale = scale;
            resize = true;
        }

        if (c.Link.ZoneShape != null)
        {
            if (resize) c.ResizePrimitive(c.Link.ZoneShape, scale);
            return;
        }
        var shape = c.Link.Shape;
        if (shape == null) return;
        if (c.Link.StaticBody != null)
        {
            if (resize)
            {
                c.ResizePrimitive(shape.OriginalShape, scale);
                shape.Place(c.Center * scale, Quaternion.Identity);
            }
            c.Link.StaticBody.Position = t.Position;
            c.Link.StaticBody.Orientation = t.Rotation;
        }
        else if (c.Link.Attached is { Link.Body: { } body } rb)
        {
            // A collider on the body's own object keeps its place in the body frame; only size matters.
            if (!resize && ReferenceEquals(c.Owner, rb.Owner)) return;
            RelativePose(c, rb, out var offset, out var rotation);
            if (!resize && Vector3.DistanceSquared(offset, c.Link.SyncedOffset) < SamePositionSq
                && MathF.Abs(Quaternion.Dot(rotation, c.Link.SyncedRotation)) > SameRotationDot) return;
            if (resize) c.ResizePrimitive(shape.OriginalShape, scale);
            shape.Place(offset, rotation);
            c.Link.SyncedOffset = offset;
            c.Link.SyncedRotation = rotation;
            body.SetMassInertia(rb.Mass);
            body.SetActivationState(true);
        }
    }

    private void Flush()
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var c = _dirty[i];
            c.Link.Dirty = false;
            if (c.Link.World == this) Rebuild(c);
        }
        _dirty.Clear();
    }

    private void Rebuild(PhysicsCollider c)
    {
        var rb = FindBody(c);
        bool zone = c.IsTrigger;
        bool placed = zone ? c.Link.ZoneShape != null : c.Link.Shape != null;
        if (placed && ReferenceEquals(c.Link.Attached, rb)) return;
        Detach(c);
        Attach(c, rb, zone);
    }

    /// <summary>The nearest enabled Rigidbody from the collider's object up.</summary>
    private Rigidbody? FindBody(PhysicsCollider c)
    {
        for (var o = c.Owner; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Link.Body: not null } rb && rb.Link.World == this) return rb;
        }
        return null;
    }

    private void Attach(PhysicsCollider c, Rigidbody? rb, bool zone)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        c.Link.SyncedVersion = t.Version;
        c.Link.SyncedScale = scale;
        c.Link.GeometryDirty = false;
        c.Link.Attached = rb;
        var primitive = c.CreatePrimitive(scale);
        if (zone)
        {
            c.Link.ZoneShape = primitive;
            c.Link.ZoneIndex = _zones.Count;
            AddZoneRow(_zones.Count);
            _zones.Add(c);
            c.Link.InsideCount = 0;
            rb?.Link.Colliders.Add(c);
            return;
        }

        ColliderShape shape;
        if (rb != null)
        {
            RelativePose(c, rb, out var offset, out var rotation);
            shape = new ColliderShape(primitive, offset, rotation, c, c.Owner.Layer);
            c.Link.SyncedOffset = offset;
            c.Link.SyncedRotation = rotation;
            var body = rb.Link.Body!;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.SetMassInertia(rb.Mass);
            body.SetActivationState(true);
            rb.Link.Colliders.Add(c);
        }
        else
        {
            shape = new ColliderShape(primitive, c.Center * scale, Quaternion.Identity, c, c.Owner.Layer);
            var body = _world.CreateRigidBody();
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            body.MotionType = MotionType.Static;
            body.Tag = c;
            Subscribe(body);
            c.Link.StaticBody = body;
        }
        c.Link.Shape = shape;
        _shapes[shape.ShapeId] = shape;
        TakeSlot(c);
        c.Link.LayerHandler = _ => OnLayerChanged(c);
        c.Owner.LayerChanged += c.Link.LayerHandler;
    }

    /// <summary>Takes the collider out of the world; whatever it touched or held hears the end of it.</summary>
    private void Detach(PhysicsCollider c)
    {
        if (c.Link.ZoneShape != null)
        {
            LeaveAll(c);
            RemoveZone(c);
            c.Link.ZoneShape = null;
        }
        if (c.Link.Shape != null)
        {
            // Jitter drops the arbiters with the shape and raises no end event for them.
            EndPairsOf(c);
            _shapes.Remove(c.Link.Shape.ShapeId);
            LeaveSlot(c);
            if (c.Link.StaticBody != null)
            {
                Unsubscribe(c.Link.StaticBody);
                _world.Remove(c.Link.StaticBody);
                c.Link.StaticBody = null;
            }
            else if (c.Link.Attached?.Link.Body is { } body)
            {
                body.RemoveShape(c.Link.Shape, MassInertiaUpdateMode.Preserve);
                body.SetMassInertia(c.Link.Attached.Mass);
                body.SetActivationState(true);
            }
            c.Link.Shape = null;
        }
        if (c.Link.LayerHandler != null)
        {
            c.Owner.LayerChanged -= c.Link.LayerHandler;
            c.Link.LayerHandler = null;
        }
        c.Link.Attached?.Link.Colliders.Remove(c);
        c.Link.Attached = null;
    }

    private void RemoveZone(PhysicsCollider c)
    {
        int last = _zones.Count - 1;
        MoveZoneRow(last, c.Link.ZoneIndex);
        if (c.Link.ZoneIndex < last)
        {
            var moved = _zones[last];
            _zones[c.Link.ZoneIndex] = moved;
            moved.Link.ZoneIndex = c.Link.ZoneIndex;
        }
        _zones.RemoveAt(last);
        c.Link.ZoneIndex = -1;
    }

    private static void RelativePose(PhysicsCollider c, Rigidbody rb, out Vector3 offset, out Quaternion rotation)
    {
        var bodyT = rb.Transform;
        var colT = c.Transform;
        var inverse = Quaternion.Conjugate(bodyT.Rotation);
        rotation = ReferenceEquals(bodyT, colT) ? Quaternion.Identity : Quaternion.Normalize(inverse * colT.Rotation);
        offset = Vector3.Transform(colT.TransformPoint(c.Center) - bodyT.Position, inverse);
    }

    private void OnLayerChanged(PhysicsCollider c)
    {
        if (_shutdown || c.Link.World != this || c.Link.Shape == null) return;
        c.Link.Shape.Layer = c.Owner.Layer;
        // Pairs the old layer never made are looked for under the new one.
        Rescan(c.Link.Shape);
        var pairs = c.Link.Pairs;
        if (pairs != null)
            for (int i = pairs.Count - 1; i >= 0; i--)
            {
                var pair = pairs[i];
                var other = pair.Other(c);
                if (other.Link.Shape != null && !_layers.Collides(c.Link.Shape.Layer, other.Link.Shape.Layer)) EndPair(pair, removeArbiter: true);
            }
        if (c.Link.Attached?.Link.Body is { } body)
        {
            body.ClearContactCache();
            body.SetActivationState(true);
        }
    }
}
