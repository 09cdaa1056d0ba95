/*
 * Checks how spikes and the fly trap plant hurt the pair, with contacts arranged by hand. A build
 * helper loads a scene with the pair parked far away, makes the pair ready and runs one frame, so
 * the element has started before the test acts. The test then teleports a character onto a
 * collider and steps the world, and the contact shows only after that step. Helpers and tests
 * share the world and the pair through fields, and `_pair` is set only once a helper has run.
 */
using System.Numerics;
using Brimo.Game.Elements;
using Brimo.Game.Level;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;
using static Brimo.Game.Tests.Elements.Stage;

namespace Brimo.Game.Tests.Elements;

public sealed class ObstacleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so each test gets its own world,
    /// and Dispose clears the game's static instances afterwards.
    /// </summary>
    private readonly ElementWorld _w = new();
    private PairFixture _pair = null!;

    public void Dispose() => _w.Dispose();

    private Spike BuildSpike(bool withAnimator = true, float damage = 1000)
    {
        Spike spike = null!;
        _w.Load((e, s) =>
        {
            _pair = PairFixture.Build(e, s, PairFixture.Away, PairFixture.Away + new Vector2(5, 0));
            var o = Obj(e, s, "Spike", null, Vector2.Zero);
            // The box reaches from y = -0.3 to 0.3. A unit-sized character at y = 0.7 has its
            // lower edge at 0.2, so the two overlap by 0.1.
            Box(o, new Vector2(2, 0.6f));
            if (withAnimator) Add<Animator>(o, a => a.Machine = Machines.Bools(Spike.EnableParameter));
            spike = Add<Spike>(o, sp => sp.damage = damage);
        });
        _pair.Ready();
        _w.Step();
        return spike;
    }

    [Fact]
    public void A_spike_kills_a_character_at_the_first_touch()
    {
        var spike = BuildSpike();
        Assert.True(spike.anim!.GetBool(Spike.EnableParameter));
        _pair.V.MoveTo(new Vector2(0, 0.7f));
        _w.Step();
        Assert.True(_pair.V.Health.isDead);
        // Damage of 1000 far exceeds the 100 points a character starts with, yet health ends at 0
        // and not below.
        Assert.Equal(0, _pair.V.Health.currentHealth);
        Assert.Same(_pair.V.Health, spike.playerComposition);
        Assert.Same(_pair.Root, spike.player);
        Assert.Equal(1, _w.Vibrations);
    }

    [Fact]
    public void A_disabled_spike_does_not_hurt_and_hurts_again_once_enabled()
    {
        var spike = BuildSpike();
        spike.Disable();
        Assert.False(spike.anim!.GetBool(Spike.EnableParameter));
        Assert.False(spike.GetComponent<Collider>()!.Enabled);
        _pair.V.MoveTo(new Vector2(0, 0.5f));
        _w.Steps(3);
        Assert.False(_pair.V.Health.isDead);

        // Put out under a character that sits in it: the new touch kills.
        _pair.V.MoveTo(new Vector2(0, 0.5f));
        spike.Enable();
        Assert.True(spike.anim.GetBool(Spike.EnableParameter));
        _w.Step();
        Assert.True(_pair.V.Health.isDead);
    }

    [Fact]
    public void A_spike_without_a_state_machine_still_hurts_and_switches()
    {
        var spike = BuildSpike(withAnimator: false);
        Assert.Null(spike.anim);
        spike.Disable();
        Assert.False(spike.GetComponent<Collider>()!.Enabled);
        spike.Enable();
        Assert.True(spike.GetComponent<Collider>()!.Enabled);
        _pair.H.MoveTo(new Vector2(0, 0.7f));
        _w.Step();
        Assert.True(_pair.H.Health.isDead);
        Assert.Empty(_w.Errors);
    }

    [Fact]
    public void Every_hit_lands_on_the_first_health_holder_met()
    {
        var spike = BuildSpike(damage: 10);
        _pair.V.MoveTo(new Vector2(0, 0.7f));
        _w.Step();
        _pair.V.MoveTo(PairFixture.Away);
        _w.Step();
        _pair.H.MoveTo(new Vector2(0, 0.7f));
        _w.Step();
        // Both hits are charged to V: 10 at its own touch and 10 more when H touches, since the
        // spike keeps the health holder it met first.
        Assert.Equal(80, _pair.V.Health.currentHealth);
        Assert.Equal(100, _pair.H.Health.currentHealth);
    }

    [Fact]
    public void Bodies_without_health_are_ignored()
    {
        var spike = BuildSpike();
        // This load brings in a scene without a pair, and `spike` now means the one built here.
        // The crate overlaps it just as a character at y = 0.7 would, so the difference lies in
        // the missing health.
        _w.Load((e, s) =>
        {
            var o = Obj(e, s, "Spike");
            Box(o, new Vector2(2, 0.6f));
            spike = Add<Spike>(o);
            var crate = Obj(e, s, "Crate", null, new Vector2(0, 0.7f));
            FloatingBody(crate);
            Box(crate, Vector2.One);
        });
        _w.Steps(3);
        Assert.Null(spike.playerComposition);
        Assert.Null(spike.player);
    }

    // ------------------------------------------------------------ the plant

    private FlyTrap BuildPlant(bool waitForPlayerEnter = true, float attackDelay = 1)
    {
        FlyTrap plant = null!;
        _w.Load((e, s) =>
        {
            _pair = PairFixture.Build(e, s, PairFixture.Away, PairFixture.Away + new Vector2(5, 0));
            var root = Obj(e, s, "Plant", null, Vector2.Zero);
            Add<RigidBody2D>(root, b => b.bodyType = RigidBodyType.Kinematic);
            Add<Animator>(root, a => a.Machine = Machines.With(
                (FlyTrap.PlayerIsCloseParameter, AnimationParameterKind.Bool), (FlyTrap.AttackParameter, AnimationParameterKind.Trigger)));
            // A character at y = 2.2 has its lower edge at 1.7, inside this area of radius 3 but
            // clear of the solid circle of radius 0.5. At y = 0.9 the edge is at 0.4 and reaches
            // both.
            Circle(root, 3f, trigger: true);
            Circle(root, 0.5f);
            plant = Add<FlyTrap>(root, f => { f.waitForPlayerEnter = waitForPlayerEnter; f.attackDelay = attackDelay; });
        });
        _pair.Ready();
        _w.Step();
        return plant;
    }

    /// <summary>Frames over <paramref name="seconds"/> in which the "Attack" trigger was set (read back and cleared each frame).</summary>
    private int CountAttacks(FlyTrap plant, double seconds)
    {
        int n = 0;
        // Counts frames and not scaled time, so 3 seconds are 150 frames even while the time scale
        // is 0.
        long frames = (long)Math.Round(seconds / ElementWorld.Tick);
        for (long i = 0; i < frames; i++)
        {
            _w.Step();
            if (!plant.anim!.GetBool(FlyTrap.AttackParameter)) continue;
            n++;
            // The trigger would otherwise stay set and be counted again in the next frame. Two
            // bites in the same frame still count as one.
            plant.anim.ResetTrigger(FlyTrap.AttackParameter);
        }
        return n;
    }

    [Fact]
    public void A_waiting_plant_stays_calm_until_someone_comes_near()
    {
        var plant = BuildPlant();
        Assert.False(plant.anim!.GetBool(FlyTrap.PlayerIsCloseParameter));
        Assert.Equal(0, CountAttacks(plant, 3));
    }

    [Fact]
    public void Two_entries_leave_two_bite_schedules_running_after_the_visitor_left()
    {
        var plant = BuildPlant(attackDelay: 1);
        _pair.V.MoveTo(new Vector2(0, 2.2f));
        _w.Step();
        Assert.True(plant.anim!.GetBool(FlyTrap.PlayerIsCloseParameter));
        _pair.V.MoveTo(PairFixture.Away);
        _w.Step();
        Assert.False(plant.anim.GetBool(FlyTrap.PlayerIsCloseParameter));
        Assert.Contains("Player exit", _w.Infos);
        // These 15 frames and the two steps around them put the second entry 17 frames after the
        // first. With a period of 50 frames the two schedules then never bite in the same frame,
        // which CountAttacks would see as one bite.
        _w.Run(0.3);
        _pair.V.MoveTo(new Vector2(0, 2.2f));
        _w.Step();
        _pair.V.MoveTo(PairFixture.Away);
        _w.Step();

        // Both schedules, with their own phases, bite once per second each.
        Assert.Equal(6, CountAttacks(plant, 3));
        Assert.False(_pair.V.Health.isDead);
    }

    [Fact]
    public void A_plant_that_does_not_wait_bites_from_the_start_and_stays_alert()
    {
        var plant = BuildPlant(waitForPlayerEnter: false, attackDelay: 1);
        Assert.True(plant.anim!.GetBool(FlyTrap.PlayerIsCloseParameter));
        _pair.H.MoveTo(new Vector2(0, 2.2f));
        _w.Step();
        _pair.H.MoveTo(PairFixture.Away);
        _w.Step();
        Assert.True(plant.anim.GetBool(FlyTrap.PlayerIsCloseParameter));
        // The first-frame schedule and the one the visit added.
        Assert.Equal(6, CountAttacks(plant, 3.1));
    }

    [Fact]
    public void Bites_stand_still_while_the_level_is_paused()
    {
        var plant = BuildPlant(waitForPlayerEnter: false, attackDelay: 1);
        _w.Engine.Time.TimeScale = 0;
        Assert.Equal(0, CountAttacks(plant, 3));
        _w.Engine.Time.TimeScale = 1;
        // At a period of 50 frames, these 55 frames hold one bite, so the bites missed during the
        // pause are not made up.
        Assert.Equal(1, CountAttacks(plant, 1.1));
    }

    [Fact]
    public void Only_the_bite_collider_hurts_not_the_area_around_the_plant()
    {
        BuildPlant();
        _pair.V.MoveTo(new Vector2(0, 2.2f));
        _w.Steps(3);
        Assert.False(_pair.V.Health.isDead);
        _pair.V.MoveTo(new Vector2(0, 0.9f));
        _w.Step();
        Assert.True(_pair.V.Health.isDead);
    }
}
