using Brimo.Runtime.Scenes;

namespace Brimo.Game.Camera;

/// <summary>One layer of a parallax backdrop.</summary>
public sealed class ParallaxLayer
{
    /// <summary>The layer's object; an entry without one is skipped.</summary>
    public SceneObject? layer;

    /// <summary>Depth factor: replaced at start-up by the layer's z distance from the backdrop root (world units).</summary>
    public float parallaxScale;

    /// <summary>Fraction per second of its per-tick offset that the layer moves (limited to a whole offset per tick). Default 0.3.</summary>
    public float scrollSpeed = 0.3f;

    /// <summary>Working values: the layer's offset this tick, world units.</summary>
    public float parallax_X, parallax_Y;
}
