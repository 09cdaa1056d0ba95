namespace Brimo.Game.Audio;

/// <summary>When a sound cue starts by itself.</summary>
public enum SB_StartMode
{
    /// <summary>On the cue's first frame, after its start delay.</summary>
    atStart = 0,

    /// <summary>Only when <see cref="SoundBox.playSound"/> is called.</summary>
    methodOnly = 1,

    /// <summary>When its start module says so; the cue switches to this by itself when a start module is attached.</summary>
    startModule = 2,

    /// <summary>Each time the cue is enabled, after its start delay.</summary>
    enable = 3,
}
