using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>Stand-in for the level flow controller while it is being written elsewhere; no behaviour.</summary>
public class GameManager : Component
{
    public static GameManager? sInstance;

    public bool isPaused;

    public GameStart OnGameStart = new();

    public GameAwaken OnGameAwaken = new();

    private SceneObject? _player;

    public SceneObject? GetPlayer() => _player;

    public void RegisterPlayer(SceneObject player) => _player = player;

    public void Win() { }

    public void GameOver(Vector2 position, bool obstacle) { }

    public void Pause(bool pause) { }
}
