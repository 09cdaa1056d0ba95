using Brimo.Runtime.Scenes;

namespace Brimo.Game.Scoring;

/// <summary>Stand-in for the score keeper while it is being written elsewhere; no behaviour.</summary>
public class ScoreManager : Component
{
    public static ScoreManager? sInstance;

    public int CurrentTotalScore { get; }

    public int Bubbles { get; set; }

    public int MinusAdBubble { get; set; }

    public int Ad { get; set; }

    public int Bonus { get; }

    public float CurrentMultiplier { get; }

    public void HandleScore() { }

    public void HandleMultiplier(float timePercentage) { }

    public int GetStars() => 0;
}
