using System.Numerics;
using Jitter2.Dynamics;
using Skyhaul.Engine.Scene;

namespace Skyhaul.Engine.Physics;

/// <summary>
/// The trigger and collision events of a step, held until the frame loop asks for them and then
/// delivered to the components on both colliders' objects, and on their bodies' objects when a
/// collider sits on a child of its body.
/// </summary>
internal sealed class EventQueue(Runtime runtime)
{
    private readonly List<PendingEvent> _events = [];
    private readonly List<ContactPoint> _contacts = [];
    private readonly HashSet<long> _collisionPairsThisStep = [];
    private readonly HashSet<long> _unannounced = [];
    private readonly List<Component> _receivers = [];
    private readonly Collision _firstSide = new();
    private readonly Collision _secondSide = new();

    public int Count => _events.Count;

    public void AddTrigger(EventKind kind, Collider first, Collider second) =>
        _events.Add(new PendingEvent(kind, first, second, 0, 0, Vector3.Zero));

    /// <summary>Records the start of a contact between two colliders, with the contact points Jitter2 found.</summary>
    public void AddCollision(Collider first, Collider second, RigidBody firstBody, RigidBody secondBody, ref ContactData data)
    {
        if (!_collisionPairsThisStep.Add(PairKey(first.Id, second.Id)))
            return;
        var start = _contacts.Count;
        var origin = firstBody.Position.ToNumerics();
        AddContact(ref data.Contact0, data.UsageMask & ContactData.MaskContact0, origin);
        AddContact(ref data.Contact1, data.UsageMask & ContactData.MaskContact1, origin);
        AddContact(ref data.Contact2, data.UsageMask & ContactData.MaskContact2, origin);
        AddContact(ref data.Contact3, data.UsageMask & ContactData.MaskContact3, origin);
        var point = _contacts.Count > start ? _contacts[start].Point : origin;
        var firstVelocity = PointVelocity(firstBody, point);
        var secondVelocity = PointVelocity(secondBody, point);
        _events.Add(new PendingEvent(EventKind.CollisionEnter, first, second, start, _contacts.Count - start, secondVelocity - firstVelocity));
    }

    private void AddContact(ref ContactData.Contact contact, uint used, Vector3 origin)
    {
        if (used == 0)
            return;
        // Jitter2's normal points from the first body towards the second (it pushes the second away).
        _contacts.Add(new ContactPoint(origin + contact.RelativePosition1.ToNumerics(), contact.Normal.ToNumerics()));
    }

    private static Vector3 PointVelocity(RigidBody body, Vector3 point)
    {
        if (body.MotionType == MotionType.Static)
            return Vector3.Zero;
        return body.Velocity.ToNumerics() + Vector3.Cross(body.AngularVelocity.ToNumerics(), point - body.Position.ToNumerics());
    }

    public static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Delivers every queued event; events raised by the callbacks themselves are delivered too.</summary>
    public void Dispatch()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            // A callback earlier in the batch may have switched a collider off (a coin hidden on
            // pick-up): its other pairs of this step are no longer news, only its exits are, and
            // a pair whose entry was dropped so leaves without a word either.
            if (e.Kind != EventKind.TriggerExit && !(e.First.IsActiveAndEnabled && e.Second.IsActiveAndEnabled))
            {
                if (e.Kind == EventKind.TriggerEnter)
                    _unannounced.Add(PairKey(e.First.Id, e.Second.Id));
                continue;
            }
            if (e.Kind == EventKind.TriggerExit && _unannounced.Remove(PairKey(e.First.Id, e.Second.Id)))
                continue;
            if (e.Kind == EventKind.CollisionEnter)
            {
                Fill(_firstSide, e.Second, e, e.RelativeVelocity, flip: true);
                Fill(_secondSide, e.First, e, -e.RelativeVelocity, flip: false);
                DeliverToSide(e.First, e.Second, e.Kind, _firstSide);
                DeliverToSide(e.Second, e.First, e.Kind, _secondSide);
            }
            else
            {
                DeliverToSide(e.First, e.Second, e.Kind, null);
                DeliverToSide(e.Second, e.First, e.Kind, null);
            }
        }
        _events.Clear();
        _contacts.Clear();
        _collisionPairsThisStep.Clear();
        _unannounced.Clear();
    }

    private void Fill(Collision collision, Collider other, in PendingEvent e, Vector3 relativeVelocity, bool flip)
    {
        collision.Collider = other;
        collision.RelativeVelocity = relativeVelocity;
        var list = collision.ContactList;
        list.Clear();
        for (var i = 0; i < e.ContactCount; i++)
        {
            var contact = _contacts[e.ContactStart + i];
            list.Add(flip ? contact with { Normal = -contact.Normal } : contact);
        }
    }

    private void DeliverToSide(Collider self, Collider other, EventKind kind, Collision? collision)
    {
        DeliverTo(self.Object, other, kind, collision);
        if (self.AttachedBody is { } body && body.Object != self.Object)
            DeliverTo(body.Object, other, kind, collision);
    }

    private void DeliverTo(SceneObject target, Collider other, EventKind kind, Collision? collision)
    {
        var start = _receivers.Count;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
            _receivers.Add(components[i]);
        var end = _receivers.Count;
        for (var i = start; i < end; i++)
        {
            var receiver = _receivers[i];
            if (!receiver.IsActivated || receiver.IsDestroyed)
                continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: receiver.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: receiver.OnTriggerStay(other); break;
                    case EventKind.TriggerExit: receiver.OnTriggerExit(other); break;
                    case EventKind.CollisionEnter: receiver.OnCollisionEnter(collision!); break;
                }
            }
            catch (Exception exception)
            {
                runtime.ReportException(receiver, kind.ToString(), exception);
            }
        }
        _receivers.RemoveRange(start, end - start);
    }

    private readonly record struct PendingEvent(EventKind Kind, Collider First, Collider Second, int ContactStart, int ContactCount, Vector3 RelativeVelocity);
}

internal enum EventKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
}
