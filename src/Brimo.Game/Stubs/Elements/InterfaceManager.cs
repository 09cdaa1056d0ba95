using Brimo.Runtime.Scenes;

namespace Brimo.Game.Scoring;

/// <summary>Stand-in for the in-level interface while it is being written elsewhere; no behaviour.</summary>
public class InterfaceManager : Component
{
    public static InterfaceManager? sInstance;

    public void PrintLevel() { }

    public void SetIsPaused(bool value) { }

    public void EnableWinScreen(int bubbles, int score, int time, int bonus, float multiplier) { }

    public void EnableGameOverScreen() { }

    public SceneObject? GetFuelCanvas() => null;

    public void Pause(bool pause) { }
}
