using Brimo.Runtime.Audio;
using Brimo.Runtime.Data;

namespace Brimo.Game.Audio;

/// <summary>
/// The sound settings of one or more cues (<see cref="SoundBox"/>), shared by reference: the clips
/// to pick from and the ranges that volume, pitch and delays are drawn from. A cue copies these
/// values into its own fields when it reads the asset; the clip list is shared, not copied.
/// Times are seconds of game time; volumes 0 to 1; pitch is a speed factor (1 normal, its sign ignored).
/// </summary>
public sealed class SoundBoxConfig : SettingsAsset
{
    /// <summary>When the cue starts by itself. Default <see cref="SB_StartMode.methodOnly"/>.</summary>
    public SB_StartMode startMode = SB_StartMode.methodOnly;

    /// <summary>Lower bound of a random start delay, s. Default 0.</summary>
    public float startDelayMin;

    /// <summary>Upper bound of a random start delay, s. Default 0.</summary>
    public float startDelayMax;

    /// <summary>Fixed start delay, s, used when <see cref="randomizeStartDelay"/> is off. Default 0. Applies only when the cue starts by itself.</summary>
    public float startDelay;

    /// <summary>Draw the start delay between its bounds. Default false.</summary>
    public bool randomizeStartDelay;

    /// <summary>Plays may overlap: a new play does not wait for the last one to end. Default false.</summary>
    public bool playMultipleSounds;

    /// <summary>The clips one is picked from at random (names in data). Default empty: the cue never plays.</summary>
    public List<AudioClip> clipsList = new();

    /// <summary>A preference rule shared with other cues, so only one of them sounds at a time. Default none.</summary>
    public SB_SoundPreferenceModule? preferenceModifier;

    /// <summary>This cue's priority under <see cref="preferenceModifier"/>; higher wins. Default 0.</summary>
    public int preferenceIndex;

    /// <summary>Repeat after each play. Default false.</summary>
    public bool loop;

    /// <summary>Pick a new clip for each repeat. Default false.</summary>
    public bool randomizeClipsOnLoop;

    /// <summary>Draw the loop delay between its bounds. Default false.</summary>
    public bool randomizeLoopDelay;

    /// <summary>Lower bound of the loop delay, s. Default 0.</summary>
    public float loopDelayMin;

    /// <summary>Upper bound of the loop delay, s. Default 0.</summary>
    public float loopDelayMax;

    /// <summary>Fixed pause between two plays of a loop, s. Default 0 (the repeat still waits one frame).</summary>
    public float loopDelay;

    /// <summary>Draw the volume between its bounds at every load. Default false.</summary>
    public bool randomizeVolume;

    /// <summary>Keep drawing the volume once the cue has repeated. Default false.</summary>
    public bool randomizeVolumeOnLoop;

    /// <summary>Upper volume bound, 0 to 1; also used by <see cref="SoundBox.changeVolume"/>. Default 0. (Stored before the lower bound.)</summary>
    public float volumeMax;

    /// <summary>Lower volume bound, 0 to 1. Default 0.</summary>
    public float volumeMin;

    /// <summary>Fixed volume, 0 to 1. Default 1.</summary>
    public float volume = 1f;

    /// <summary>Draw the pitch between its bounds at every load. Default false.</summary>
    public bool randomizePitch;

    /// <summary>Keep drawing the pitch once the cue has repeated. Default false.</summary>
    public bool randomizePitchOnLoop;

    /// <summary>Lower pitch bound. Default 0.</summary>
    public float pitchMin;

    /// <summary>Upper pitch bound. Default 0.</summary>
    public float pitchMax;

    /// <summary>Fixed pitch. Default 1.</summary>
    public float pitch = 1f;

    /// <summary>Positional sound: the source is marked spatial and pans with <see cref="Slider3D"/>. Default true.</summary>
    public bool is3DSound = true;

    /// <summary>Spatial blend, 0 (flat) to 1 (fully positional). Default 1.</summary>
    public float Slider3D = 1f;

    public override void Validate(Action<string, string> errors)
    {
        for (int i = 0; i < clipsList.Count; i++)
            if (clipsList[i] == null) errors($"clipsList[{i}]", "is empty; name a clip");
        NotNegative(errors, nameof(startDelayMin), startDelayMin);
        NotNegative(errors, nameof(startDelayMax), startDelayMax);
        NotNegative(errors, nameof(startDelay), startDelay);
        NotNegative(errors, nameof(loopDelayMin), loopDelayMin);
        NotNegative(errors, nameof(loopDelayMax), loopDelayMax);
        NotNegative(errors, nameof(loopDelay), loopDelay);
        Fraction(errors, nameof(volumeMax), volumeMax);
        Fraction(errors, nameof(volumeMin), volumeMin);
        Fraction(errors, nameof(volume), volume);
        Fraction(errors, nameof(Slider3D), Slider3D);
        // A pitch of 0 holds the sound: the play would never end.
        if (pitch == 0) errors(nameof(pitch), "is 0, which holds the sound forever; use 1 for normal speed");
        if (randomizePitch && pitchMin * pitchMax <= 0)
            errors(nameof(pitchMin), $"the pitch range {pitchMin} to {pitchMax} reaches 0, which holds the sound forever");
    }

    private static void NotNegative(Action<string, string> errors, string field, float value)
    {
        if (value < 0) errors(field, $"{value} s is negative");
    }

    private static void Fraction(Action<string, string> errors, string field, float value)
    {
        if (value < 0 || value > 1) errors(field, $"{value} is outside 0 to 1");
    }
}
