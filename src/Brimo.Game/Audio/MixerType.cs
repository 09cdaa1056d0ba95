namespace Brimo.Game.Audio;

/// <summary>A volume group of the game's mixer.</summary>
public enum MixerType
{
    /// <summary>All sound: the parameter "masterVol".</summary>
    mainAudio = 0,

    /// <summary>The music only: the parameter "soundtrackVol".</summary>
    soundTrack = 1,
}
