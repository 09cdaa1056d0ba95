using System.Numerics;

namespace Brimo.Runtime.Rendering;

/// <summary>
/// A camera's mapping between the world and the screen for one frame. The camera looks along +z;
/// a point's depth is its z minus the camera's z. Screen pixels have their origin at the top-left
/// with y down; world y is up.
/// </summary>
public readonly struct ViewProjection
{
    private readonly Vector2 _eye;
    private readonly float _eyeZ;
    private readonly float _sin, _cos;
    private readonly float _halfW, _halfH;
    private readonly bool _ortho;
    private readonly float _unitsAtDepthOne; // perspective: half-height in world units at depth 1
    private readonly float _orthoPixelsPerUnit;
    private readonly float _near, _far;

    public ViewProjection(Vector3 eye, float rotationDegrees, int width, int height, bool orthographic, float fieldOfView, float orthographicSize, float near, float far)
    {
        _eye = new Vector2(eye.X, eye.Y);
        _eyeZ = eye.Z;
        (_sin, _cos) = MathF.SinCos(-rotationDegrees * MathF.PI / 180f);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _halfW = Width * 0.5f;
        _halfH = Height * 0.5f;
        _ortho = orthographic;
        _unitsAtDepthOne = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        _orthoPixelsPerUnit = _halfH / MathF.Max(orthographicSize, 1e-4f);
        _near = near;
        _far = far;
        CameraRotation = rotationDegrees;
    }

    public int Width { get; }

    public int Height { get; }

    public float CameraRotation { get; }

    /// <summary>Screen pixels per world unit at <paramref name="depth"/> (0 when it is behind the near plane).</summary>
    public float PixelsPerUnit(float depth)
    {
        if (_ortho) return _orthoPixelsPerUnit;
        if (depth < _near) return 0;
        return _halfH / (depth * _unitsAtDepthOne);
    }

    /// <summary>Projects a world point; false when it lies outside the near and far planes.</summary>
    public bool Project(Vector3 world, out Vector2 screen, out float pixelsPerUnit)
    {
        float depth = world.Z - _eyeZ;
        if (depth < _near || depth > _far)
        {
            screen = default;
            pixelsPerUnit = 0;
            return false;
        }
        pixelsPerUnit = PixelsPerUnit(depth);
        float dx = world.X - _eye.X, dy = world.Y - _eye.Y;
        float rx = dx * _cos - dy * _sin, ry = dx * _sin + dy * _cos;
        screen = new Vector2(_halfW + rx * pixelsPerUnit, _halfH - ry * pixelsPerUnit);
        return true;
    }

    /// <summary>Projects without clipping (a point behind the camera projects as if mirrored in front); <paramref name="depth"/> is its signed depth.</summary>
    public Vector2 ProjectUnclipped(Vector3 world, out float depth)
    {
        depth = world.Z - _eyeZ;
        float ppu = _ortho ? _orthoPixelsPerUnit : _halfH / (MathF.Max(MathF.Abs(depth), 1e-4f) * _unitsAtDepthOne);
        float dx = world.X - _eye.X, dy = world.Y - _eye.Y;
        float rx = dx * _cos - dy * _sin, ry = dx * _sin + dy * _cos;
        return new Vector2(_halfW + rx * ppu, _halfH - ry * ppu);
    }

    /// <summary>The world point under a screen pixel at <paramref name="depth"/> world units in front of the camera.</summary>
    public Vector3 Unproject(Vector2 screen, float depth)
    {
        float ppu = _ortho ? _orthoPixelsPerUnit : _halfH / (MathF.Max(depth, 1e-4f) * _unitsAtDepthOne);
        float rx = (screen.X - _halfW) / ppu, ry = (_halfH - screen.Y) / ppu;
        // Inverse rotation: rotate by +camera rotation.
        float dx = rx * _cos + ry * _sin, dy = -rx * _sin + ry * _cos;
        return new Vector3(_eye.X + dx, _eye.Y + dy, _eyeZ + depth);
    }
}
