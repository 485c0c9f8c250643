
namespace Tallgrass.Engine.Physics;

// Trigger and contact events delivered to the scene objects.
partial class PhysicsWorld
{
    enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, ContactEnter, ContactStay, ContactExit }

    readonly record struct PendingEvent(EventKind Kind, Pair Pair, int Contact);

    void Dispatch()
    {
        // Handlers may add, remove or move colliders: they see a finished picture of this step.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var a = e.Pair.A; var b = e.Pair.B;
            switch (e.Kind)
            {
                case EventKind.TriggerEnter:
                case EventKind.TriggerStay:
                case EventKind.TriggerExit:
                    Deliver(a, e.Kind, new Contact(b, default, default, default));
                    Deliver(b, e.Kind, new Contact(a, default, default, default));
                    break;
                default:
                    var cp = contactNow[e.Contact];
                    Deliver(a, e.Kind, new Contact(b, cp.Point, cp.NormalToA, cp.ImpulseToA));
                    Deliver(b, e.Kind, new Contact(a, cp.Point, -cp.NormalToA, -cp.ImpulseToA));
                    break;
            }
        }
        events.Clear();
        // Drop the exits' copies, then keep this step's touches for the next one.
        if (exitCount > 0) contactNow.RemoveRange(contactNow.Count - exitCount, exitCount);
        exitCount = 0;
        (contactPrev, contactNow) = (contactNow, contactPrev);
        (contactPrevIndex, contactNowIndex) = (contactNowIndex, contactPrevIndex);
        contactNow.Clear();
        contactNowIndex.Clear();
    }

    /// <summary>One event to the collider's object and, when the collider sits on a child, to its body's object. Triggers read only <see cref="Contact.Other"/>.</summary>
    static void Deliver(Collider self, EventKind kind, in Contact contact)
    {
        if (!self.IsAlive) return;
        var obj = self.Object;
        DeliverTo(obj, kind, contact);
        var rbObj = self.link?.Rb?.Object ?? self.lastRbObject;
        if (rbObj != null && rbObj != obj) DeliverTo(rbObj, kind, contact);
    }

    static void DeliverTo(SceneObject obj, EventKind kind, in Contact contact)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var list = obj.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive || (c.faults & Component.PhysicsFault) != 0) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: c.OnTriggerEnter(contact.Other); break;
                    case EventKind.TriggerStay: c.OnTriggerStay(contact.Other); break;
                    case EventKind.TriggerExit: c.OnTriggerExit(contact.Other); break;
                    case EventKind.ContactEnter: c.OnContactEnter(contact); break;
                    case EventKind.ContactStay: c.OnContactStay(contact); break;
                    default: c.OnContactExit(contact); break;
                }
            }
            catch (Exception ex) { c.PhysicsCallbackFault("On" + kind, ex); }
        }
    }
}
