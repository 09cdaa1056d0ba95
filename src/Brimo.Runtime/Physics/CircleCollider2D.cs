using Brimo.Runtime.Scenes;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Brimo.Runtime.Physics;

/// <summary>A circle collider centred on its offset; a non-uniform scale takes the larger axis.</summary>
public sealed class CircleCollider2D : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local units, above 0. Default 0.5.</summary>
    [SettingRange(0, 1e4)]
    public float radius
    {
        get => _radius;
        set
        {
            if (!CheckFinite(value, nameof(radius)) || _radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override string? BuildShapes(in ShapeFrame frame, List<Shape> shapes, float density)
    {
        float r = frame.ScaleRadius(_radius);
        if (!(r > 0)) return $"radius {_radius} (scaled {r}) must be above 0";
        shapes.Add(new CircleShape(r, density) { Position = frame.ToBody(offset).ToAether() });
        return null;
    }

    // A circle under a new scale is the same circle with another radius: no new shape needed.
    internal override bool ReshapeBuilt(in ShapeFrame frame)
    {
        float r = frame.ScaleRadius(_radius);
        if (!(r > 0) || Fixtures.Count != 1 || Fixtures[0].IsSensor != isTrigger || Fixtures[0].Shape is not CircleShape circle) return false;
        circle.Radius = r;
        circle.Position = frame.ToBody(offset).ToAether();
        return true;
    }
}
