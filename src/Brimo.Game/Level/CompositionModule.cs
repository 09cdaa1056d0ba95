using Brimo.Game.Audio;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// Health. Each character of the pair carries one, and so may any other object (an enemy); the
/// obstacles hurt whatever carries it. At zero health it dies: a character stops and ends the
/// level through <see cref="GameManager.GameOver"/>; every holder plays its death effect and is
/// re-tagged "Dead".
/// </summary>
public class CompositionModule : Component
{
    public const string PlayerTag = "Player";
    public const string DeadTag = "Dead";

    public float maxHealth = 100;

    /// <summary>0 ≤ currentHealth ≤ maxHealth.</summary>
    [Transient] public float currentHealth;

    [Transient] public bool isDead;

    /// <summary>The kind of obstacle that hurt this holder last; it names the cause of a game over.</summary>
    [Transient] public LossCause lastHurtBy;

    /// <summary>Sound of the own death.</summary>
    public SoundBox? deathSBPrimary;

    /// <summary>Sound played when the partner dies.</summary>
    public SoundBox? deathSBSecondary;

    /// <summary>Template of the own death effect: a copy of its object plays where this holder died.</summary>
    public ParticleEmitter? deathFXPrimary;

    /// <summary>Template of the effect played when the partner dies.</summary>
    public ParticleEmitter? deathFXSecondary;

    /// <summary>Raised on death.</summary>
    public SceneEvent onDeath = new();

    /// <summary>Raised on each damage taken while alive.</summary>
    public SceneEvent onDamage = new();

    // Full health from the start, so a hit in the physics step that comes before the first frame
    // of a freshly loaded level does not meet an empty bar.
    protected override void OnCreated() => currentHealth = maxHealth;

    protected override void OnFirstFrame() => Initialize();

    public void Initialize()
    {
        isDead = false;
        currentHealth = maxHealth;
    }

    /// <summary>Sets the maximum and refills to it; a dead holder stays dead.</summary>
    public void setMaxHealth(float maxHealth)
    {
        this.maxHealth = maxHealth;
        currentHealth = maxHealth;
    }

    public float getCurrentHealth() => currentHealth;

    /// <summary>
    /// Takes <paramref name="amount"/> off the health; at 0 the holder dies. Damage of 0 or less
    /// (or not a number) is ignored entirely; damage to a dead holder only vibrates the device.
    /// </summary>
    public void damage(float amount)
    {
        if (!(amount > 0)) return;
        Vibrate();
        if (isDead) return;
        currentHealth -= amount;
        onDamage.Invoke();
        if (currentHealth <= 0)
        {
            currentHealth = 0;
            die();
        }
    }

    /// <summary><see cref="damage"/> of a whole amount drawn between half and one and a half times <paramref name="amount"/>.</summary>
    public void damageRandomized(float amount) => damage((int)Random.Range(0.5f * amount, 1.5f * amount));

    public void heal(float amount)
    {
        if (isDead) return;
        currentHealth = Math.Min(maxHealth, currentHealth + amount);
    }

    public void die()
    {
        isDead = true;
        onDeath.Invoke();
        if (SceneObject.Root.Tag == PlayerTag)
        {
            PlayerOnDeath();
            var gm = GameManager.sInstance;
            if (gm.IsAlive()) gm.GameOver(SceneObject.Position2D, true, lastHurtBy);
        }
        PlayDeathFXPrimary();
        SceneObject.Tag = DeadTag;
    }

    /// <summary>Stops a dying character: its animation freezes, the pair's thrusters fall silent, its controller stops.</summary>
    public void PlayerOnDeath()
    {
        var anim = GetComponent<Animator>();
        if (anim != null) anim.Enabled = false;
        GetComponentOnRoot<PlayerMain>()?.SetSoundsState(false);
        var controller = GetComponent<PlayerController>();
        if (controller != null) controller.Enabled = false;
    }

    /// <summary>The own death: sound, effect, and (for a character) the partner's effect and the pair's disappearance.</summary>
    public void PlayDeathFXPrimary()
    {
        if (deathSBPrimary.IsAlive()) deathSBPrimary.playSound(0);
        if (!deathFXPrimary.IsAlive()) return;
        SpawnEffect(deathFXPrimary);
        GetComponentOnRoot<PlayerMain>()?.HandleDeath(SceneObject);
    }

    /// <summary>The effect shown when the partner dies: sound and effect only.</summary>
    public void PlayDeathFXSecondary()
    {
        if (deathSBSecondary.IsAlive()) deathSBSecondary.playSound(0);
        if (!deathFXSecondary.IsAlive()) return;
        SpawnEffect(deathFXSecondary);
    }

    /// <summary>
    /// A parentless copy of the effect's object at this holder's place and rotation, active and
    /// playing. The copy is emptied before it starts, so an emitter that plays on enable does not
    /// leave a first burst where the template stood.
    /// </summary>
    private void SpawnEffect(ParticleEmitter effect)
    {
        var copy = Engine.Instantiate(effect.SceneObject);
        copy.Position = SceneObject.Position;
        copy.Rotation = SceneObject.Rotation;
        if (!copy.ActiveSelf) copy.SetActive(true);
        var emitter = copy.GetComponent<ParticleEmitter>();
        if (emitter == null) return;
        emitter.Clear();
        emitter.Play();
    }

    private void Vibrate()
    {
        var onScreen = OnScreenController.sInstance;
        if (onScreen.IsAlive()) onScreen.Vibrate();
        else Engine.GetSystem<InputSystem>()?.Vibrate();
    }
}
