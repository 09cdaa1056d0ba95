using Brimo.Game.Level;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Elements;

/// <summary>
/// A carnivorous plant. Once a health holder has come into its trigger area (or from the start,
/// without <see cref="waitForPlayerEnter"/>) it bites every <see cref="attackDelay"/> seconds; the
/// bite is its solid collider, which damages on contact at any time. Every entry adds one more
/// bite schedule with its own phase; nothing cancels them.
/// </summary>
public class FlyTrap : PlayerDamageable
{
    public const string PlayerIsCloseParameter = "PlayerIsClose";
    public const string AttackParameter = "Attack";

    /// <summary>Attack only after a health holder has come near.</summary>
    public bool waitForPlayerEnter = true;

    /// <summary>Seconds of scaled time between bites of one schedule.</summary>
    public float attackDelay = 3;

    /// <summary>The state machine on the plant's root object, found on the first frame.</summary>
    [Transient] public Animator? anim;

    public override LossCause Cause => LossCause.Bitten;

    protected override void OnFirstFrame()
    {
        // Bound now: a trap that waits for the pair starts biting mid-flight.
        PrepareInvoke(nameof(Attack));
        FindAnimator();
        if (waitForPlayerEnter) return;
        if (anim != null) anim.SetBool(PlayerIsCloseParameter, true);
        ScheduleAttacks();
    }

    public override void EnteringTriggerZone()
    {
        // An entry in the physics step before the first frame still finds the state machine.
        FindAnimator();
        if (anim != null) anim.SetBool(PlayerIsCloseParameter, true);
        ScheduleAttacks();
    }

    public override void ExitingTriggerZone()
    {
        if (anim == null) return;
        Log.Info("Player exit");
        if (waitForPlayerEnter) anim.SetBool(PlayerIsCloseParameter, false);
    }

    public override void EnteringCollision()
    {
        if (playerComposition.IsAlive()) DamagePlayer(playerComposition, damage);
    }

    public override void ExitingCollision() { }

    /// <summary>One bite: the "Attack" trigger. The damage comes from the solid collider's contact.</summary>
    public void Attack()
    {
        if (anim.IsAlive()) anim.SetTrigger(AttackParameter);
    }

    private void ScheduleAttacks() => InvokeRepeating(nameof(Attack), attackDelay, attackDelay);

    private void FindAnimator()
    {
        if (!anim.IsAlive()) anim = SceneObject.Root.GetComponent<Animator>();
    }
}
