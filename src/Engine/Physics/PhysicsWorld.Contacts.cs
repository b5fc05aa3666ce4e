using System.Numerics;
using Engine.Platform;
using Engine.Scene;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Contacts: the arbiters' begin and end events turned into pairs, and their delivery to behaviours after the step.
public sealed partial class PhysicsWorld
{
    // ---- contacts ----

    private void Subscribe(RigidBody body)
    {
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
    }

    private void Unsubscribe(RigidBody body)
    {
        body.BeginCollide -= _onBegin;
        body.EndCollide -= _onEnd;
    }

    /// <summary>A contact that began or ended during the step, copied out of Jitter's callback.</summary>
    private readonly record struct StepContact(ArbiterKey Key, bool Begin, int Order, ColliderShape? S1, ColliderShape? S2,
        Vector3 Point, Vector3 Normal, Vector3 Relative);

    // Runs inside Step: copy what is needed, the arbiter is reused afterwards. Jitter reports new
    // and ended contacts in an order that differs from process to process, so they are kept and
    // applied after the step in the order of their shape ids (see ApplyStepContacts).
    private void OnBeginCollide(Arbiter arbiter)
    {
        var handle = arbiter.Handle;
        ref var data = ref handle.Data;
        var key = data.Key;
        if (_pairs.ContainsKey(key)) return;
        if (!_shapes.TryGetValue(key.Key1, out var s1) || !_shapes.TryGetValue(key.Key2, out var s2)) return;
        var body1 = arbiter.Body1;
        FirstContact(ref data, out var offset, out var normal);
        Vector3 point = (Vector3)body1.Position + offset;
        // Jitter's normal points from body 1 into body 2; ours points toward collider A.
        if (ReferenceEquals(s1.RigidBody, body1)) normal = -normal;
        var relative = (Vector3)s1.RigidBody!.Velocity - (Vector3)s2.RigidBody!.Velocity;
        var contact = new StepContact(key, true, _stepContacts.Count, s1, s2, point, normal, relative);
        if (_stepping) _stepContacts.Add(contact);
        else BeginPair(contact);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if (_stepping) _stepContacts.Add(new StepContact(key, false, _stepContacts.Count, null, null, default, default, default));
        else if (_pairs.TryGetValue(key, out var pair)) EndPair(pair, removeArbiter: false);
    }

    /// <summary>
    /// The step's contact changes in a repeatable order: by the pair's shape ids, and for one pair in
    /// the order Jitter reported them. Who is hit first decides, for example, which of two soldiers
    /// crushed by one die leaves the crowd first, and with it the order agents are moved in.
    /// </summary>
    private void ApplyStepContacts()
    {
        if (_stepContacts.Count == 0) return;
        _stepContacts.Sort(static (a, b) =>
        {
            int c = a.Key.Key1.CompareTo(b.Key.Key1);
            if (c == 0) c = a.Key.Key2.CompareTo(b.Key.Key2);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        });
        for (int i = 0; i < _stepContacts.Count; i++)
        {
            var contact = _stepContacts[i];
            if (contact.Begin) BeginPair(contact);
            else if (_pairs.TryGetValue(contact.Key, out var pair)) EndPair(pair, removeArbiter: false);
        }
        _stepContacts.Clear();
    }

    private void BeginPair(in StepContact contact)
    {
        // Jitter raises a new contact once for each of the two bodies.
        if (_pairs.ContainsKey(contact.Key)) return;
        var s1 = contact.S1!;
        var s2 = contact.S2!;
        var pair = new ContactPair(contact.Key, s1.Collider, s2.Collider);
        _pairs.Add(contact.Key, pair);
        (s1.Collider.Link.Pairs ??= new List<ContactPair>()).Add(pair);
        (s2.Collider.Link.Pairs ??= new List<ContactPair>()).Add(pair);
        Queue(PhysicsEventKind.CollisionEnter, s1.Collider, s2.Collider, contact.Point, contact.Normal, contact.Relative);
    }

    private static void FirstContact(ref ContactData data, out Vector3 offset, out Vector3 normal)
    {
        uint mask = data.UsageMask;
        ref var c = ref data.Contact0;
        if ((mask & ContactData.MaskContact0) == 0)
        {
            if ((mask & ContactData.MaskContact1) != 0) c = ref data.Contact1;
            else if ((mask & ContactData.MaskContact2) != 0) c = ref data.Contact2;
            else if ((mask & ContactData.MaskContact3) != 0) c = ref data.Contact3;
        }
        offset = c.RelativePosition1;
        normal = c.Normal;
    }

    private void EndPair(ContactPair pair, bool removeArbiter)
    {
        if (!_pairs.Remove(pair.Key)) return;
        pair.A.Link.Pairs?.Remove(pair);
        pair.B.Link.Pairs?.Remove(pair);
        if (removeArbiter && _world.GetArbiter(pair.Key.Key1, pair.Key.Key2, out var arbiter))
        {
            var b1 = arbiter.Body1;
            var b2 = arbiter.Body2;
            _world.Remove(arbiter);
            if (b1.MotionType != MotionType.Static) b1.SetActivationState(true);
            if (b2.MotionType != MotionType.Static) b2.SetActivationState(true);
        }
        Queue(PhysicsEventKind.CollisionExit, pair.A, pair.B);
    }

    private void EndPairsOf(PhysicsCollider c)
    {
        var pairs = c.Link.Pairs;
        if (pairs == null) return;
        for (int i = pairs.Count - 1; i >= 0; i--)
            if (i < pairs.Count) EndPair(pairs[i], removeArbiter: false);
    }

    // ---- delivery ----

    /// <summary>Reports delivered since the world began (contacts, trigger enters and exits), for the benchmarks.</summary>
    internal long Delivered;

    private void Queue(PhysicsEventKind kind, PhysicsCollider a, PhysicsCollider b,
        Vector3 point = default, Vector3 normal = default, Vector3 relativeVelocity = default) =>
        _events.Add(new PhysicsEvent(kind, a, b, point, normal, relativeVelocity));

    /// <summary>Callbacks may cause more events (a deactivated object leaves its zones); those follow in later rounds.</summary>
    private void Deliver()
    {
        for (int round = 0; round < DeliveryRounds && _events.Count > 0; round++)
        {
            (_events, _delivering) = (_delivering, _events);
            Delivered += _delivering.Count;
            for (int i = 0; i < _delivering.Count; i++)
            {
                var e = _delivering[i];
                DeliverSide(e.Kind, e.A, e.BodyA, e.B, e.Point, e.Normal, e.RelativeVelocity);
                DeliverSide(e.Kind, e.B, e.BodyB, e.A, e.Point, -e.Normal, -e.RelativeVelocity);
            }
            _delivering.Clear();
        }
    }

    /// <summary>
    /// Tells the components of the collider's object, and of its body's object when that is another
    /// one, about <paramref name="other"/>. A side whose collider is gone or switched off hears nothing.
    /// </summary>
    private void DeliverSide(PhysicsEventKind kind, PhysicsCollider self, SceneObject? bodyOwner, PhysicsCollider other,
        Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        if (!self.IsActiveAndEnabled) return;
        Collision? collision = kind is PhysicsEventKind.CollisionEnter or PhysicsEventKind.CollisionExit
            ? new Collision(other, point, normal, relativeVelocity)
            : null;
        CallOn(self.Owner, kind, other, collision);
        if (bodyOwner != null && !ReferenceEquals(bodyOwner, self.Owner)) CallOn(bodyOwner, kind, other, collision);
    }

    private void CallOn(SceneObject target, PhysicsEventKind kind, PhysicsCollider other, Collision? collision)
    {
        if (!target.ActiveInHierarchy || !ContactHandlers.AnyHears(target, kind)) return;
        var comps = target.Components;
        _receivers.Clear();
        for (int i = 0; i < comps.Count; i++)
            if (ContactHandlers.Hears(comps[i], kind)) _receivers.Add(comps[i]);
        if (_receivers.Count == 0) return;
        for (int i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.CollisionEnter: c.InvokeOnCollisionEnter(collision!); break;
                    case PhysicsEventKind.CollisionExit: c.InvokeOnCollisionExit(collision!); break;
                    case PhysicsEventKind.TriggerEnter: c.InvokeOnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerExit: c.InvokeOnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c}: {e}");
            }
        }
        _receivers.Clear();
    }
}
