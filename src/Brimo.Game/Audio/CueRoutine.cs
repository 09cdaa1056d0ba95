using Brimo.Runtime.Audio;
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>Where a cue routine goes on when its wait is over.</summary>
internal enum CueStep : byte
{
    /// <summary>Play routine, after its start delay: start the sound.</summary>
    Sound,
    /// <summary>Play routine, after the sound's length: end the play, then repeat or prepare the next.</summary>
    EndOfPlay,
    /// <summary>Play routine, after the loop delay: load and play again.</summary>
    Repeat,
    /// <summary>Loop restore: wait while the watched source sounds.</summary>
    WatchSource,
    /// <summary>Loop restore, 0.1 s after silence: switch looping back on.</summary>
    RestoreLoop,
}

/// <summary>
/// One timed routine of a cue — a play, or the loop restore of <see cref="SoundBox.stopLoop"/> —
/// written out as a step and a wait instead of an iterator, so that the cue can keep its routines
/// in a pool and start one per play without allocating. The wait is judged exactly as the
/// runtime's scheduler judges <see cref="Wait.ForSeconds"/> and <see cref="Wait.NextFrame"/>.
/// </summary>
internal sealed class CueRoutine
{
    public CueStep Step;

    /// <summary>Waiting for <see cref="DueGame"/> (scaled seconds) rather than for the next frame.</summary>
    public bool WaitsForSeconds;

    /// <summary>Waiting at all; false while its steps run and once it has ended.</summary>
    public bool Waiting;

    /// <summary>Ran its last step.</summary>
    public bool Done;

    /// <summary>The cue's cancel count when the routine was taken; a later cancel makes it stale.</summary>
    public int Epoch;

    /// <summary>In the cue's list of waiting routines (routines that never wait never enter it).</summary>
    public bool Listed;

    public double DueGame;
    public long EarliestFrame;

    /// <summary>The source a loop restore watches (null: counts as silent), and the object it sits on.</summary>
    public AudioSource? Watched;
    public SceneObject? WatchedObject;

    public void Reset(CueStep step, int epoch)
    {
        Step = step;
        Epoch = epoch;
        WaitsForSeconds = false;
        Waiting = false;
        Done = false;
        Listed = false;
        DueGame = 0;
        EarliestFrame = 0;
        Watched = null;
        WatchedObject = null;
    }

    /// <summary>The watched source still sounds (a destroyed copy counts as silent).</summary>
    public bool WatchedIsPlaying => Watched != null && WatchedObject.IsAlive() && Watched.IsLive && Watched.isPlaying;

    /// <summary>Two loop restores that will do the same thing at the same moment.</summary>
    public bool SameRestoreAs(CueRoutine other) =>
        (Step == CueStep.WatchSource || Step == CueStep.RestoreLoop) &&
        Step == other.Step && WaitsForSeconds == other.WaitsForSeconds &&
        DueGame == other.DueGame && EarliestFrame == other.EarliestFrame &&
        ReferenceEquals(Watched, other.Watched) && ReferenceEquals(WatchedObject, other.WatchedObject);
}
