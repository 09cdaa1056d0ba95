using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;

namespace Brimo.Runtime.Physics;

/// <summary>
/// Turns the library's begin and end callbacks for solid fixtures into queued pair events. The
/// callbacks run inside the locked world, so they only record; they always accept the contact
/// (a callback that refuses one makes the library report its begin again on the next step).
/// Several library contacts between the same two colliders (chain segments, split polygons)
/// count as one touch.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsEventQueue _queue;

    public ContactTracker(World world, PhysicsEventQueue queue)
    {
        _queue = queue;
        world.ContactManager.BeginContact = OnBegin;
        world.ContactManager.EndContact = OnEnd;
    }

    private bool OnBegin(AContact contact)
    {
        if (!TryColliders(contact, out var a, out var b, out bool swapped)) return true;
        var key = PairKey.Of(a, b);
        ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(_queue.Contacts, key, out _);
        st.Touching++;
        if (st.Touching != 1) return true;

        var e = new PhysicsEvent { Kind = PhysicsEventKind.ContactBegin, Key = key, A = a, B = b };
        Fill(ref e, contact, swapped, withManifold: true);
        _queue.Add(e);
        return true;
    }

    private void OnEnd(AContact contact)
    {
        if (!TryColliders(contact, out var a, out var b, out bool swapped)) return;
        var key = PairKey.Of(a, b);
        ref var st = ref CollectionsMarshal.GetValueRefOrNullRef(_queue.Contacts, key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref st) || st.Touching <= 0) return;
        st.Touching--;
        if (st.Touching != 0) return;

        var e = new PhysicsEvent { Kind = PhysicsEventKind.ContactEnd, Key = key, A = a, B = b };
        Fill(ref e, contact, swapped, withManifold: false);
        _queue.Add(e);
    }

    /// <summary>The two colliders ordered by creation (A first); false for anything that is not a pair of solid colliders.</summary>
    private static bool TryColliders(AContact contact, out Collider a, out Collider b, out bool swapped)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        a = null!;
        b = null!;
        swapped = false;
        if (fa.Tag is not Collider ca || fb.Tag is not Collider cb || fa.IsSensor || fb.IsSensor) return false;
        if (ca.CreationOrder <= cb.CreationOrder) { a = ca; b = cb; }
        else { a = cb; b = ca; swapped = true; }
        return true;
    }

    private static void Fill(ref PhysicsEvent e, AContact contact, bool swapped, bool withManifold)
    {
        var bodyA = contact.FixtureA.Body;
        var bodyB = contact.FixtureB.Body;
        var rel = (bodyB.LinearVelocity - bodyA.LinearVelocity).ToNumerics();
        e.RelativeVelocity = swapped ? -rel : rel;
        if (!withManifold) return;
        contact.GetWorldManifold(out Vector2 normal, out FixedArray2<Vector2> points);
        var n = normal.ToNumerics();
        e.Normal = swapped ? -n : n;
        e.PointCount = contact.Manifold.PointCount;
        e.Point0 = points[0].ToNumerics();
        e.Point1 = e.PointCount > 1 ? points[1].ToNumerics() : e.Point0;
    }
}
