using Brimo.Runtime.Scenes;

namespace Brimo.Game.Lifecycle;

/// <summary>
/// Fills the scene's pools on its first frame and forgets their copies when it is disabled (its
/// scene unloading, say), so that an asset that outlives the scene never hands out a copy of a
/// scene that is gone.
/// </summary>
public sealed class PoolsManager : Component
{
    /// <summary>The pools to fill, in this order.</summary>
    public List<Pool?> pools = new();

    protected override void OnFirstFrame() => initialize();

    /// <summary>Initialises every pool in list order.</summary>
    public void initialize()
    {
        for (int i = 0; i < pools.Count; i++) pools[i]?.initialize();
    }

    protected override void OnDisabled()
    {
        for (int i = 0; i < pools.Count; i++) pools[i]?.ClearPool();
    }
}
