using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>
/// Swaps a cue's settings asset for another one and back, at once (forced) or, unforced, not in
/// the middle of a play. The cue calls <see cref="initialize"/> at each set-up, which takes the
/// cue's present asset as the standard one. The swapping operations are meant for designer-wired
/// events.
/// </summary>
public class SB_SoundModifier : Component
{
    public const string LoadMessage = "load new setting";

    /// <summary>The cue it works on; set by the first <see cref="initialize"/> and kept afterwards.</summary>
    public SoundBox? modifiedSoundBox;

    /// <summary>The cue's settings asset at the last <see cref="initialize"/>.</summary>
    public SoundBoxConfig? standardConfig;

    /// <summary>The asset chosen now.</summary>
    public SoundBoxConfig? currentConfig;

    /// <summary>The chosen asset's volume as last copied.</summary>
    public float volume;

    /// <summary>The chosen asset's pitch as last copied.</summary>
    public float pitch;

    /// <summary>The chosen asset's spatial blend as last copied.</summary>
    public float spatialize3D;

    /// <summary>Called by the cue at each set-up: takes the cue's present asset as the standard one and refreshes.</summary>
    public virtual void initialize(SoundBox _SB)
    {
        if (modifiedSoundBox == null) modifiedSoundBox = _SB;
        standardConfig = modifiedSoundBox.configAsset;
        currentConfig = standardConfig;
        Refresh();
    }

    /// <summary>Chooses <paramref name="_newConfig"/> and loads it at once; the asset already chosen is only refreshed.</summary>
    public void setNewSettings(SoundBoxConfig _newConfig)
    {
        if (_newConfig != currentConfig)
        {
            Log.Info(LoadMessage);
            currentConfig = _newConfig;
            loadNewSettings(true);
            return;
        }
        Refresh();
    }

    /// <summary>
    /// Forced: puts the chosen asset on the cue, which copies it and applies volume, pitch and the
    /// positional settings to its source at once (the clip in play stays until the cue's next load).
    /// Unforced while the cue plays: asks again a third of the sound's length later.
    /// </summary>
    public void loadNewSettings(bool _forceLoad)
    {
        var cue = modifiedSoundBox;
        if (!cue.IsAlive()) return;
        if (_forceLoad)
        {
            cue.configAsset = currentConfig;
            cue.getSettings();
            cue.applySoundSettings();
            return;
        }
        // An unforced swap waits out the play and, once the cue is silent, is dropped: no part of
        // the game asks for one, and applying it later would change a cue nobody asked to change.
        if (cue.isPlaying) StartRoutine(RetryAfter(cue.clipLength / 3f));
    }

    /// <summary>Chooses the standard asset again, then loads it as <see cref="loadNewSettings"/> does.</summary>
    public void resetSBSettings(bool _forceReset)
    {
        currentConfig = standardConfig;
        loadNewSettings(_forceReset);
    }

    private IEnumerator<Wait> RetryAfter(float seconds)
    {
        yield return Wait.ForSeconds(seconds);
        loadNewSettings(false);
    }

    /// <summary>
    /// Draws the chosen asset's random pitch and volume into the asset itself (it is shared, so every
    /// cue that copies it later takes the drawn values as its base), then copies them here.
    /// </summary>
    protected void Refresh()
    {
        var c = currentConfig;
        if (c == null) return;
        if (c.randomizePitch) c.pitch = Random.Range(c.pitchMin, c.pitchMax);
        if (c.randomizeVolume) c.volume = Random.Range(c.volumeMin, c.volumeMax);
        volume = c.volume;
        pitch = c.pitch;
        spatialize3D = c.Slider3D;
    }
}
