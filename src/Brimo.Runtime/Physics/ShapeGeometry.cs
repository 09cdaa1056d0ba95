using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Brimo.Runtime.Physics;

/// <summary>
/// Exact geometry on the library's shapes without its allocating distance proxies: every child
/// shape is read as a convex hull of 1 (circle), 2 (edge) or up to 8 (polygon) world points plus a
/// radius. Used by the trigger-area tracking, the queries and collider bounds.
/// </summary>
internal static class ShapeGeometry
{
    public const int MaxHull = 8;

    /// <summary>
    /// Writes the world hull of one child of <paramref name="shape"/>; returns its point count. The
    /// radius is a circle's; polygons and edges are taken by their outline, without the thin
    /// collision skin the solver keeps around them, so areas, queries and bounds match the shape drawn.
    /// </summary>
    public static int WorldHull(Shape shape, int child, ref ATransform xf, Span<Vector2> into, out float radius)
    {
        radius = shape is CircleShape ? shape.Radius : 0f;
        switch (shape)
        {
            case CircleShape c:
            {
                var p = c.Position;
                into[0] = ATransform.Multiply(ref p, ref xf).ToNumerics();
                return 1;
            }
            case PolygonShape poly:
            {
                var verts = poly.Vertices;
                int n = Math.Min(verts.Count, MaxHull);
                for (int i = 0; i < n; i++)
                {
                    var v = verts[i];
                    into[i] = ATransform.Multiply(ref v, ref xf).ToNumerics();
                }
                return n;
            }
            case EdgeShape e:
            {
                var a = e.Vertex1;
                var b = e.Vertex2;
                into[0] = ATransform.Multiply(ref a, ref xf).ToNumerics();
                into[1] = ATransform.Multiply(ref b, ref xf).ToNumerics();
                return 2;
            }
            case ChainShape chain:
            {
                var verts = chain.Vertices;
                AVector2 a = verts[child];
                AVector2 b = child + 1 < verts.Count ? verts[child + 1] : verts[0];
                into[0] = ATransform.Multiply(ref a, ref xf).ToNumerics();
                into[1] = ATransform.Multiply(ref b, ref xf).ToNumerics();
                return 2;
            }
            default:
                return 0;
        }
    }

    /// <summary>True when two hulls with radii overlap (touching counts).</summary>
    public static bool Overlap(ReadOnlySpan<Vector2> a, float ra, ReadOnlySpan<Vector2> b, float rb) =>
        HullDistance(a, b) <= ra + rb;

    /// <summary>Distance between two convex hulls; 0 when they intersect.</summary>
    public static float HullDistance(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        if (a.Length == 0 || b.Length == 0) return float.PositiveInfinity;
        if (a.Length >= 3)
            for (int i = 0; i < b.Length; i++) if (Inside(a, b[i])) return 0;
        if (b.Length >= 3)
            for (int i = 0; i < a.Length; i++) if (Inside(b, a[i])) return 0;
        int ea = EdgeCount(a.Length), eb = EdgeCount(b.Length);
        for (int i = 0; i < ea; i++)
        {
            Edge(a, i, out var p0, out var p1);
            for (int j = 0; j < eb; j++)
            {
                Edge(b, j, out var q0, out var q1);
                if (SegmentsIntersect(p0, p1, q0, q1)) return 0;
            }
        }
        float best = float.PositiveInfinity;
        for (int i = 0; i < a.Length; i++) best = MathF.Min(best, PointDistance(b, a[i], insideIsZero: false));
        for (int i = 0; i < b.Length; i++) best = MathF.Min(best, PointDistance(a, b[i], insideIsZero: false));
        return best;
    }

    /// <summary>Distance from a point to a hull; 0 inside a polygon unless <paramref name="insideIsZero"/> is false.</summary>
    public static float PointDistance(ReadOnlySpan<Vector2> hull, Vector2 p, bool insideIsZero = true)
    {
        if (insideIsZero && hull.Length >= 3 && Inside(hull, p)) return 0;
        return Vector2.Distance(p, ClosestOnOutline(hull, p));
    }

    /// <summary>The point of the hull's outline nearest to <paramref name="p"/>.</summary>
    public static Vector2 ClosestOnOutline(ReadOnlySpan<Vector2> hull, Vector2 p)
    {
        var best = hull[0];
        float bestD = float.PositiveInfinity;
        int edges = EdgeCount(hull.Length);
        for (int i = 0; i < edges; i++)
        {
            Edge(hull, i, out var a, out var b);
            var q = ClosestOnSegment(a, b, p);
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = q; }
        }
        return best;
    }

    /// <summary>
    /// Sweeps a point along unit direction <paramref name="d"/> against the hull grown by
    /// <paramref name="grow"/> (the swept circle's radius plus the shape's own). Returns the travel
    /// to first touch, 0 when it starts inside, or +∞ for a miss.
    /// </summary>
    public static float Sweep(ReadOnlySpan<Vector2> hull, float grow, Vector2 o, Vector2 d)
    {
        if (PointDistance(hull, o) <= grow) return 0;
        float best = float.PositiveInfinity;
        int edges = EdgeCount(hull.Length);
        for (int i = 0; i < edges; i++)
        {
            Edge(hull, i, out var a, out var b);
            var e = b - a;
            float len = e.Length();
            if (len <= 1e-9f) continue;
            var n = new Vector2(-e.Y, e.X) * (grow / len);
            best = MathF.Min(best, RaySegment(o, d, a + n, b + n));
            best = MathF.Min(best, RaySegment(o, d, a - n, b - n));
        }
        for (int i = 0; i < hull.Length; i++) best = MathF.Min(best, RayCircle(o, d, hull[i], grow));
        return best;
    }

    /// <summary>Whether the ray o + t·d, 0 ≤ t ≤ maxT, meets the box (slab test).</summary>
    public static bool RayBox(Vector2 o, Vector2 d, Vector2 min, Vector2 max, float maxT)
    {
        float t0 = 0, t1 = maxT;
        for (int axis = 0; axis < 2; axis++)
        {
            float oo = axis == 0 ? o.X : o.Y;
            float dd = axis == 0 ? d.X : d.Y;
            float lo = axis == 0 ? min.X : min.Y;
            float hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(dd) < 1e-12f)
            {
                if (oo < lo || oo > hi) return false;
                continue;
            }
            float a = (lo - oo) / dd, b = (hi - oo) / dd;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }

    private static int EdgeCount(int points) => points <= 2 ? 1 : points;

    private static void Edge(ReadOnlySpan<Vector2> hull, int i, out Vector2 a, out Vector2 b)
    {
        a = hull[i];
        b = hull.Length == 1 ? hull[0] : hull[(i + 1) % hull.Length];
    }

    /// <summary>Inside a counter-clockwise convex polygon (the library keeps polygons counter-clockwise).</summary>
    private static bool Inside(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            if (Cross(b - a, p - a) < 0) return false;
        }
        return true;
    }

    public static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var e = b - a;
        float ll = e.LengthSquared();
        if (ll <= 0) return a;
        float t = Math.Clamp(Vector2.Dot(p - a, e) / ll, 0f, 1f);
        return a + e * t;
    }

    private static bool SegmentsIntersect(Vector2 p0, Vector2 p1, Vector2 q0, Vector2 q1)
    {
        var r = p1 - p0;
        var s = q1 - q0;
        float denom = Cross(r, s);
        if (MathF.Abs(denom) < 1e-12f) return false; // parallel: the vertex distances decide
        var qp = q0 - p0;
        float t = Cross(qp, s) / denom;
        float u = Cross(qp, r) / denom;
        return t is >= 0 and <= 1 && u is >= 0 and <= 1;
    }

    private static float RaySegment(Vector2 o, Vector2 d, Vector2 a, Vector2 b)
    {
        var e = b - a;
        float denom = Cross(d, e);
        if (MathF.Abs(denom) < 1e-12f) return float.PositiveInfinity;
        var ao = a - o;
        float t = Cross(ao, e) / denom;
        float u = Cross(ao, d) / denom;
        return t >= 0 && u is >= 0 and <= 1 ? t : float.PositiveInfinity;
    }

    private static float RayCircle(Vector2 o, Vector2 d, Vector2 c, float r)
    {
        var m = o - c;
        float b = Vector2.Dot(m, d);
        float k = Vector2.Dot(m, m) - r * r;
        if (k > 0 && b > 0) return float.PositiveInfinity;
        float disc = b * b - k;
        if (disc < 0) return float.PositiveInfinity;
        float t = -b - MathF.Sqrt(disc);
        return t < 0 ? 0 : t;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
