using Brimo.Game.Level;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Elements;

/// <summary>
/// A fan (a trigger area) blowing along its right axis: each character physically inside gets a
/// thrust of <see cref="FanForce"/> every frame, whatever its own thrust axis and even while its
/// controller is frozen. At time scale 0 the thrust is zero (it scales with the frame's duration).
/// </summary>
public class Fan : Component
{
    public float FanForce = 100;

    /// <summary>The horizontal character while it is inside.</summary>
    [Transient] public PlayerController? horizontalPlayer;

    /// <summary>The vertical character while it is inside.</summary>
    [Transient] public PlayerController? verticalPlayer;

    protected override void OnAreaEnter(Collider other) => Track(other, true);

    protected override void OnAreaLeave(Collider other) => Track(other, false);

    private void Track(Collider other, bool inside)
    {
        var gm = GameManager.sInstance;
        if (!gm.IsAlive()) return;
        var pair = gm.GetPlayer()?.GetComponent<PlayerMain>();
        if (pair == null) return;
        var obj = other.SceneObject;
        var h = pair.GetHorizontalPlayer();
        if (h != null && obj == h.SceneObject) horizontalPlayer = inside ? h : null;
        var v = pair.GetVerticalPlayer();
        if (v != null && obj == v.SceneObject) verticalPlayer = inside ? v : null;
    }

    protected override void OnFrame()
    {
        var dir = SceneObject.Right;
        if (horizontalPlayer.IsAlive()) horizontalPlayer.DoThrust(dir, FanForce);
        if (verticalPlayer.IsAlive()) verticalPlayer.DoThrust(dir, FanForce);
    }
}
