using Brimo.Runtime.Scenes;

namespace Brimo.Game.Scoring;

/// <summary>Stand-in for the level timer while its own branch is built; every member does nothing.</summary>
public class TimerHandler : Component
{
    public static TimerHandler? sInstance;

    public void Initialize() { }

    public void StopTimer() { }

    public void SetIsPaused(bool isPaused) { }

    public void AddTime(int amount) { }

    public void DecreseTime(int amount) { }

    public int TimeLeft { get; }

    public int TotalTime { get; }

    public float TimePercentage { get; }
}
