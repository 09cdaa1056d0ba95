using Brimo.Runtime.Data;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>
/// A preference rule shared by several cues (through their <see cref="SoundBoxConfig.preferenceModifier"/>):
/// only one of them sounds at a time, and a cue of strictly higher priority cuts the holder off.
/// The fields are working state that the cues write at run time; the asset lives as long as the game.
/// </summary>
public class SB_SoundPreferenceModule : SettingsAsset
{
    /// <summary>Priority of the cue that holds the rule; −1 when nobody has held it since the last reset.</summary>
    public int currentPlayingIndex = -1;

    /// <summary>The rule is held.</summary>
    public bool isPlaying;

    /// <summary>The cue that holds (or last held) the rule.</summary>
    [Transient]
    public SoundBox? currentPlayingSB;

    /// <summary>Frees the rule for every cue that uses it; each of those cues calls it at its own set-up.</summary>
    public virtual void initialize()
    {
        currentPlayingIndex = -1;
        isPlaying = false;
    }

    /// <summary>
    /// Asked by <paramref name="_sb"/> when a play of it is about to sound, with its priority.
    /// True lets it play (and gives it the rule); <paramref name="_length"/> is not used.
    /// </summary>
    public virtual bool checkAudioPreference(int _preferenceIndex, float _length, SoundBox _sb)
    {
        if (!isPlaying)
        {
            currentPlayingSB = _sb;
            currentPlayingIndex = _preferenceIndex;
            isPlaying = true;
            return true;
        }
        // The same priority as the holder does not cut it off.
        if (currentPlayingIndex >= _preferenceIndex) return false;
        currentPlayingIndex = _preferenceIndex;
        var previous = currentPlayingSB;
        if (previous.IsAlive()) previous.stopAllSources();
        currentPlayingSB = _sb;
        return true;
    }

    /// <summary>Called by a cue at the end of each of its plays, whichever cue holds the rule.</summary>
    public virtual void finishPlaying() => isPlaying = false;
}
