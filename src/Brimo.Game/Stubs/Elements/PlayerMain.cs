using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>Stand-in for the pair root while it is being written elsewhere; no behaviour.</summary>
public class PlayerMain : Component
{
    public SceneObject? vertical, horizontal;

    public PlayerController? GetVerticalPlayer() => vertical?.GetComponent<PlayerController>();

    public PlayerController? GetHorizontalPlayer() => horizontal?.GetComponent<PlayerController>();

    public void SetFreezeState(bool state) { }

    public void SetSoundsState(bool state) { }

    public void HandleDeath(SceneObject deadObj) { }

    public void PickupBubble() { }

    public void ResetPlayerSpeed() { }
}
