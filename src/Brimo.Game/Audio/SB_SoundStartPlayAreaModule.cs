using Brimo.Runtime.Physics;
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>
/// A start module that plays its cue when a tagged object enters its trigger area. Only the part the
/// cue calls is here: the hook-up (<see cref="initialized"/>) and the end-of-play notice with its
/// re-arm (<see cref="soundFinishPlaying"/>); the area's enter and leave handling comes with the rest
/// of the cue modules.
/// </summary>
public class SB_SoundStartPlayAreaModule : Component
{
    /// <summary>The cue, set when the cue hooks the module up.</summary>
    public SoundBox? SB;

    /// <summary>The object's collider, made a trigger area at hook-up.</summary>
    public Collider? col;

    /// <summary>Wait a random time after each play before the module may play again. Default false.</summary>
    public bool haveDelay;

    /// <summary>Lower bound of that wait, s. Default 0.</summary>
    public float minDelay;

    /// <summary>Upper bound of that wait, s. Default 0.</summary>
    public float maxDelay;

    /// <summary>Leaving the area stops the cue at once (and the end of a play does not re-arm). Default true.</summary>
    public bool interruptOnExit = true;

    /// <summary>A play started by the module is running.</summary>
    public bool soundIsPlaying;

    /// <summary>Entries may play.</summary>
    public bool readyToPlay = true;

    /// <summary>Called by the cue at its set-up.</summary>
    public virtual void initialized(SoundBox _LinkedSB)
    {
        SB = _LinkedSB;
        col = GetComponent<Collider>();
        if (col != null) col.isTrigger = true;
        readyToPlay = true;
    }

    /// <summary>Called by the cue at the end of each of its plays.</summary>
    public virtual void soundFinishPlaying()
    {
        if (!interruptOnExit) checkForDelay();
        soundIsPlaying = false;
    }

    /// <summary>Re-arms the module, after a random wait between the bounds when <see cref="haveDelay"/> is set.</summary>
    protected void checkForDelay()
    {
        if (!haveDelay)
        {
            readyToPlay = true;
            return;
        }
        readyToPlay = false;
        StartRoutine(ReadyAfter(Random.Range(minDelay, maxDelay)));
    }

    private IEnumerator<Wait> ReadyAfter(float seconds)
    {
        yield return Wait.ForSeconds(seconds);
        readyToPlay = true;
    }
}
