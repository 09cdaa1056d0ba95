using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>Stand-in for the on-screen arrows while they are being written elsewhere; no behaviour.</summary>
public class OnScreenController : Component
{
    public static OnScreenController? sInstance;

    public void MoveUp(bool move) { }

    public void MoveDown(bool move) { }

    public void MoveLeft(bool move) { }

    public void MoveRight(bool move) { }

    public void Vibrate() { }
}
