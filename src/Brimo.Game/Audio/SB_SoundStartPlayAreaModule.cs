using Brimo.Runtime.Physics;
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>
/// A start module that plays its cue when an object tagged <see cref="targetTag"/> enters its
/// trigger area, can stop it when that object leaves, and can wait a random time after each play
/// before it may play again. One flag tracks the tagged objects inside: the first to leave clears it.
/// </summary>
public class SB_SoundStartPlayAreaModule : Component
{
    /// <summary>The cue, set when the cue hooks the module up.</summary>
    public SoundBox? SB;

    /// <summary>The object's collider, made a trigger area at hook-up.</summary>
    public Collider? col;

    /// <summary>Tag of the objects that start the cue.</summary>
    public string targetTag = "";

    /// <summary>Wait a random time after each play before the module may play again. Default false.</summary>
    public bool haveDelay;

    /// <summary>Lower bound of that wait, s. Default 0.</summary>
    public float minDelay;

    /// <summary>Upper bound of that wait, s. Default 0.</summary>
    public float maxDelay;

    /// <summary>An entry may start the cue while a play started by the module runs. Default true.</summary>
    public bool canBeInterrupted = true;

    /// <summary>Further entries while a tagged object is inside do not play; leaving without interruption ends the loop for good. Default true.</summary>
    public bool onlyPlayOnce = true;

    /// <summary>Leaving the area stops the cue at once (and the end of a play does not re-arm). Default true.</summary>
    public bool interruptOnExit = true;

    /// <summary>A play started by the module is running.</summary>
    [Transient] public bool soundIsPlaying;

    /// <summary>Entries may play.</summary>
    [Transient] public bool readyToPlay = true;

    /// <summary>A tagged object is inside the area.</summary>
    [Transient] public bool insideCollider;

    /// <summary>Called by the cue at its set-up.</summary>
    public virtual void initialized(SoundBox _LinkedSB)
    {
        SB = _LinkedSB;
        col = GetComponent<Collider>();
        if (col != null) col.isTrigger = true;
        readyToPlay = true;
    }

    protected override void OnAreaEnter(Collider other)
    {
        if (other.SceneObject.Tag != targetTag || !readyToPlay) return;
        if (onlyPlayOnce && insideCollider) return;
        insideCollider = true;
        if (canBeInterrupted || !soundIsPlaying) playSound();
    }

    protected override void OnAreaLeave(Collider other)
    {
        if (other.SceneObject.Tag != targetTag) return;
        insideCollider = false;
        stopSound(interruptOnExit);
    }

    /// <summary>Plays the cue and marks the play as the module's own.</summary>
    public void playSound()
    {
        if (!SB.IsAlive()) return;
        SB.playSound(0);
        soundIsPlaying = true;
    }

    /// <summary>
    /// Interrupting: stops the cue at once and re-arms. Otherwise ends the cue's looping after the
    /// current play; with <see cref="onlyPlayOnce"/> cleared its looping comes back after that play.
    /// </summary>
    public void stopSound(bool _interrupt)
    {
        if (_interrupt)
        {
            if (SB.IsAlive()) SB.stopAllSources();
            soundIsPlaying = false;
            readyToPlay = true;
            return;
        }
        if (SB.IsAlive()) SB.stopLoop(!onlyPlayOnce);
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
