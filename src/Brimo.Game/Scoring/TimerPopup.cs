using Brimo.Runtime.Animation;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Scoring;

/// <summary>
/// The small popup for time given back (" + 6") and taken away (" - 1"). Amounts add up while the
/// popup plays; once its animation is back in its resting state the popup resets itself.
/// </summary>
public sealed class TimerPopup : Component
{
    public const string PlusTrigger = "PlusTime";
    public const string MinusTrigger = "MinusTime";

    private Animator? anim;

    public UIText? plusTime;

    private int timeAdded;

    public UIText? minusTime;

    private int timeRemoved;

    // A trigger was fired and the animation has not left its resting state yet / has left it.
    private bool _started;
    private bool _playing;

    public int TimeAdded => timeAdded;

    public int TimeRemoved => timeRemoved;

    protected override void OnFirstFrame() => anim = GetComponent<Animator>();

    public void PlusTimeFX(int amount)
    {
        Show(minusTime, false);
        Show(plusTime, true);
        timeAdded += amount;
        if (plusTime.IsAlive()) plusTime.Text = HudFormat.Plus(timeAdded);
        Fire(PlusTrigger);
    }

    public void MinusTimeFX(int amount)
    {
        Show(plusTime, false);
        Show(minusTime, true);
        timeRemoved += amount;
        if (minusTime.IsAlive()) minusTime.Text = HudFormat.Minus(timeRemoved);
        Fire(MinusTrigger);
    }

    /// <summary>Both counters back to 0, both texts to "0" and hidden, both triggers reset.</summary>
    public void ResetPlusMinus()
    {
        var a = Anim();
        a?.ResetTrigger(PlusTrigger);
        a?.ResetTrigger(MinusTrigger);
        timeAdded = 0;
        timeRemoved = 0;
        if (plusTime.IsAlive()) plusTime.Text = "0";
        if (minusTime.IsAlive()) minusTime.Text = "0";
        Show(plusTime, false);
        Show(minusTime, false);
        _started = _playing = false;
    }

    protected override void OnFrame()
    {
        if (!_started && !_playing) return;
        var a = Anim();
        if (a == null || a.Machine == null || !a.IsActiveAndEnabled) return;
        bool resting = !a.IsInTransition && a.IsInState(RestingState(a.Machine));
        if (!resting)
        {
            _playing = true;
            _started = false;
        }
        else if (_playing)
        {
            ResetPlusMinus();
        }
    }

    private void Fire(string trigger)
    {
        Anim()?.SetTrigger(trigger);
        _started = true;
    }

    private static string RestingState(AnimationMachine m) =>
        !string.IsNullOrEmpty(m.DefaultState) ? m.DefaultState : m.States.Count > 0 ? m.States[0].Name : "";

    private Animator? Anim()
    {
        if (!anim.IsAlive()) anim = GetComponent<Animator>();
        return anim;
    }

    private static void Show(UIText? text, bool on)
    {
        if (text.IsAlive()) text.SceneObject.SetActive(on);
    }
}
