using Brimo.Runtime.Scenes;

namespace Brimo.Game.Scoring;

/// <summary>Stand-in for the score keeper while its own branch is built; every member does nothing.</summary>
public class ScoreManager : Component
{
    public static ScoreManager? sInstance;

    public void HandleScore() { }

    public void HandleMultiplier(float timePercentage) { }

    public int CurrentTotalScore { get; }

    public int GetStars() => 0;

    public int Bubbles { get; set; }

    public int MinusAdBubble { get; set; }

    public int Ad { get; set; }

    public int Bonus { get; }

    public float CurrentMultiplier { get; }
}
