using Brimo.Game.Level;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Elements;

/// <summary>
/// Spikes: a solid collider that damages on contact. Buttons switch them: disabled spikes lose
/// their collider (they cannot hurt) and show "Enable" false.
/// </summary>
public class Spike : PlayerDamageable
{
    public const string EnableParameter = "Enable";

    /// <summary>The spike's state machine; when empty, the one on the spike's own object.</summary>
    public Animator? anim;

    public override LossCause Cause => LossCause.Spiked;

    /// <summary>
    /// How many pressed buttons hold the spike in: a gate that two buttons switch stays in while
    /// either is still down, so one character can take over the other's button.
    /// </summary>
    [Transient] public int heldIn;

    protected override void OnFirstFrame() => Initialize();

    /// <summary>Finds the state machine and shows the spike out. Buttons call it at their start.</summary>
    public void Initialize()
    {
        if (!anim.IsAlive()) anim = GetComponent<Animator>();
        if (anim != null) anim.SetBool(EnableParameter, true);
    }

    /// <summary>Retracts the spike: it no longer hurts.</summary>
    public void Disable()
    {
        if (anim.IsAlive()) anim.SetBool(EnableParameter, false);
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = false;
    }

    /// <summary>Puts the spike out again.</summary>
    public void Enable()
    {
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = true;
        if (anim.IsAlive()) anim.SetBool(EnableParameter, true);
    }

    public override void EnteringCollision()
    {
        if (playerComposition.IsAlive()) DamagePlayer(playerComposition, damage);
    }

    public override void ExitingCollision() { }

    public override void EnteringTriggerZone() { }

    public override void ExitingTriggerZone() { }
}
