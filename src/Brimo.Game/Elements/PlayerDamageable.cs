using Brimo.Game.Level;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Elements;

/// <summary>
/// Base of the obstacles: recognises contacts with, and trigger-area visits by, objects that carry
/// a health component and hands them to four hooks. The first health holder met is kept in
/// <see cref="playerComposition"/>, and every later hit damages that one, whoever causes it.
/// Colliders without a health component on their own object are ignored.
/// </summary>
public abstract class PlayerDamageable : Component
{
    /// <summary>Damage per hit (1000 kills a holder of default health at once).</summary>
    public float damage = 1000;

    /// <summary>Root object of a health holder that touched or entered.</summary>
    [Transient] public SceneObject? player;

    /// <summary>The first health holder that touched or entered; kept from then on.</summary>
    [Transient] public CompositionModule? playerComposition;

    public abstract void EnteringCollision();

    public abstract void ExitingCollision();

    public abstract void EnteringTriggerZone();

    public abstract void ExitingTriggerZone();

    /// <summary>What the Game Over panel says when this obstacle ends the run.</summary>
    public virtual LossCause Cause => LossCause.Hurt;

    public void DamagePlayer(CompositionModule composition, float amount)
    {
        composition.lastHurtBy = Cause;
        composition.damage(amount);
    }

    protected override void OnContactBegin(Contact contact)
    {
        var other = contact.OtherObject;
        var holder = other.GetComponent<CompositionModule>();
        if (holder == null) return;
        if (!playerComposition.IsAlive()) playerComposition = holder;
        if (!player.IsAlive()) player = other.Root;
        EnteringCollision();
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (contact.OtherObject.GetComponent<CompositionModule>() == null) return;
        ExitingCollision();
    }

    protected override void OnAreaEnter(Collider other)
    {
        var holder = other.SceneObject.GetComponent<CompositionModule>();
        if (holder == null) return;
        if (!playerComposition.IsAlive()) playerComposition = holder;
        player = other.SceneObject.Root;
        EnteringTriggerZone();
    }

    protected override void OnAreaLeave(Collider other)
    {
        if (other.SceneObject.GetComponent<CompositionModule>() == null) return;
        ExitingTriggerZone();
    }
}
