/*
 * Checks how CompositionModule takes damage, heals and dies, first on a lone holder and then on a
 * pair of characters, where one death sets off further effects. Holder and PairWithEffects load a
 * scene whose death effects are named templates; a death leaves copies as scene roots, so counting
 * roots by name tells which effects played and how often. A lone holder or an enemy shows just its
 * own effect, while a character's death also runs the game over and the pair's own handling. That
 * is why the same effect can appear twice.
 */
using System.Numerics;
using Brimo.Game.Level;
using Brimo.Game.Tests.Elements;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Data;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using static Brimo.Game.Tests.Elements.Stage;

namespace Brimo.Game.Tests.Level;

public sealed class HealthTests : IDisposable
{
    private readonly ElementWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>A death effect template (an inactive template root with an emitter), named so its copies can be counted.</summary>
    private static ParticleEmitter EffectTemplate(Brimo.Runtime.Engine e, string name)
    {
        // The root is created outside any scene and switched off before the emitter is added, so
        // the template itself plays nothing and is not counted among the scene's roots.
        var root = e.CreateStagedObject(name, null, null);
        root.SetActive(false);
        var emitter = root.AddComponent<ParticleEmitter>();
        emitter.PlayOnEnable = false;
        // Five particles in one burst, without looping, make a single playback recognisable by its
        // particle count.
        emitter.StartBurst = 5;
        emitter.Looping = false;
        _ = new ObjectTemplate(name, root);
        return emitter;
    }

    /// <summary>
    /// Each effect gets its own name so the four can be counted apart. Without verticalPrimary the
    /// vertical character's primary effect stays null, which breaks the chain that starts from it.
    /// </summary>
    private PairFixture PairWithEffects(bool verticalPrimary = true)
    {
        PairFixture pair = null!;
        _w.Load((e, s) =>
        {
            pair = PairFixture.Build(e, s, new Vector2(-3, 0), new Vector2(3, 0));
            if (verticalPrimary) pair.V.Health.deathFXPrimary = EffectTemplate(e, "V primary");
            pair.V.Health.deathFXSecondary = EffectTemplate(e, "V secondary");
            pair.H.Health.deathFXPrimary = EffectTemplate(e, "H primary");
            pair.H.Health.deathFXSecondary = EffectTemplate(e, "H secondary");
        });
        pair.Ready();
        _w.Step();
        return pair;
    }

    /// <summary>
    /// Stands at (2, 1), away from the origin, so a test can tell that an effect was placed at the
    /// holder. The step lets start-up finish before the test deals damage.
    /// </summary>
    private CompositionModule Holder(string tag = "Enemy", float maxHealth = 100)
    {
        CompositionModule holder = null!;
        _w.Load((e, s) =>
        {
            var o = Obj(e, s, "Holder", null, new Vector2(2, 1));
            o.Tag = tag;
            holder = Add<CompositionModule>(o, c => c.maxHealth = maxHealth);
            holder.deathFXPrimary = EffectTemplate(e, "Enemy primary");
        });
        _w.Step();
        return holder;
    }

    /// <summary>
    /// From a full 100, a hit of 1000 stops at 0 rather than -900, a hit of exactly 100 already
    /// kills, and 40 leaves 60.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0f, true)]
    [InlineData(100f, 0f, true)]
    [InlineData(40f, 60f, false)]
    public void Damage_takes_health_down_to_zero_and_no_further(float amount, float left, bool dead)
    {
        var holder = Holder();
        int damaged = 0, died = 0;
        holder.onDamage.AddListener(() => damaged++);
        holder.onDeath.AddListener(() => died++);

        holder.damage(amount);

        Assert.Equal(left, holder.getCurrentHealth());
        Assert.Equal(dead, holder.isDead);
        Assert.Equal(1, damaged);
        Assert.Equal(dead ? 1 : 0, died);
        // One hit vibrates once, whether or not it kills.
        Assert.Equal(1, _w.Vibrations);
    }

    /// <summary>
    /// NaN compares false with everything, so a guard written as "amount &lt;= 0" would let it
    /// through and turn the health into NaN; this case holds the guard to refusing it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void Damage_of_zero_or_less_is_ignored_without_vibration(float amount)
    {
        var holder = Holder();
        int damaged = 0;
        holder.onDamage.AddListener(() => damaged++);
        holder.damage(amount);
        Assert.Equal(100, holder.currentHealth);
        Assert.Equal(0, damaged);
        Assert.Equal(0, _w.Vibrations);
    }

    [Fact]
    public void Damage_to_a_dead_holder_only_vibrates()
    {
        var holder = Holder();
        holder.damage(1000);
        // The listeners join after the fatal hit, so they count the second hit alone, whereas the
        // vibration count of 2 covers both.
        int damaged = 0, died = 0;
        holder.onDamage.AddListener(() => damaged++);
        holder.onDeath.AddListener(() => died++);
        holder.damage(10);
        Assert.Equal(2, _w.Vibrations);
        Assert.Equal(0, damaged);
        Assert.Equal(0, died);
        Assert.Equal(1, _w.CountRoots("Enemy primary"));
    }

    [Fact]
    public void An_enemy_dies_with_its_own_effect_only_and_is_retagged()
    {
        var holder = Holder("Enemy");
        holder.damage(1000);
        _w.Step();
        Assert.Equal(CompositionModule.DeadTag, holder.SceneObject.Tag);
        Assert.Equal(1, _w.CountRoots("Enemy primary"));
        var copy = _w.Scene.FindRoot("Enemy primary")!;
        Assert.True(copy.ActiveSelf);
        Assert.Null(copy.Parent);
        // The copy must appear at the holder's place, not where the template was created.
        Assert.Equal(new Vector3(2, 1, 0), copy.Position);
        var emitter = copy.GetComponent<ParticleEmitter>()!;
        Assert.True(emitter.IsPlaying);
        // One burst where the holder died, not a second one where the template stood.
        Assert.Equal(5, emitter.ParticleCount);
    }

    [Fact]
    public void An_enemy_dying_leaves_the_pair_and_the_level_alone()
    {
        CompositionModule enemy = null!;
        PairFixture pair = null!;
        _w.Load((e, s) =>
        {
            pair = PairFixture.Build(e, s, new Vector2(-3, 0), new Vector2(3, 0));
            // The pair gets a secondary effect so that finding none of its copies at the end means
            // something: an enemy's death must not be handled as a partner's death.
            pair.V.Health.deathFXSecondary = EffectTemplate(e, "V secondary");
            var o = Obj(e, s, "Enemy", null, new Vector2(0, 4));
            o.Tag = "Enemy";
            enemy = Add<CompositionModule>(o);
            enemy.deathFXPrimary = EffectTemplate(e, "Enemy primary");
        });
        pair.Ready();
        _w.Step();
        enemy.damage(1000);
        _w.Steps(2);
        Assert.True(enemy.isDead);
        Assert.True(pair.Root.ActiveSelf);
        Assert.True(pair.Vertical.ActiveInHierarchy);
        Assert.False(pair.V.Health.isDead);
        Assert.Equal(0, _w.CountRoots("V secondary"));
    }

    [Fact]
    public void A_dying_character_stops_its_animation_and_its_controller()
    {
        var pair = PairWithEffects();
        var anim = pair.Horizontal.AddComponent<Animator>();
        // Switched on explicitly, so finding it off after the damage is the work of the death.
        // There is no step in between: animation, controller and tag must all change within the
        // damage call.
        pair.H.Controller.Enabled = true;
        pair.H.Health.damage(1000);
        Assert.False(anim.Enabled);
        Assert.False(pair.H.Controller.Enabled);
        Assert.Equal(CompositionModule.DeadTag, pair.Horizontal.Tag);
        // Its own primary effect plays where it died.
        var copy = _w.Scene.FindRoot("H primary");
        Assert.NotNull(copy);
        Assert.Equal(new Vector3(3, 0, 0), copy!.Position);
    }

    [Fact]
    public void Heal_never_passes_the_maximum_and_does_nothing_once_dead()
    {
        var holder = Holder();
        holder.damage(30);
        // 100 - 30 = 70, and 70 + 50 would be 120, so the result is capped at 100.
        holder.heal(50);
        Assert.Equal(100, holder.currentHealth);
        holder.damage(1000);
        holder.heal(50);
        Assert.Equal(0, holder.currentHealth);
        // Setting the maximum also fills the current health, from 0 to 80 here, but does not
        // revive: isDead stays set until Initialize clears it.
        holder.setMaxHealth(80);
        Assert.Equal(80, holder.currentHealth);
        Assert.True(holder.isDead);
        holder.Initialize();
        Assert.False(holder.isDead);
    }

    [Fact]
    public void Randomized_damage_is_a_whole_amount_within_half_and_one_and_a_half_times()
    {
        // 200 hits of at most 15 take no more than 3000, so the holder cannot die midway. Whole
        // numbers of this size are exact in a float, so the subtraction below gives the true
        // amount.
        var holder = Holder(maxHealth: 1_000_000);
        var seen = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            float before = holder.currentHealth;
            holder.damageRandomized(10);
            float taken = before - holder.currentHealth;
            Assert.InRange(taken, 5, 15);
            Assert.Equal(MathF.Floor(taken), taken);
            seen.Add(taken);
        }
        // Eleven whole amounts lie between 5 and 15; seeing more than five of them rules out a
        // constant or barely varying result.
        Assert.True(seen.Count > 5);
    }

    [Fact]
    public void Health_is_full_before_the_first_frame()
    {
        CompositionModule holder = null!;
        _w.Load((e, s) => holder = Add<CompositionModule>(Obj(e, s, "Holder"), c => c.maxHealth = 50));
        // No step has run since the load, so health must be filled during loading; otherwise the
        // hit of 20 would kill a holder still at zero.
        Assert.Equal(50, holder.currentHealth);
        holder.damage(20);
        Assert.False(holder.isDead);
    }

    // The death order runs through the flow controller's game over (which plays the vertical
    // character's primary effect) and the pair's death handling (the partner's secondary effect,
    // then the pair root off).

    [Fact]
    public void A_dying_horizontal_character_shows_all_four_effects_once()
    {
        // The horizontal character's own death plays H primary and, through the partner, V
        // secondary. The game over then plays V primary, which in the same way brings H secondary.
        // That makes one copy of each.
        var pair = PairWithEffects();
        pair.H.Health.damage(1000);
        _w.Step();
        Assert.Equal(1, _w.CountRoots("V primary"));
        Assert.Equal(1, _w.CountRoots("H secondary"));
        Assert.Equal(1, _w.CountRoots("H primary"));
        Assert.Equal(1, _w.CountRoots("V secondary"));
        Assert.False(pair.Root.ActiveSelf);
    }

    [Fact]
    public void A_dying_vertical_character_shows_its_primary_and_the_partner_secondary_twice()
    {
        // Here the dying character is also the one the game over plays: its own death gives V
        // primary and H secondary, and the game over gives the same two again. Nothing triggers
        // the other two effects.
        var pair = PairWithEffects();
        pair.V.Health.damage(1000);
        _w.Step();
        Assert.Equal(2, _w.CountRoots("V primary"));
        Assert.Equal(2, _w.CountRoots("H secondary"));
        Assert.Equal(0, _w.CountRoots("H primary"));
        Assert.Equal(0, _w.CountRoots("V secondary"));
        Assert.False(pair.Root.ActiveSelf);
    }

    [Fact]
    public void A_character_without_a_primary_effect_still_ends_through_the_game_over()
    {
        // The vertical character survives the hit itself, so its missing primary effect matters
        // only when the game over tries to play it.
        var pair = PairWithEffects(verticalPrimary: false);
        pair.H.Health.damage(1000);
        _w.Step();
        // The game over plays the vertical character's primary step: no effect of its own, so no
        // partner effect from it; the horizontal character's own effect still deactivates the pair.
        Assert.Equal(1, _w.CountRoots("H primary"));
        Assert.Equal(1, _w.CountRoots("V secondary"));
        Assert.Equal(0, _w.CountRoots("H secondary"));
        Assert.False(pair.Root.ActiveSelf);
    }
}
