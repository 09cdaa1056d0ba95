using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Rendering;

/// <summary>
/// Draws a polyline through its points with a width in world units. <see cref="Component.Enabled"/>
/// switches it on and off. Points are world positions unless <see cref="UseWorldSpace"/> is off,
/// in which case they are in the object's local space.
/// </summary>
public sealed class LineDrawer : Component
{
    private Vector3[] _points = [];
    private int _count;

    /// <summary>The points as a designer setting; setting it copies the array.</summary>
    public Vector3[] Points
    {
        get
        {
            var a = new Vector3[_count];
            Array.Copy(_points, a, _count);
            return a;
        }
        set => SetPositions(value ?? []);
    }

    /// <summary>Width in world units.</summary>
    public float Width { get; set; } = 0.1f;

    public Rgba Color { get; set; } = Rgba.White;

    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Round joints and ends (a dot at every point).</summary>
    public bool RoundCaps { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Number of points; growing it keeps the existing ones and adds points at the origin.</summary>
    [Transient]
    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            EnsureCapacity(value);
            for (int i = _count; i < value; i++) _points[i] = default;
            _count = value;
        }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : default;

    /// <summary>Sets one point; an index past the end is ignored.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)_count) _points[index] = position;
    }

    /// <summary>Replaces every point (the array is copied; a reused buffer allocates nothing).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(_points);
        _count = positions.Length;
    }

    private void EnsureCapacity(int n)
    {
        if (_points.Length < n) Array.Resize(ref _points, Math.Max(n, _points.Length * 2));
    }

    private Vector3 WorldPoint(int i)
    {
        var p = _points[i];
        if (UseWorldSpace) return p;
        var xy = SceneObject.TransformPoint(new Vector2(p.X, p.Y));
        return new Vector3(xy.X, xy.Y, SceneObject.Position.Z + p.Z);
    }

    /// <summary>Mean depth of the points, for sorting.</summary>
    internal float Depth()
    {
        if (_count == 0) return SceneObject.Position.Z;
        float z = 0;
        for (int i = 0; i < _count; i++) z += WorldPoint(i).Z;
        return z / _count;
    }

    internal void Submit(in ViewProjection view, int whiteId, int circleId, DrawList list)
    {
        if (_count < 2 || Color.A <= 0 || Width <= 0) return;
        int segments = Loop && _count > 2 ? _count : _count - 1;
        for (int s = 0; s < segments; s++)
        {
            var a = WorldPoint(s);
            var b = WorldPoint((s + 1) % _count);
            if (!view.Project(a, out var sa, out var ppa) || !view.Project(b, out var sb, out var ppb)) continue;
            var d = sb - sa;
            float len = d.Length();
            float w = Width * (ppa + ppb) * 0.5f;
            if (len > 0.001f)
            {
                ref var q = ref list.Add();
                q.Picture = whiteId;
                q.SetWholePicture();
                q.Center = (sa + sb) * 0.5f;
                q.Size = new Vector2(len, w);
                q.Rotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
                q.SetColor(Color);
            }
        }
        if (!RoundCaps || circleId < 0) return;
        for (int i = 0; i < _count; i++)
        {
            if (!view.Project(WorldPoint(i), out var sp, out var ppu)) continue;
            float w = Width * ppu;
            ref var q = ref list.Add();
            q.Picture = circleId;
            q.SetWholePicture();
            q.Center = sp;
            q.Size = new Vector2(w, w);
            q.SetColor(Color);
        }
    }

    protected internal override void OnEnabled() => Engine.GetSystem<RenderSystem>()?.Lines.Add(this);

    protected internal override void OnDisabled() => Engine.GetSystem<RenderSystem>()?.Lines.Remove(this);
}
