using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Vector2 = System.Numerics.Vector2;

namespace Brimo.Runtime.Physics;

/// <summary>
/// A polygon collider from an outline of points (either winding). Concave outlines and outlines of
/// more than 8 points are split into convex pieces; the pieces count as one collider for events.
/// </summary>
public sealed class PolygonCollider2D : Collider
{
    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>
    /// The outline in the object's local units, at least 3 points, without crossing edges. Default: a
    /// unit square. Assign a new array to change it (editing the array in place is not noticed).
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
        if (_points.Length < 3) return $"points has {_points.Length} entries; a polygon needs at least 3";
        var verts = new Vertices(_points.Length);
        var o = offset;
        foreach (var p in _points) verts.Add(frame.ToBody(p + o).ToAether());
        if (verts.GetArea() <= 1e-9f) return "the outline has no area";
        if (!verts.IsSimple()) return "the outline crosses itself";
        verts.ForceCounterClockWise();
        if (verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && verts.IsConvex())
        {
            shapes.Add(new PolygonShape(verts, density));
            return null;
        }
        var pieces = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        foreach (var piece in pieces)
        {
            if (piece.Count < 3 || piece.GetArea() <= 1e-9f) continue;
            piece.ForceCounterClockWise();
            shapes.Add(new PolygonShape(piece, density));
        }
        return shapes.Count == 0 ? "the outline could not be split into convex pieces" : null;
    }
}
