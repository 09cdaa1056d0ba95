using Brimo.Runtime.Scenes;

namespace Brimo.Game.Camera;

/// <summary>A marker for scene data that groups backdrops; it has no settings and does nothing.</summary>
public sealed class ParallaxManager : Component
{
}
