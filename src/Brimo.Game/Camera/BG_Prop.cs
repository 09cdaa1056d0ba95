using System.Numerics;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Camera;

/// <summary>
/// A background prop handed out by a <see cref="BG_PropSpawner"/>. Each time it is switched on it
/// may vary its colour and size, and it switches itself off (freeing the copy) once a check finds
/// it outside the backdrop area: 4 s after being switched on, 1 s after leaving the area, and every
/// 3 s while inside. Pending checks are independent: each acts on its own when it comes due.
/// <para>A prop is only seen: it has no collider and tests itself against its spawner's backdrop
/// area each frame. Props come and go as the camera travels, which hangs on the window's shape, and
/// a body switched in and out of the physics world would change how the world steps the pair.</para>
/// </summary>
public sealed class BG_Prop : Component
{
    /// <summary>Whether the prop is inside the backdrop area.</summary>
    [Transient]
    public bool insideBGArea;

    /// <summary>Vary colour and size each time the prop is switched on.</summary>
    public bool randomizeSettings;

    /// <summary>The colour range (red is kept as the picture has it). Defaults opaque white.</summary>
    public Rgba minColor = Rgba.White, maxColor = Rgba.White;

    /// <summary>The prop's reach from its centre, world units at a scale of 1, for the test against the area.</summary>
    public float radius = 0.5f;

    /// <summary>The backdrop area of the spawner the prop belongs to; taken when switched on.</summary>
    [Transient]
    public Collider? backgroundArea;

    /// <summary>The prop's own scale before variation (z unused); zero until taken.</summary>
    [Transient]
    public Vector3 standardScale;

    /// <summary>Range of the size factor. Defaults 0.95 and 1.15.</summary>
    public float minScaleMP = 0.95f, maxScaleMP = 1.15f;

    /// <summary>The scale given at the last variation.</summary>
    [Transient]
    public Vector3 newScale;

    // Bound once the prop exists: props come and go all through a level.
    protected override void OnCreated() => PrepareInvoke(nameof(CheckInsideAreaDelay));

    protected override void OnEnabled()
    {
        insideBGArea = false;
        var spawner = GetComponentInParent<BG_PropSpawner>();
        backgroundArea = spawner?.backgroundArea;
        if (standardScale == Vector3.Zero) standardScale = CurrentScale();
        if (randomizeSettings) Randomize();
        Invoke(nameof(CheckInsideAreaDelay), 4f);
    }

    protected override void OnFirstFrame() => standardScale = CurrentScale();

    /// <summary>New colour (green, blue and alpha within the range; red unchanged) and a new size around <see cref="standardScale"/>.</summary>
    public void Randomize()
    {
        var sprite = GetComponent<SpriteDrawer>() ?? GetComponentInChildren<SpriteDrawer>(includeInactive: true);
        if (sprite != null)
        {
            var c = sprite.Color;
            sprite.Color = new Rgba(
                c.R,
                ViewRandom.Range(minColor.G, maxColor.G),
                ViewRandom.Range(minColor.B, maxColor.B),
                ViewRandom.Range(minColor.A, maxColor.A));
        }
        newScale = standardScale;
        newScale.X = ViewRandom.Range(minScaleMP * standardScale.X, maxScaleMP * standardScale.X);
        newScale.Y = ViewRandom.Range(minScaleMP * standardScale.Y, maxScaleMP * standardScale.Y);
        SceneObject.LocalScale = new Vector2(newScale.X, newScale.Y);
    }

    protected override void OnFrame()
    {
        bool inside = OverlapsArea();
        if (insideBGArea && !inside) Invoke(nameof(CheckInsideAreaDelay), 1f);
        insideBGArea = inside;
    }

    /// <summary>Whether the prop's circle touches the backdrop area's box (an area without the backdrop does not count).</summary>
    private bool OverlapsArea()
    {
        var area = backgroundArea;
        if (!area.IsAlive() || !area.Enabled || !area.SceneObject.ActiveInHierarchy || area.GetComponent<BackgroundParallax>() == null) return false;
        var box = area.Bounds;
        var scale = SceneObject.LossyScale;
        float r = radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var p = SceneObject.Position2D;
        var nearest = Vector2.Clamp(p, box.Min, box.Max);
        return Vector2.DistanceSquared(p, nearest) <= r * r;
    }

    /// <summary>Frees the copy when it is outside the backdrop area; otherwise looks again 3 s later.</summary>
    public void CheckInsideAreaDelay()
    {
        if (insideBGArea) Invoke(nameof(CheckInsideAreaDelay), 3f);
        else SceneObject.SetActive(false);
    }

    private Vector3 CurrentScale()
    {
        var s = SceneObject.LocalScale;
        return new Vector3(s.X, s.Y, 1f);
    }
}
