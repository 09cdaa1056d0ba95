using Brimo.Game.Audio;
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Menus;

/// <summary>
/// One on/off button for one mixer group (all sound, or the music): it shows its on or its off
/// image and switches the group through the live <see cref="AudioManager"/>, which keeps the
/// choice. It holds no state of its own: at the end of its first frame it shows the stored state
/// (applying it to the mixer once more), and a click shows and applies the opposite.
/// </summary>
public sealed class UIAudioController : Component
{
    /// <summary>Shown while the group is on.</summary>
    public UIImage? on;

    /// <summary>Shown while the group is off.</summary>
    public UIImage? off;

    /// <summary>The button; its target graphic follows the image shown.</summary>
    public UIButton? toggleButton;

    /// <summary>The group this button switches.</summary>
    public MixerType mixerType;

    protected override void OnFirstFrame() => StartRoutine(ShowStoredState());

    private IEnumerator<Wait> ShowStoredState()
    {
        yield return Wait.EndOfFrame;
        if (Manager is { } m) ToggleTo(m.GetIsAudioOn(mixerType));
    }

    /// <summary>Bound to the button's click: switches the group to the opposite of its stored state.</summary>
    public void Toggle()
    {
        if (Manager is { } m) ToggleTo(!m.GetIsAudioOn(mixerType));
    }

    /// <summary>True switches the group on, false off, and stores the choice.</summary>
    public void MuteSound(bool mute) => Manager?.SetSoundActive(mixerType, mute);

    private void ToggleTo(bool to)
    {
        if (on.IsAlive()) on.SceneObject.SetActive(to);
        if (off.IsAlive()) off.SceneObject.SetActive(!to);
        if (toggleButton.IsAlive()) toggleButton.TargetGraphic = to ? on : off;
        MuteSound(to);
    }

    private static AudioManager? Manager => AudioManager.sInstance.IsAlive() ? AudioManager.sInstance : null;
}
