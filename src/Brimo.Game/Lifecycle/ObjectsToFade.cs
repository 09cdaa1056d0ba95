using Brimo.Runtime.Rendering;

namespace Brimo.Game.Lifecycle;

/// <summary>One drawer of a several-drawer fade and its colour captured at set-up (its alpha follows the fade).</summary>
public sealed class ObjectsToFade
{
    public SpriteDrawer? render;

    public Rgba fadeColor = Rgba.White;
}
