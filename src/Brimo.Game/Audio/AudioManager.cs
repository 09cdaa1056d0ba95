using Brimo.Runtime.Audio;
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;
using Brimo.Runtime;

namespace Brimo.Game.Audio;

/// <summary>
/// Switches the two volume groups, all sound and the music, through two parameters of the mixer
/// ("masterVol" and "soundtrackVol", 0 dB on, −80 dB off) and keeps the choices (see
/// <see cref="AudioChoices"/>). One per scene; a second live one removes only its own component.
/// On its first frame it waits for the end of that frame and applies the stored choices once.
/// </summary>
public sealed class AudioManager : Component
{
    public const string MasterParameter = "masterVol";
    public const string SoundtrackParameter = "soundtrackVol";
    public const float OnDecibels = 0f;
    public const float OffDecibels = -80f;

    /// <summary>The live audio manager of the scene; a destroyed one counts as empty.</summary>
    public static AudioManager? sInstance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineLocal<AudioManager?> s_instance = new(null);

    /// <summary>The mixer that exposes the two parameters; the audio system plays through it. Empty: the audio system's own mixer.</summary>
    public AudioMixer? _mixer;

    /// <summary>The stored choices have been applied to the mixer.</summary>
    [Transient] public bool initialized;

    protected override void OnCreated()
    {
        if (sInstance.IsAlive() && sInstance != this)
        {
            Destroy(this);
            return;
        }
        sInstance = this;
        var audio = Engine.GetSystem<AudioSystem>();
        if (audio != null && _mixer != null) audio.Mixer = _mixer;
    }

    protected override void OnFirstFrame()
    {
        if (!initialized) StartRoutine(ApplyStoredChoices());
    }

    private IEnumerator<Wait> ApplyStoredChoices()
    {
        yield return Wait.EndOfFrame;
        SetSoundActive(MixerType.mainAudio, GetIsAudioOn(MixerType.mainAudio));
        SetSoundActive(MixerType.soundTrack, GetIsAudioOn(MixerType.soundTrack));
        initialized = true;
    }

    /// <summary>The mixer the parameters are set on.</summary>
    public AudioMixer? Mixer => _mixer ?? Engine.GetSystem<AudioSystem>()?.Mixer;

    /// <summary>The stored choice: all sound for <see cref="MixerType.mainAudio"/>, the music for <see cref="MixerType.soundTrack"/>, false otherwise.</summary>
    public bool GetIsAudioOn(MixerType mixerType) => AudioChoices.Read(mixerType);

    /// <summary>Sets the group's parameter to 0 dB (on) or −80 dB (off), then stores the choice. A value that is no group sets an empty name, which the mixer ignores, and stores nothing.</summary>
    public void SetSoundActive(MixerType mixerType, bool active)
    {
        Mixer?.SetFloat(ParameterOf(mixerType), active ? OnDecibels : OffDecibels);
        SetIsAudioOn(mixerType, active);
    }

    /// <summary>Stores the choice of <paramref name="mixerType"/>; other values are ignored.</summary>
    public void SetIsAudioOn(MixerType mixerType, bool state) => AudioChoices.Write(mixerType, state);

    /// <summary>The mixer parameter of a group; empty for a value that is no group.</summary>
    public static string ParameterOf(MixerType mixerType) => mixerType switch
    {
        MixerType.mainAudio => MasterParameter,
        MixerType.soundTrack => SoundtrackParameter,
        _ => "",
    };
}
