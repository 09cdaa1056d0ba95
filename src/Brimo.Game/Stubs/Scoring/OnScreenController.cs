using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

// Stand-in with the agreed signature; the thrust controller's on-screen arrows replace it.
public sealed class OnScreenController : Component
{
    public static OnScreenController? sInstance;

    public void MoveUp(bool move)
    {
    }

    public void MoveDown(bool move)
    {
    }

    public void MoveLeft(bool move)
    {
    }

    public void MoveRight(bool move)
    {
    }

    public void Vibrate()
    {
    }
}
