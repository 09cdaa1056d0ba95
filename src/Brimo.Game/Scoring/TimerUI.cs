using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Scoring;

/// <summary>An optional clock text showing a number of seconds as hours:minutes:seconds.</summary>
public sealed class TimerUI : Component
{
    private TimeSpan t;
    private UIText? timerDisplay;

    protected override void OnCreated() => timerDisplay = GetComponent<UIText>();

    protected override void OnFirstFrame()
    {
        if (timerDisplay.IsAlive()) timerDisplay.Text = " ";
    }

    /// <summary>Shows <paramref name="_secs"/> as "00:01:05" (whole seconds; negative counts as 0).</summary>
    public void setTime(float _secs)
    {
        t = TimeSpan.FromSeconds(float.IsFinite(_secs) && _secs > 0 ? Math.Min(_secs, 359999f) : 0);
        if (timerDisplay.IsAlive()) timerDisplay.Text = Format(t);
    }

    internal static string Format(TimeSpan span) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(int)span.TotalHours:D2}:{span.Minutes:D2}:{span.Seconds:D2}");
}
