using Brimo.Runtime.Scenes;
using Brimo.Runtime;

namespace Brimo.Game.Scoring;

/// <summary>
/// Holds the loaded level's balance asset, on the level object beside the flow controller and the
/// timer. One live holder at a time: a second one removes its own component (not its object).
/// </summary>
public sealed class LevelBalancer : Component
{
    /// <summary>The live holder of the loaded level; a destroyed one counts as empty.</summary>
    public static LevelBalancer? sInstance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineLocal<LevelBalancer?> s_instance = new(null);

    /// <summary>The level's balance asset.</summary>
    public LevelBalancerConfig? config;

    protected override void OnCreated()
    {
        if (sInstance.IsAlive() && sInstance != this)
        {
            Destroy(this);
            return;
        }
        sInstance = this;
    }
}
