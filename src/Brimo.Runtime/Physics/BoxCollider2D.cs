/*
 * Turns a rectangle's size and offset into one four-corner polygon in body space; a changed size
 * goes through ShapeChanged, which rebuilds at once or marks the shape stale.
 */
using Brimo.Runtime.Scenes;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Brimo.Runtime.Physics;

/// <summary>A rectangle collider centred on its offset.</summary>
public sealed class BoxCollider2D : Collider
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's local units, both above 0. Default (1, 1).</summary>
    [SettingRange(0, 1e4)]
    public Vector2 size
    {
        get => _size;
        set
        {
            if (!CheckFinite(value, nameof(size)) || _size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override string? BuildShapes(in ShapeFrame frame, List<Shape> shapes, float density)
    {
        // The setter accepts any finite size, so zero and negative ones are turned down here, with
        // a reason returned.
        if (!(_size.X > 0 && _size.Y > 0)) return $"size ({_size.X}, {_size.Y}) must be above 0 on both axes";
        var h = _size * 0.5f;
        var o = offset;
        var verts = new Vertices(4)
        {
            frame.ToBody(o + new Vector2(-h.X, -h.Y)).ToAether(),
            frame.ToBody(o + new Vector2(h.X, -h.Y)).ToAether(),
            frame.ToBody(o + new Vector2(h.X, h.Y)).ToAether(),
            frame.ToBody(o + new Vector2(-h.X, h.Y)).ToAether(),
        };
        // The corners run counter-clockwise, and a mirrored frame turns them clockwise; reversing
        // restores the winding.
        if (frame.Mirrored) verts.Reverse();
        // A positive size can still collapse when the scale flattens an axis to 0.
        if (verts.GetArea() <= 1e-9f) return "its scaled area is 0";
        shapes.Add(new PolygonShape(verts, density));
        return null;
    }
}
