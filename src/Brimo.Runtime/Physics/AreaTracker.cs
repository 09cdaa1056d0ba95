using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Brimo.Runtime.Physics;

/// <summary>
/// Trigger areas, tracked by the runtime itself after every step instead of through the library's
/// sensors: a sensor contact is only updated while one of its bodies is awake (so a body asleep
/// inside an area, or a kinematic body in a static one, would never be seen), and the library's
/// overlap test allocates on every call. Here every enabled area is tested against the broad phase
/// each step, bodies asleep or not, with the runtime's own allocation-free overlap test.
/// <para>A visit counts when the layers collide, the two colliders are on different bodies and at
/// least one of the bodies is dynamic or kinematic (two static things never meet). Two areas meet
/// once, reported from the one created first.</para>
/// <para>An area on a static body can only meet colliders on moving bodies, and a level has few of
/// those beside its many walls, tiles and pickups: such an area tests the moving fixtures' broad-phase
/// boxes directly instead of walking the tree, which finds the same candidates for far less.</para>
/// </summary>
internal sealed class AreaTracker
{
    private readonly struct Visit
    {
        public Visit(PairKey key, Collider area, Collider other)
        {
            Key = key;
            Area = area;
            Other = other;
        }

        public PairKey Key { get; }
        public Collider Area { get; }
        public Collider Other { get; }
    }

    private readonly World _world;
    private readonly PhysicsEventQueue _queue;
    private readonly PhysicsLayers _layers;
    // Sized for a busy level from the start, so that they do not grow in the middle of one.
    private readonly List<Collider> _areas = new(64);
    private readonly List<Visit> _active = new(64);
    private readonly List<Collider> _candidates = new(64);
    private readonly List<Fixture> _moving = new(64);
    private readonly QueryReportFixtureDelegate _collect;
    private readonly Vector2[] _hullA = new Vector2[ShapeGeometry.MaxHull];
    private readonly Vector2[] _hullB = new Vector2[ShapeGeometry.MaxHull];
    private int _queryStamp;
    private long _step;

    public AreaTracker(World world, PhysicsEventQueue queue, PhysicsLayers layers)
    {
        _world = world;
        _queue = queue;
        _layers = layers;
        _collect = Collect;
    }

    public int ActiveVisits => _active.Count;

    public void AddArea(Collider c) => _areas.Add(c);

    public void RemoveArea(Collider c) => _areas.Remove(c);

    /// <summary>Finds this step's visits: new ones are entered, vanished ones left.</summary>
    public void Detect()
    {
        _step++;
        GatherMoving();
        for (int i = 0; i < _areas.Count; i++)
        {
            var area = _areas[i];
            if (!area.IsSimulated) continue;
            GatherCandidates(area);
            for (int j = 0; j < _candidates.Count; j++)
            {
                var other = _candidates[j];
                if (!Eligible(area, other) || !Overlaps(area, other)) continue;
                var key = PairKey.Of(area, other);
                ref var st = ref CollectionsMarshal.GetValueRefOrAddDefault(_queue.Areas, key, out _);
                st.Stamp = _step;
                if (st.Touching > 0) continue;
                st.Touching = 1;
                _active.Add(new Visit(key, area, other));
                _queue.Add(new PhysicsEvent { Kind = PhysicsEventKind.AreaEnter, Key = key, A = area, B = other });
            }
        }

        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var v = _active[i];
            ref var st = ref CollectionsMarshal.GetValueRefOrNullRef(_queue.Areas, v.Key);
            if (!Unsafe.IsNullRef(ref st) && st.Stamp == _step) { _active[kept++] = v; continue; }
            Leave(v, ref st);
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    /// <summary>Ends at once every visit of <paramref name="c"/> (it is leaving the world).</summary>
    public void EndVisitsOf(Collider c)
    {
        int kept = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var v = _active[i];
            if (v.Area != c && v.Other != c) { _active[kept++] = v; continue; }
            ref var st = ref CollectionsMarshal.GetValueRefOrNullRef(_queue.Areas, v.Key);
            Leave(v, ref st);
        }
        _active.RemoveRange(kept, _active.Count - kept);
    }

    public void Clear()
    {
        _areas.Clear();
        _active.Clear();
    }

    private void Leave(in Visit v, ref PairState st)
    {
        if (!Unsafe.IsNullRef(ref st)) st.Touching = 0;
        _queue.Add(new PhysicsEvent { Kind = PhysicsEventKind.AreaLeave, Key = v.Key, A = v.Area, B = v.Other });
    }

    /// <summary>The fixtures in the broad phase whose bodies are not static, for the areas on static bodies.</summary>
    private void GatherMoving()
    {
        _moving.Clear();
        var bodies = _world.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.BodyType == BodyType.Static) continue;
            var fixtures = body.FixtureList;
            for (int f = 0; f < fixtures.Count; f++)
                if (fixtures[f].ProxyCount > 0 && fixtures[f].Tag is Collider) _moving.Add(fixtures[f]);
        }
    }

    private void GatherCandidates(Collider area)
    {
        _candidates.Clear();
        _queryStamp++;
        area.QueryStamp = _queryStamp; // never a candidate of itself
        var fixtures = area.Fixtures;
        // Two static things never meet, so a static area's candidates are the moving fixtures whose
        // box in the tree overlaps the area's: the very ones the tree query would report and keep.
        bool onlyMoving = fixtures[0].Body.BodyType == BodyType.Static;
        var broadPhase = _world.ContactManager.BroadPhase;
        for (int f = 0; f < fixtures.Count; f++)
        {
            var fx = fixtures[f];
            fx.Body.GetTransform(out ATransform xf);
            for (int child = 0; child < fx.Shape.ChildCount; child++)
            {
                fx.Shape.ComputeAABB(out AABB box, ref xf, child);
                if (!onlyMoving)
                {
                    _world.QueryAABB(_collect, ref box);
                    continue;
                }
                for (int m = 0; m < _moving.Count; m++)
                {
                    var mf = _moving[m];
                    var proxies = mf.Proxies;
                    for (int p = 0; p < mf.ProxyCount; p++)
                    {
                        broadPhase.GetFatAABB(proxies[p].ProxyId, out AABB fat);
                        if (AABB.TestOverlap(ref fat, ref box)) { Collect(mf); break; }
                    }
                }
            }
        }
        // Creation order, so that several visitors entering in one step are reported in a fixed order.
        for (int i = 1; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            int j = i - 1;
            while (j >= 0 && _candidates[j].CreationOrder > c.CreationOrder)
            {
                _candidates[j + 1] = _candidates[j];
                j--;
            }
            _candidates[j + 1] = c;
        }
    }

    private bool Collect(Fixture f)
    {
        if (f.Tag is Collider c && c.QueryStamp != _queryStamp)
        {
            c.QueryStamp = _queryStamp;
            _candidates.Add(c);
        }
        return true;
    }

    private bool Eligible(Collider area, Collider other)
    {
        if (!other.IsSimulated) return false;
        if (other.isTrigger && other.CreationOrder < area.CreationOrder) return false;
        var hostA = area.Fixtures[0].Body;
        var hostB = other.Fixtures[0].Body;
        if (hostA == hostB) return false;
        if (hostA.BodyType == BodyType.Static && hostB.BodyType == BodyType.Static) return false;
        return _layers.Collides(area.SceneObject.Layer, other.SceneObject.Layer);
    }

    private bool Overlaps(Collider a, Collider b)
    {
        var fa = a.Fixtures;
        var fb = b.Fixtures;
        for (int i = 0; i < fa.Count; i++)
        {
            fa[i].Body.GetTransform(out ATransform xfA);
            var sa = fa[i].Shape;
            for (int ca = 0; ca < sa.ChildCount; ca++)
            {
                int na = ShapeGeometry.WorldHull(sa, ca, ref xfA, _hullA, out float ra);
                for (int j = 0; j < fb.Count; j++)
                {
                    fb[j].Body.GetTransform(out ATransform xfB);
                    var sb = fb[j].Shape;
                    for (int cb = 0; cb < sb.ChildCount; cb++)
                    {
                        int nb = ShapeGeometry.WorldHull(sb, cb, ref xfB, _hullB, out float rb);
                        if (ShapeGeometry.Overlap(_hullA.AsSpan(0, na), ra, _hullB.AsSpan(0, nb), rb)) return true;
                    }
                }
            }
        }
        return false;
    }
}
