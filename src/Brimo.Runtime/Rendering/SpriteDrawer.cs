using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Rendering;

/// <summary>
/// Draws a picture at its object's position, rotation and scale. <see cref="Component.Enabled"/>
/// switches it on and off. Sorted by <see cref="SortingOrder"/> (higher on top), then by depth
/// (farther first), then by creation order.
/// </summary>
public sealed class SpriteDrawer : Component, IColored, IPictured
{
    private string _picture = "";
    private int _pictureId = -1;
    private int _resolvedVersion = -1;

    /// <summary>Name of a picture in the library.</summary>
    [PictureName]
    public string Picture
    {
        get => _picture;
        set
        {
            if (_picture == value) return;
            _picture = value ?? "";
            _resolvedVersion = -1;
        }
    }

    /// <summary>Tint multiplied with the picture; alpha fades it.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Size in world units before the object's scale; (0, 0) uses the picture's own size.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The point of the picture at the object's position, 0..1 from its bottom-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Size in world units including the object's scale (0 when the picture is unknown).</summary>
    public Vector2 WorldSize
    {
        get
        {
            var baseSize = BaseSize();
            var s = SceneObject.LossyScale;
            return new Vector2(MathF.Abs(baseSize.X * s.X), MathF.Abs(baseSize.Y * s.Y));
        }
    }

    private Vector2 BaseSize()
    {
        if (Size != Vector2.Zero) return Size;
        var lib = Engine.GetSystem<RenderSystem>()?.Pictures;
        var pic = lib?.Get(ResolveId(lib));
        return pic?.WorldSize ?? Vector2.Zero;
    }

    internal int ResolveId(PictureLibrary lib)
    {
        if (_resolvedVersion == lib.Version) return _pictureId;
        _pictureId = lib.IdOf(_picture);
        _resolvedVersion = lib.Version;
        if (_pictureId < 0 && _picture.Length > 0) Engine.GetSystem<RenderSystem>()?.WarnUnknownPicture(_picture, SceneObject);
        return _pictureId;
    }

    /// <summary>Drawn with the render system's strong outline while that is switched on (hazards, for players who need them to stand out).</summary>
    public bool Outlined { get; set; }

    internal void Submit(in ViewProjection view, PictureLibrary lib, DrawList list)
    {
        if (!Place(view, lib, out var q)) return;
        ref var quad = ref list.Add();
        quad = q;
        quad.SetColor(Color);
    }

    // The eight directions of the outline's copies, as unit steps.
    private static readonly Vector2[] OutlineSteps =
        [new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f)];

    /// <summary>Eight flat-coloured copies of the picture around it, drawn before it, so that only a rim shows.</summary>
    internal void SubmitOutline(in ViewProjection view, PictureLibrary lib, DrawList list, Rgba colour, float width)
    {
        if (width <= 0 || !Place(view, lib, out var q)) return;
        var c = colour.WithAlpha(colour.A * Color.A);
        foreach (var step in OutlineSteps)
        {
            ref var o = ref list.Add();
            o = q;
            o.Center += step * width;
            o.SetColor(c);
        }
    }

    /// <summary>Where the sprite lands on the screen this frame; false when it is not drawn.</summary>
    private bool Place(in ViewProjection view, PictureLibrary lib, out Quad q)
    {
        q = default;
        if (Color.A <= 0) return false;
        int id = ResolveId(lib);
        var pic = lib.Get(id);
        if (pic == null) return false;
        var o = SceneObject;
        if (!view.Project(o.Position, out var centre, out var ppu)) return false;
        var size = Size != Vector2.Zero ? Size : pic.WorldSize;
        var scale = o.LossyScale;
        var px = new Vector2(size.X * scale.X, size.Y * scale.Y) * ppu;
        bool fx = FlipX ^ (px.X < 0), fy = FlipY ^ (px.Y < 0);
        px = Vector2.Abs(px);
        if (px.X < 0.01f || px.Y < 0.01f) return false;
        float rot = -(o.Rotation - view.CameraRotation);
        if (Pivot.X != 0.5f || Pivot.Y != 0.5f)
        {
            // From the pivot to the centre, in the sprite's own axes (y up), then onto the screen (y down).
            var r = SceneObject.Rotate(new Vector2((0.5f - Pivot.X) * px.X, (0.5f - Pivot.Y) * px.Y), -rot);
            centre += new Vector2(r.X, -r.Y);
        }
        q.Picture = id;
        q.SetWholePicture(fx, fy);
        q.Center = centre;
        q.Size = px;
        q.Rotation = rot;
        return true;
    }

    protected internal override void OnEnabled() => Engine.GetSystem<RenderSystem>()?.Sprites.Add(this);

    protected internal override void OnDisabled() => Engine.GetSystem<RenderSystem>()?.Sprites.Remove(this);
}
