using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// The goal zone (a trigger area). It tracks which character is inside; in the first frame tick
/// that finds both inside it shows <see cref="WinEffect"/>, runs the level's win and switches
/// itself off, so the win happens once. Only a character's own collider counts, not colliders on
/// its child objects.
/// </summary>
public class Goal : Component
{
    /// <summary>The horizontal character is inside.</summary>
    [Transient] public bool horizontal;

    /// <summary>The vertical character is inside.</summary>
    [Transient] public bool vertical;

    /// <summary>Activated when the level is won (optional).</summary>
    public SceneObject? WinEffect;

    protected override void OnAreaEnter(Collider other) => Track(other, true);

    protected override void OnAreaLeave(Collider other) => Track(other, false);

    private void Track(Collider other, bool inside)
    {
        var gm = GameManager.sInstance;
        if (!gm.IsAlive()) return;
        var pair = gm.GetPlayer()?.GetComponent<PlayerMain>();
        if (pair == null) return;
        var obj = other.SceneObject;
        var fx = obj.Root.GetComponent<PlayerMainFXController>();
        var h = pair.GetHorizontalPlayer();
        if (h != null && obj == h.SceneObject)
        {
            horizontal = inside;
            fx?.SetHorizontalInGoal(inside);
        }
        var v = pair.GetVerticalPlayer();
        if (v != null && obj == v.SceneObject)
        {
            vertical = inside;
            fx?.SetVerticalInGoal(inside);
        }
    }

    protected override void OnFrame()
    {
        if (!horizontal || !vertical) return;
        GetComponent<Progress.GooglePlayInterface>()?.UnlockAchievement();
        if (WinEffect.IsAlive()) WinEffect.SetActive(true);
        // Off before the win runs: the win deactivates the characters, and a fault inside it must
        // not start it again on every later frame.
        Enabled = false;
        var gm = GameManager.sInstance;
        if (gm.IsAlive()) gm.Win();
    }
}
