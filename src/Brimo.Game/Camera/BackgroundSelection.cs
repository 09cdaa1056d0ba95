using Brimo.Runtime.Scenes;

namespace Brimo.Game.Camera;

/// <summary>
/// Picks which of several alternative backdrops is shown: all are hidden, then one entry drawn
/// from the first count − 1 is shown (so the last entry is only ever shown when it is the only
/// one). With <see cref="random"/> off all stay hidden.
/// </summary>
public sealed class BackgroundSelection : Component
{
    /// <summary>The alternative backdrops.</summary>
    public List<SceneObject?> backgrounds = new();

    public bool random = true;

    protected override void OnFirstFrame() => NewBackground();

    public void NewBackground()
    {
        if (backgrounds == null || backgrounds.Count == 0) return;
        for (int i = 0; i < backgrounds.Count; i++)
        {
            var b = backgrounds[i];
            if (b.IsAlive()) b.SetActive(false);
        }
        if (!random) return;
        var chosen = backgrounds[ViewRandom.Range(0, backgrounds.Count - 1)];
        if (chosen.IsAlive()) chosen.SetActive(true);
    }
}
