using Brimo.Runtime.Scenes;

namespace Brimo.Game.Scoring;

/// <summary>A marker that level scenes may carry on their objects; it has no settings and does nothing.</summary>
public sealed class LevelConfig : Component
{
}
