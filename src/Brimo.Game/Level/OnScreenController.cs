using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// The on-screen arrow buttons (mouse and touch): each button sends true when pressed and false
/// when released to one of the four Move operations, which set the matching character's thrust
/// flag. The characters are fetched through the level flow controller on first use and kept.
/// </summary>
public sealed class OnScreenController : Component
{
    /// <summary>The live on-screen controller.</summary>
    public static OnScreenController? sInstance;

    /// <summary>The vertical character's controller, fetched on first use.</summary>
    [Transient] public PlayerController? vertical;

    /// <summary>The horizontal character's controller, fetched on first use.</summary>
    [Transient] public PlayerController? horizontal;

    protected override void OnCreated() => sInstance = this;

    public void MoveUp(bool move) => Vertical()?.ThrustUp(move);

    public void MoveDown(bool move) => Vertical()?.ThrustDown(move);

    public void MoveLeft(bool move) => Horizontal()?.ThrustLeft(move);

    public void MoveRight(bool move) => Horizontal()?.ThrustRight(move);

    /// <summary>Makes the device vibrate once (a short screen shake).</summary>
    public void Vibrate() => Engine.GetSystem<InputSystem>()?.Vibrate();

    private PlayerController? Vertical()
    {
        if (!vertical.IsAlive()) vertical = Pair()?.GetVerticalPlayer();
        return vertical;
    }

    private PlayerController? Horizontal()
    {
        if (!horizontal.IsAlive()) horizontal = Pair()?.GetHorizontalPlayer();
        return horizontal;
    }

    private static PlayerMain? Pair()
    {
        var gm = GameManager.sInstance;
        var root = gm.IsAlive() ? gm.GetPlayer() : null;
        return root.IsAlive() ? root.GetComponent<PlayerMain>() : null;
    }
}
