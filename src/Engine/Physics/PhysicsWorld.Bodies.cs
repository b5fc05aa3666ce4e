/*
 * Keeps each Rigidbody's Jitter body and its scene transform in agreement, using what
 * Rigidbody.Link remembers of their last shared state. For a dynamic body the simulation leads and
 * its pose is written to the transform, unless the transform's Version shows that other code moved
 * it. For a kinematic body the transform leads, and the body gets a velocity that carries it there
 * during the step. SyncBodiesBeforeStep therefore has to run before the Jitter step and
 * SyncBodiesAfterStep after it, with the same bodies in the list.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Scene;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Bodies joining and leaving the world, their motion type, and their syncing with Jitter before and after a step (kinematic driving, pending forces, poses written back).
public sealed partial class PhysicsWorld
{
    // ---- bodies ----

    internal void AddBody(Rigidbody rb)
    {
        if (_shutdown || rb.Link.World == this) return;
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        body.Friction = rb.Friction;
        body.Restitution = rb.Restitution;
        // No shape is on the body yet; Attach sets mass and inertia again whenever a solid
        // collider joins.
        body.SetMassInertia(rb.Mass);
        var (velocity, angular) = rb.TakeStartVelocities();
        // The start velocities are taken in both cases but used only for a dynamic body; a
        // kinematic one gets its velocity from Drive.
        if (!rb.IsKinematic)
        {
            body.Velocity = velocity;
            body.AngularVelocity = angular;
        }
        Subscribe(body);
        rb.Link.World = this;
        rb.Link.Body = body;
        rb.Link.Index = _bodies.Count;
        _bodies.Add(rb);
        // Fresh makes the first sync copy the transform's pose outright, even at an unchanged
        // Version, so a kinematic body is placed there and not driven.
        rb.Link.Fresh = true;
        rb.Link.Driving = false;
        rb.Link.WasActive = true;
        rb.Link.SyncedVersion = t.Version;
        rb.Link.LastPosition = body.Position;
        rb.Link.LastRotation = body.Orientation;
        // Colliders below were static or on a body further up; let them find this one.
        foreach (var c in rb.Owner.GetComponentsInChildren<PhysicsCollider>())
            if (c.Link.World == this) MarkDirty(c);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (_shutdown || rb.Link.World != this) return;
        var body = rb.Link.Body!;
        var list = rb.Link.Colliders;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // Detach takes c out of this same list, hence the walk from the end; the check skips
            // indices that vanished if one pass removed more than one entry.
            if (i >= list.Count) continue;
            var c = list[i];
            Detach(c);
            MarkDirty(c); // still live colliders become static or join a body further up
        }
        Unsubscribe(body);
        _world.Remove(body);
        int last = _bodies.Count - 1;
        // The last body fills the gap, so removal moves no other entry: with five bodies and Index
        // 1 leaving, body 4 goes to slot 1, its Index becomes 1, and slot 4 is dropped. List order
        // is not kept.
        if (rb.Link.Index < last)
        {
            var moved = _bodies[last];
            _bodies[rb.Link.Index] = moved;
            moved.Link.Index = rb.Link.Index;
        }
        _bodies.RemoveAt(last);
        rb.Link.Index = -1;
        // Cleared only after the colliders are detached, because Detach reaches the body through
        // this field to remove their shapes. Once it is null, FindBody passes over this Rigidbody
        // when the dirty colliders are rebuilt.
        rb.Link.Body = null;
        rb.Link.World = null;
        rb.ClearPending();
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        if (_shutdown || rb.Link.World != this || rb.Link.Body is not { } body) return;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.IsKinematic)
        {
            rb.Link.Driving = true; // the next step replaces the leftover velocity by the drive
        }
        else
        {
            body.SetMassInertia(rb.Mass);
            body.AffectedByGravity = rb.UseGravity;
            rb.Link.LastPosition = body.Position;
            rb.Link.LastRotation = body.Orientation;
            // The broad phase kept no pairs of this body with other kinematic or static ones.
            foreach (var c in rb.Link.Colliders)
                if (c.Link.Shape != null) Rescan(c.Link.Shape);
        }
        body.SetActivationState(true);
        rb.Link.WasActive = true;
        // Jitter silently drops the contacts the new motion type cannot have (kinematic against static).
        foreach (var c in rb.Link.Colliders)
        {
            var pairs = c.Link.Pairs;
            if (pairs == null) continue;
            for (int i = pairs.Count - 1; i >= 0; i--)
            {
                var key = pairs[i].Key;
                // The arbiter is already gone here, so the pair is ended without asking for its
                // removal.
                if (!_world.GetArbiter(key.Key1, key.Key2, out _)) EndPair(pairs[i], removeArbiter: false);
            }
        }
    }

    private void SyncBodiesBeforeStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Link.Body!;
            var t = rb.Transform;
            // Damping is the share of velocity lost per step: Drag 1 at dt 0.02 gives 1 - e^-0.02,
            // about 0.0198. It is worked out again only when dt differs from _dampingStep, so a
            // change of Drag must also reset that field.
            if (rb._dampingStep != dt)
            {
                body.Damping = (1f - MathF.Exp(-rb.Drag * dt), 1f - MathF.Exp(-rb.AngularDrag * dt));
                rb._dampingStep = dt;
            }
            if (rb.IsKinematic)
            {
                Drive(rb, body, t, dt);
                // Forces queued on a kinematic body are dropped, so they do not burst out when it
                // turns dynamic.
                if (rb._hasPending) rb.ClearPending();
            }
            else
            {
                int version = t.Version;
                if (rb.Link.Fresh || version != rb.Link.SyncedVersion)
                {
                    // Moved by code: the transform wins, the velocity is kept.
                    var p = t.Position;
                    var q = t.Rotation;
                    body.Position = p;
                    body.Orientation = q;
                    rb.Link.SyncedVersion = version;
                    rb.Link.LastPosition = body.Position;
                    rb.Link.LastRotation = body.Orientation;
                }
                if (rb._hasPending) ApplyPending(rb, body, dt);
            }
            rb.Link.Fresh = false;
        }
    }

    /// <summary>Sets the kinematic velocity that carries the body to its transform during this step.</summary>
    private static void Drive(Rigidbody rb, RigidBody body, Transform t, float dt)
    {
        int version = t.Version;
        // Driving forces one more pass after the transform stops: that pass finds no distance
        // left, sets zero velocity and clears Driving. Without it the body would coast on at its
        // last velocity.
        if (!rb.Link.Fresh && !rb.Link.Driving && version == rb.Link.SyncedVersion) return;
        rb.Link.SyncedVersion = version;
        var target = t.Position;
        var targetRotation = t.Rotation;
        rb.Link.TargetPosition = target;
        rb.Link.TargetRotation = targetRotation;
        var delta = target - (Vector3)body.Position;
        // A jump beyond the teleport distance is placed at once with zero velocity, so it never
        // becomes a huge speed that would fling whatever it touches.
        if (rb.Link.Fresh || delta.LengthSquared() > KinematicTeleportDistance * KinematicTeleportDistance)
        {
            body.Position = target;
            body.Orientation = targetRotation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.Link.Driving = false;
            return;
        }
        // Moving 0.1 units at dt 0.02 gives 5 units a second; distances up to a millionth of a
        // unit count as standing still.
        var velocity = delta.LengthSquared() > 1e-12f ? delta / dt : Vector3.Zero;
        var angular = AngularVelocityBetween(body.Orientation, targetRotation, dt);
        body.Velocity = velocity;
        body.AngularVelocity = angular;
        rb.Link.Driving = velocity != Vector3.Zero || angular != Vector3.Zero;
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Conjugate(from);
        // A quaternion and its negative are the same rotation; a positive W picks the shorter way
        // round. A turn of 350 degrees has W = cos 175, about -0.996, and after negation comes out
        // as 10 degrees about the opposite axis.
        if (d.W < 0f) d = Quaternion.Negate(d);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        // The vector part has length s, the sine of the half angle, so dividing by s makes it a
        // unit axis; the tiny-s return above avoids dividing by zero.
        return axis * (angle / (s * dt));
    }

    private static void ApplyPending(Rigidbody rb, RigidBody body, float dt)
    {
        // Rates are spread over the step and deltas count in full: a rate of 10 at dt 0.02 adds
        // 0.2, a delta of 10 adds 10. Torque and angular impulse also pass through the inverse
        // inertia below, while the angular rate and delta skip it.
        var linear = rb._pendingLinearRate * dt + rb._pendingLinearDelta;
        JVector angularImpulse = rb._pendingTorque * dt + rb._pendingAngularImpulse;
        Vector3 angular = (Vector3)JVector.Transform(angularImpulse, body.Data.InverseInertiaWorld)
            + rb._pendingAngularRate * dt + rb._pendingAngularDelta;
        body.Velocity = (Vector3)body.Velocity + linear;
        body.AngularVelocity = (Vector3)body.AngularVelocity + angular;
        body.SetActivationState(true);
        rb.ClearPending();
    }

    private void SyncBodiesAfterStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Link.Body!;
            if (rb.IsKinematic)
            {
                if (!rb.Link.Driving) continue;
                // Velocity integration lands within rounding of the target, rotations less so: snap.
                if (Vector3.DistanceSquared(body.Position, rb.Link.TargetPosition) > SnapDistanceSq) body.Position = rb.Link.TargetPosition;
                // The absolute value is needed because opposite quaternions, with a dot near -1,
                // are the same rotation.
                if (MathF.Abs(Quaternion.Dot(body.Orientation, rb.Link.TargetRotation)) < SameRotationDot) body.Orientation = rb.Link.TargetRotation;
                continue;
            }
            bool active = body.IsActive;
            if (!active && rb.Link.WasActive)
            {
                // A sleeping body is at rest: drop the small velocity it fell asleep with.
                ref var data = ref body.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
            }
            rb.Link.WasActive = active;
            Vector3 position = body.Position;
            Quaternion rotation = body.Orientation;
            // A body that did not move leaves its transform untouched, so the Version stays as it
            // was and SyncCollider has nothing to redo for it.
            if (position == rb.Link.LastPosition && rotation == rb.Link.LastRotation) continue;
            var t = rb.Transform;
            t.SetPositionAndRotation(position, rotation);
            rb.Link.LastPosition = position;
            rb.Link.LastRotation = rotation;
            // Read after our own write, so the next sync does not take that write for a move made
            // by code.
            rb.Link.SyncedVersion = t.Version;
        }
    }
}
