using Brimo.Game.Scoring;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Menus;

/// <summary>The screen after the last level: the stars and the score of the whole game so far.</summary>
public sealed class CompletionPanel : Component
{
    /// <summary>Shows "12 / 18".</summary>
    public UIText? starsText;

    /// <summary>Shows "Total 245".</summary>
    public UIText? scoreText;

    public void Show(int stars, int maxStars, int score)
    {
        if (starsText.IsAlive()) starsText.Text = HudFormat.Whole(stars) + " / " + HudFormat.Whole(maxStars);
        if (scoreText.IsAlive()) scoreText.Text = "Total " + HudFormat.Whole(score);
        SceneObject.SetActive(true);
    }
}
