using Brimo.Game.Audio;
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Menus;

/// <summary>
/// A display-only audio button: a click shows whether all sound is on and writes it to the log,
/// without switching anything. Its images keep what the scene gives them until the first click.
/// </summary>
public sealed class ToggleImage : Component
{
    /// <summary>Shown while all sound is on.</summary>
    public UIImage? _on;

    /// <summary>Shown while all sound is off.</summary>
    public UIImage? off;

    /// <summary>The button; its target graphic follows the image shown.</summary>
    public UIButton? toggleButton;

    protected override void OnFirstFrame() => StartRoutine(WaitForEndOfFrame());

    private static IEnumerator<Wait> WaitForEndOfFrame()
    {
        yield return Wait.EndOfFrame;
    }

    /// <summary>Bound to a button's click.</summary>
    public void Toggle()
    {
        var m = AudioManager.sInstance;
        bool state = m.IsAlive() && m.GetIsAudioOn(MixerType.mainAudio);
        Log.Info("Toggling: " + (state ? "True" : "False"));
        if (_on.IsAlive()) _on.SceneObject.SetActive(state);
        if (off.IsAlive()) off.SceneObject.SetActive(!state);
        if (toggleButton.IsAlive()) toggleButton.TargetGraphic = state ? _on : off;
    }
}
