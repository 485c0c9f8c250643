/*
 * Turns the physics package's arbiters into one ContactPair per touching collider pair and queues
 * an enter, stay or exit event for each by comparing this step's pairs with the last step's. Step
 * runs CollectContacts after the world has stepped and the poses are pulled, just before Dispatch,
 * which looks the pairs up in contactNow by index and then swaps the now and previous sets. Bodies
 * are gathered only if a component on their objects overrides a contact hook, an answer cached per
 * link and per component type.
 */
using System.Numerics;
using System.Reflection;
using Jitter2.Dynamics;

namespace Tallgrass.Engine.Physics;

// Touching solid pairs, gathered from the package's arbiters.
partial class PhysicsWorld
{
    internal struct ContactPair
    {
        public Pair Pair;
        /// <summary>
        /// World-space mean point, unit normal and summed impulse, both directed towards Pair.A;
        /// Dispatch negates the last two for B.
        /// </summary>
        public Vector3 Point, NormalToA, ImpulseToA;
    }

    // Contact normals of the physics package point from the first body towards the second.
    const float NormalSign = -1f;

    void CollectContacts()
    {
        for (int i = 0; i < rbLinks.Count; i++)
        {
            var link = rbLinks[i];
            if (link.SolidCount == 0) continue;
            if (!LinkWantsContacts(link)) continue;
            Gather(link);
        }
        // A hooked static object is gathered from its own side, so it hears of bodies that have no
        // hooks themselves.
        for (int i = 0; i < staticLinks.Count; i++)
            if (staticLinks[i].WantsContacts) Gather(staticLinks[i]);

        for (int i = 0; i < contactNow.Count; i++)
        {
            var p = contactNow[i].Pair;
            events.Add(new PendingEvent(contactPrevIndex.ContainsKey(p) ? EventKind.ContactStay : EventKind.ContactEnter, p, i));
        }
        int exitBase = contactNow.Count;
        for (int i = 0; i < contactPrev.Count; i++)
        {
            var cp = contactPrev[i];
            // Exits go on the tail without an index entry: with 3 touches now and 2 ended,
            // contactNow holds 5 and exitCount is 2. Indexed, an ended pair would count as a stay
            // when it next touched.
            if (contactNowIndex.ContainsKey(cp.Pair)) continue;
            contactNow.Add(cp); // kept for the exit's data; dropped below
            events.Add(new PendingEvent(EventKind.ContactExit, cp.Pair, contactNow.Count - 1));
        }
        exitCount = contactNow.Count - exitBase;
    }

    int exitCount;

    void Gather(BodyLink link)
    {
        foreach (var arb in link.Body.Contacts)
        {
            ref ContactData cd = ref arb.Handle.Data;
            uint used = cd.UsageMask & ContactData.MaskContactAll;
            if (used == 0) continue;
            if (arb.Body1.Tag is not BodyLink l1 || arb.Body2.Tag is not BodyLink l2) continue;
            // Each body tries the key in its own position first, then the other, so swapped shape
            // keys still resolve.
            var c1 = l1.ColliderOf(cd.Key.Key1) ?? l1.ColliderOf(cd.Key.Key2);
            var c2 = l2.ColliderOf(cd.Key.Key2) ?? l2.ColliderOf(cd.Key.Key1);
            if (c1 == null || c2 == null || c1 == c2) continue;
            var pair = Pair.Of(c1, c2);
            // The same pair turns up again when both bodies are gathered; the first arbiter wins
            // and later ones are not merged in.
            if (contactNowIndex.ContainsKey(pair)) continue;
            Vector3 point = default, normal = default;
            float impulse = 0f;
            int n = 0;
            AddPoint(ref cd.Contact0, ContactData.MaskContact0);
            AddPoint(ref cd.Contact1, ContactData.MaskContact1);
            AddPoint(ref cd.Contact2, ContactData.MaskContact2);
            AddPoint(ref cd.Contact3, ContactData.MaskContact3);
            if (n == 0) continue;
            point /= n;
            // Contact points are relative to body 1, so its position is added once, after
            // averaging.
            point += JitterConvert.V(arb.Body1.Position);
            normal = Vector3.Normalize(normal) * NormalSign;
            // Normal towards body 1; flip when body 1 is the pair's second collider.
            bool firstIsA = ReferenceEquals(pair.A, c1);
            var toA = firstIsA ? normal : -normal;
            contactNowIndex[pair] = contactNow.Count;
            contactNow.Add(new ContactPair { Pair = pair, Point = point, NormalToA = toA, ImpulseToA = toA * impulse });

            void AddPoint(ref ContactData.Contact c, uint mask)
            {
                if ((used & mask) == 0) return;
                point += JitterConvert.V(c.RelativePosition1);
                normal += JitterConvert.V(c.Normal);
                impulse += c.Impulse;
                n++;
            }
        }
    }

    bool LinkWantsContacts(BodyLink link)
    {
        // Asked for every body every step: the answer only changes when components or colliders come or go.
        if (link.ContactsCheckedAt == SceneObject.ComponentChanges) return link.WantsContactsCached;
        // Attach and Detach set this stamp to -1, which forces a fresh look.
        link.ContactsCheckedAt = SceneObject.ComponentChanges;
        return link.WantsContactsCached = FindWantsContacts(link);
    }

    /// <summary>
    /// Checks the same objects Deliver calls: the body's own and those its colliders sit on.
    /// </summary>
    static bool FindWantsContacts(BodyLink link)
    {
        if (ObjectWantsContacts(link.Node)) return true;
        var list = link.Colliders;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Object != link.Node && ObjectWantsContacts(list[i].Object)) return true;
        return false;
    }

    /// <summary>
    /// What a type overrides is fixed, so entries never go stale.
    /// </summary>
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> contactHooks = new();

    static bool ObjectWantsContacts(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            var type = list[i].GetType();
            if (!contactHooks.TryGetValue(type, out bool wants))
            {
                wants = Overrides(type, "OnContactEnter") || Overrides(type, "OnContactStay") || Overrides(type, "OnContactExit");
                contactHooks[type] = wants;
            }
            if (wants) return true;
        }
        return false;
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { typeof(Contact) });
        // Reflection yields the most derived match, so a hook overridden in an intermediate base
        // class counts too.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
