using Brimo.Runtime.Data;

namespace Brimo.Game.Scoring;

/// <summary>
/// The balance of one level, one asset per level: its title, its time
/// budget, what bubbles give and ad bubbles take, the two bonuses, the multiplier brackets and the
/// star thresholds. Read by the timer, the score keeper and the HUD; nothing writes it at run time.
/// </summary>
public sealed class LevelBalancerConfig : SettingsAsset
{
    /// <summary>Level number: the save file's key and the position of the level's scene in the scene list.</summary>
    public int index;

    /// <summary>Points for finishing without watching an ad, when the level holds ad bubbles.</summary>
    public int adBonus = 15;

    /// <summary>Points for collecting every time bubble of the level.</summary>
    public int allBubblesBonus = 5;

    /// <summary>Seconds given back for each time bubble collected.</summary>
    public int addTimePerBubble = 3;

    /// <summary>Seconds taken for each used-up ad bubble touched and each ad that fails to show.</summary>
    public int minusTimePerAdBubble = 1;

    /// <summary>The level's time budget in seconds; the time left never exceeds it.</summary>
    public int maxTime = 60;

    /// <summary>Score multiplier by the share of the budget used, read in array order (ascending bounds, the last one 100).</summary>
    public MultiplierSettings[] multiplierBrackets =
    [
        new(20, 1.3f),
        new(30, 1.2f),
        new(35, 1.1f),
        new(100, 1.0f),
    ];

    /// <summary>Lowest final score worth 3 stars.</summary>
    public int scoreFor3Stars = 50;

    /// <summary>Lowest final score worth 2 stars.</summary>
    public int scoreFor2Stars = 20;

    /// <summary>Lowest final score worth 1 star.</summary>
    public int scoreFor1Stars = 5;

    /// <summary>Ad bubbles placed in the level; only whether it is above 0 matters.</summary>
    public int adCount = 5;

    /// <summary>Time bubbles placed in the level; collecting at least this many is "all bubbles".</summary>
    public int bubbleCount = 5;

    /// <summary>The level's display title, shown on its slot and by the HUD at the start ("First Flight"); empty shows the scene's name.</summary>
    public string title = "";

    /// <summary>Picture of the level in the level selection (a picture name; empty for none).</summary>
    public string icon = "";

    public override void Validate(Action<string, string> errors)
    {
        // The share of time used is divided by the budget.
        if (maxTime <= 0) errors(nameof(maxTime), $"the time budget must be at least 1 second, got {maxTime}");
        if (multiplierBrackets == null)
        {
            errors(nameof(multiplierBrackets), "must be an array (it may be empty)");
            return;
        }
        for (int i = 0; i < multiplierBrackets.Length; i++)
            if (multiplierBrackets[i] == null) errors($"{nameof(multiplierBrackets)}[{i}]", "a bracket cannot be null");
    }
}
