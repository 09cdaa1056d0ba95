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

    /// <summary>The prop's own scale before variation (z unused); zero until taken.</summary>
    [Transient]
    public Vector3 standardScale;

    /// <summary>Range of the size factor. Defaults 0.95 and 1.15.</summary>
    public float minScaleMP = 0.95f, maxScaleMP = 1.15f;

    /// <summary>The scale given at the last variation.</summary>
    [Transient]
    public Vector3 newScale;

    protected override void OnEnabled()
    {
        insideBGArea = false;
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
                Random.Range(minColor.G, maxColor.G),
                Random.Range(minColor.B, maxColor.B),
                Random.Range(minColor.A, maxColor.A));
        }
        newScale = standardScale;
        newScale.X = Random.Range(minScaleMP * standardScale.X, maxScaleMP * standardScale.X);
        newScale.Y = Random.Range(minScaleMP * standardScale.Y, maxScaleMP * standardScale.Y);
        SceneObject.LocalScale = new Vector2(newScale.X, newScale.Y);
    }

    protected override void OnAreaEnter(Collider other)
    {
        if (other.GetComponent<BackgroundParallax>() != null) insideBGArea = true;
    }

    protected override void OnAreaLeave(Collider other)
    {
        if (other.GetComponent<BackgroundParallax>() == null) return;
        insideBGArea = false;
        Invoke(nameof(CheckInsideAreaDelay), 1f);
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
