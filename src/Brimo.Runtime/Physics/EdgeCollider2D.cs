using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Brimo.Runtime.Physics;

/// <summary>An open chain of line segments (ground, walls). It has no inside and no mass.</summary>
public sealed class EdgeCollider2D : Collider
{
    private Vector2[] _points = [new(-0.5f, 0), new(0.5f, 0)];

    /// <summary>
    /// The chain's points in the object's local units, at least 2 distinct ones. Default: a unit
    /// segment along x. Assign a new array to change it.
    /// </summary>
    public Vector2[] points
    {
        get => _points;
        set
        {
            if (!CheckPoints(value, nameof(points))) return;
            _points = value;
            ShapeChanged();
        }
    }

    internal override string? BuildShapes(in ShapeFrame frame, List<Shape> shapes, float density)
    {
        var verts = new Vertices(_points.Length);
        var o = offset;
        // The library refuses points closer than its linear slop; such repeats add nothing.
        float minGap = nkast.Aether.Physics2D.Settings.LinearSlop * nkast.Aether.Physics2D.Settings.LinearSlop * 4;
        foreach (var p in _points)
        {
            var v = frame.ToBody(p + o).ToAether();
            if (verts.Count > 0 && (verts[^1] - v).LengthSquared() < minGap) continue;
            verts.Add(v);
        }
        if (verts.Count < 2) return "points needs at least 2 distinct entries";
        if (verts.Count == 2) shapes.Add(new EdgeShape(verts[0], verts[1]));
        else shapes.Add(new ChainShape(verts, false));
        return null;
    }
}
