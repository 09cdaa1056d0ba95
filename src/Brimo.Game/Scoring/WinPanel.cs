using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Scoring;

/// <summary>The texts and stars of the win panel.</summary>
public sealed class WinPanel : Component
{
    /// <summary>The three stars, first star first.</summary>
    public ImageToggler[] stars = [];

    public UIText? bonus;
    public UIText? bubbles;
    public UIText? time;
    public UIText? multiplier;
    public UIText? total;

    /// <summary>A jingle played each time the panel is shown (not when the HUD first comes up with it, before it hides it).</summary>
    public Brimo.Game.Audio.SoundBox? winSound;

    /// <summary>The panel's title; an assisted run says so there.</summary>
    public UIText? title;

    /// <summary>The title of an assisted win: it counts toward nothing.</summary>
    public const string AssistedTitle = "Assisted run";

    private bool _hiddenOnce;
    private string? _plainTitle;

    /// <summary>Marks the panel for an assisted win (its title and total say so), or shows it plainly.</summary>
    public void SetAssisted(bool assisted)
    {
        if (!title.IsAlive()) return;
        _plainTitle ??= title.Text;
        title.Text = assisted ? AssistedTitle : _plainTitle;
        if (assisted && total.IsAlive()) total.Text += "  (not counted)";
    }

    public bool ShowsAssisted => title.IsAlive() && title.Text == AssistedTitle;

    protected override void OnEnabled()
    {
        if (_hiddenOnce && winSound.IsAlive()) winSound.playSound(0);
    }

    protected override void OnDisabled() => _hiddenOnce = true;

    public void SetBubbles(int n) => Write(bubbles, "+" + HudFormat.Whole(n));

    public void SetBonus(int n) => Write(bonus, "+" + HudFormat.Whole(n));

    public void SetTime(int n) => Write(time, "+" + HudFormat.Whole(n));

    public void SetTotalScore(int n) => Write(total, "Total " + HudFormat.Whole(n));

    public void SetMultiplier(float m) => Write(multiplier, "x" + HudFormat.Number(m));

    /// <summary>Toggles the first <paramref name="count"/> stars to <paramref name="state"/>; the others keep theirs.</summary>
    public void SetStars(bool state, int count)
    {
        int n = Math.Min(count, stars.Length);
        for (int i = 0; i < n; i++)
            if (stars[i].IsAlive()) stars[i].Toggle(state);
    }

    private static void Write(UIText? text, string value)
    {
        if (text.IsAlive()) text.Text = value;
    }
}
