using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Physics;

/// <summary>
/// Contacts as data: the library's callbacks and the area tracking only record here during the
/// step; <see cref="Dispatch"/> delivers after it, in recording order, to the components of each
/// side's collider object and of its body's object (enabled components on active objects).
/// <para>Every begin is matched by exactly one end. A begin whose pair stopped touching before its
/// turn (a handler earlier in the same dispatch disabled one side) is dropped together with its
/// end, so "both characters entered in one step" cannot pick a bubble up twice.</para>
/// </summary>
internal sealed class PhysicsEventQueue
{
    private readonly List<PhysicsEvent> _events = new(256);
    private readonly Engine _engine;

    public PhysicsEventQueue(Engine engine) => _engine = engine;

    public Dictionary<PairKey, PairState> Contacts { get; } = new(256);

    public Dictionary<PairKey, PairState> Areas { get; } = new(64);

    public int Pending => _events.Count;

    public void Add(in PhysicsEvent e) => _events.Add(e);

    public void Dispatch()
    {
        // Handlers may add events (ends of what they disable): they are delivered in this pass.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var pairs = e.Kind is PhysicsEventKind.ContactBegin or PhysicsEventKind.ContactEnd ? Contacts : Areas;
            ref var st = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, e.Key);
            if (Unsafe.IsNullRef(ref st)) continue;
            bool begin = e.Kind is PhysicsEventKind.ContactBegin or PhysicsEventKind.AreaEnter;
            if (begin)
            {
                if (st.Touching <= 0 || st.Reported || !InWorld(e.A) || !InWorld(e.B)) continue;
                st.Reported = true;
                Deliver(e);
            }
            else
            {
                bool owed = st.Reported;
                st.Reported = false;
                if (st.Touching <= 0) pairs.Remove(e.Key);
                if (owed) Deliver(e);
            }
        }
        _events.Clear();
    }

    /// <summary>Drops every pending event and pair (world teardown).</summary>
    public void Clear()
    {
        _events.Clear();
        Contacts.Clear();
        Areas.Clear();
    }

    private static bool InWorld(Collider c) => c.IsLive && c.Registered && c.SceneObject.ActiveInHierarchy;

    private void Deliver(in PhysicsEvent e)
    {
        switch (e.Kind)
        {
            case PhysicsEventKind.ContactBegin:
            case PhysicsEventKind.ContactEnd:
            {
                bool isBegin = e.Kind == PhysicsEventKind.ContactBegin;
                var forA = new Contact(e.A, e.B, e.RelativeVelocity, e.Point0, e.Point1, e.PointCount, e.Normal);
                var forB = new Contact(e.B, e.A, -e.RelativeVelocity, e.Point0, e.Point1, e.PointCount, -e.Normal);
                DeliverContact(e.A, forA, isBegin);
                DeliverContact(e.B, forB, isBegin);
                break;
            }
            default:
            {
                bool enter = e.Kind == PhysicsEventKind.AreaEnter;
                DeliverArea(e.A, e.B, enter);
                DeliverArea(e.B, e.A, enter);
                break;
            }
        }
    }

    private void DeliverContact(Collider side, in Contact contact, bool begin)
    {
        var own = side.SceneObject;
        ToObject(own, contact, begin);
        var bodyObject = side.Attached?.SceneObject;
        if (bodyObject != null && bodyObject != own) ToObject(bodyObject, contact, begin);
    }

    private void ToObject(SceneObject obj, in Contact contact, bool begin)
    {
        if (!obj.IsLive || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (begin) c.OnContactBegin(contact);
                else c.OnContactEnd(contact);
            }
            catch (Exception ex)
            {
                Report(c, begin ? "contact begin" : "contact end", ex);
            }
        }
    }

    private void DeliverArea(Collider side, Collider other, bool enter)
    {
        var own = side.SceneObject;
        AreaToObject(own, other, enter);
        var bodyObject = side.Attached?.SceneObject;
        if (bodyObject != null && bodyObject != own) AreaToObject(bodyObject, other, enter);
    }

    private void AreaToObject(SceneObject obj, Collider other, bool enter)
    {
        if (!obj.IsLive || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnAreaEnter(other);
                else c.OnAreaLeave(other);
            }
            catch (Exception ex)
            {
                Report(c, enter ? "area enter" : "area leave", ex);
            }
        }
    }

    private void Report(Component c, string what, Exception e) =>
        _engine.Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' failed in its {what} hook: {e}");
}
