using System.Numerics;

namespace Brimo.Runtime.Physics;

/// <summary>
/// Where a collider's own local space sits inside its body's space: the collider object's scale,
/// then its rotation and position relative to the body's object. Colliders map their outline
/// through it when they build their shapes.
/// </summary>
internal readonly struct ShapeFrame : IEquatable<ShapeFrame>
{
    public ShapeFrame(Vector2 position, float rotationDegrees, Vector2 scale)
    {
        Position = position;
        RotationDegrees = rotationDegrees;
        Scale = scale;
        if (rotationDegrees == 0)
        {
            _sin = 0;
            _cos = 1;
        }
        else
        {
            (_sin, _cos) = MathF.SinCos(rotationDegrees * AetherConvert.DegToRad);
        }
    }

    private readonly float _sin;
    private readonly float _cos;

    public Vector2 Position { get; }

    public float RotationDegrees { get; }

    public Vector2 Scale { get; }

    /// <summary>True when the scale mirrors the outline (which reverses polygon winding).</summary>
    public bool Mirrored => Scale.X * Scale.Y < 0;

    /// <summary>A point of the collider's local space in body space.</summary>
    public Vector2 ToBody(Vector2 local)
    {
        var s = local * Scale;
        return new Vector2(s.X * _cos - s.Y * _sin, s.X * _sin + s.Y * _cos) + Position;
    }

    /// <summary>A circle's radius under the collider object's scale (the larger axis wins).</summary>
    public float ScaleRadius(float r) => r * MathF.Max(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));

    public bool Equals(ShapeFrame o) => Position == o.Position && RotationDegrees == o.RotationDegrees && Scale == o.Scale;

    public override bool Equals(object? obj) => obj is ShapeFrame f && Equals(f);

    public override int GetHashCode() => HashCode.Combine(Position, RotationDegrees, Scale);

    public static bool operator ==(ShapeFrame a, ShapeFrame b) => a.Equals(b);

    public static bool operator !=(ShapeFrame a, ShapeFrame b) => !a.Equals(b);
}
