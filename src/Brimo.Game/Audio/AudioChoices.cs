namespace Brimo.Game.Audio;

/// <summary>
/// Where the player's two audio choices are kept: all sound on or off, music on or off (both on
/// in a new game). This is the one place the audio manager reads and writes them. Until the
/// save file holds them they live in memory for the run; pointed at the save record, a write
/// must also write the save file at once, because a choice made in the menu and the window
/// closed before any level ends would otherwise be lost.
/// </summary>
public static class AudioChoices
{
    private static bool s_isAudioOn = true;
    private static bool s_isSoundtrackOn = true;

    /// <summary>The stored choice of <paramref name="mixerType"/>; false for a value that is no group.</summary>
    public static bool Read(MixerType mixerType) => mixerType switch
    {
        MixerType.mainAudio => s_isAudioOn,
        MixerType.soundTrack => s_isSoundtrackOn,
        _ => false,
    };

    /// <summary>Stores the choice of <paramref name="mixerType"/>; a value that is no group is ignored.</summary>
    public static void Write(MixerType mixerType, bool state)
    {
        switch (mixerType)
        {
            case MixerType.mainAudio: s_isAudioOn = state; break;
            case MixerType.soundTrack: s_isSoundtrackOn = state; break;
            default: return;
        }
    }

    /// <summary>Both choices back to on, as in a new game (tests and a wiped save).</summary>
    public static void Reset()
    {
        s_isAudioOn = true;
        s_isSoundtrackOn = true;
    }
}
