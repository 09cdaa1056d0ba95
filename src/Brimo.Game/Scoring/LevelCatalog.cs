using Brimo.Runtime;

namespace Brimo.Game.Scoring;

/// <summary>
/// The scene positions that hold levels, read from the level balance assets at start-up. Until the
/// progress keeper walks the level list itself, the win panel's next-level button uses it to tell
/// the next level from the demo scenes that follow the last level in the scene list.
/// </summary>
public sealed class LevelCatalog : EngineSystem
{
    private readonly HashSet<int> _levels;

    public LevelCatalog(IEnumerable<LevelBalancerConfig> levels) => _levels = levels.Select(l => l.index).ToHashSet();

    public bool IsLevel(int scenePosition) => _levels.Contains(scenePosition);
}
