using Brimo.Runtime.Animation;
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// Drives a character's face and body through the animation state machine on the same object:
/// the thrust pose every frame, the mood (happy, sad), the hurt reaction, an idle variant drawn
/// once and blinking at random intervals of scaled time. Without a state machine every call is
/// ignored.
/// </summary>
public sealed class PlayerAnimationController : Component
{
    /// <summary>The state machine player on this object, found on the first frame.</summary>
    [Transient] public Animator? anim;

    /// <summary>The current mood or reaction.</summary>
    [Transient] public PlayerReact reaction;

    /// <summary>Shortest pause between blinks, seconds of scaled time.</summary>
    public float minBlinkDelay = 1f;

    /// <summary>Longest pause between blinks, seconds of scaled time; also the wait before the first.</summary>
    public float maxBlinkDelay = 3f;

    protected override void OnFirstFrame()
    {
        var found = GetComponent<Animator>();
        if (found == null || found.Machine == null)
        {
            Enabled = false;
            return;
        }
        anim = found;
        anim.SetTrigger(Random.Value() > 0.5f ? "Idle1" : "Idle2");
        StartRoutine(BlinkTimer());
        Happy();
    }

    // One routine for the whole level run: rescheduling through a delayed call would allocate a
    // new call record for every blink.
    private IEnumerator<Wait> BlinkTimer()
    {
        yield return Wait.ForSeconds(maxBlinkDelay);
        while (true)
        {
            Blink();
            yield return Wait.ForSeconds(Random.Range(minBlinkDelay, maxBlinkDelay));
        }
    }

    /// <summary>One blink, unless the character looks hurt (which lasts for the rest of the run).</summary>
    public void Blink()
    {
        if (anim != null && reaction != PlayerReact.Hurt) anim.SetTrigger("Blink");
    }

    public void ThrustPos()
    {
        if (anim == null) return;
        anim.SetBool("ThrustNeg", false);
        anim.SetBool("NoThrust", false);
        anim.SetBool("ThrustPos", true);
    }

    public void ThrustNeg()
    {
        if (anim == null) return;
        anim.SetBool("ThrustPos", false);
        anim.SetBool("NoThrust", false);
        anim.SetBool("ThrustNeg", true);
    }

    public void NoThrust()
    {
        if (anim == null) return;
        anim.SetBool("ThrustPos", false);
        anim.SetBool("ThrustNeg", false);
        anim.SetBool("NoThrust", true);
    }

    public void Happy()
    {
        if (anim == null) return;
        anim.SetBool("Sad", false);
        anim.SetBool("Happy", true);
        reaction = PlayerReact.Happy;
    }

    public void Sad()
    {
        if (anim == null) return;
        anim.SetBool("Happy", false);
        anim.SetBool("Sad", true);
        reaction = PlayerReact.Sad;
    }

    public void Hurt()
    {
        if (anim == null) return;
        reaction = PlayerReact.Hurt;
        anim.SetTrigger("Hurt");
    }
}
