/*
 * Lets level code compile and call a flow controller that does nothing: a registered player is not
 * kept, so GetPlayer returns null even after RegisterPlayer.
 */
using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

// Stand-in with the agreed signature; the level flow controller replaces it.
public sealed class GameManager : Component
{
    public static GameManager? sInstance;
    public bool isPaused;
    public GameStart OnGameStart = new();
    public GameAwaken OnGameAwaken = new();

    public SceneObject? GetPlayer() => null;

    public void RegisterPlayer(SceneObject player)
    {
    }

    public void Win()
    {
    }

    public void GameOver(Vector2 position, bool obstacle)
    {
    }

    /// <summary>
    /// Leaves isPaused as it was.
    /// </summary>
    public void Pause(bool pause)
    {
    }
}
