/*
 * Checks the particle emitter's emission, lifetime, drawing and repeatability. Each test gets an
 * emitter from the Emitter helper, starts it with Play or Emit, advances it with
 * GraphicsWorld.Frames at 1/60 s a frame, and reads the live particles or the quads built from
 * them. Counts that depend on a rate are checked with a margin of one for frame rounding.
 */
using System.Numerics;
using Brimo.Runtime.Rendering;

namespace Brimo.Runtime.Tests.Rendering;

public class ParticleEmitterTests
{
    private static ParticleEmitter Emitter(GraphicsWorld w, Action<ParticleEmitter>? setup = null)
    {
        var o = w.Create("fx");
        var e = new ParticleEmitter { PlayOnEnable = false, LifetimeMin = 1, LifetimeMax = 1, EmissionRate = 30 };
        // Runs after the defaults, so a test can override them, and before AddComponent, so the
        // component is already configured when it joins the object.
        setup?.Invoke(e);
        return o.AddComponent(e);
    }

    [Fact]
    public void Stopping_lets_live_particles_finish_their_life()
    {
        using var w = new GraphicsWorld();
        var e = Emitter(w);
        e.Play();
        w.Frames(30);
        int live = e.ParticleCount;
        // Half a second at 30 a second gives about 15, none of them yet 1 s old.
        Assert.InRange(live, 14, 16);
        e.Stop();
        Assert.False(e.IsEmitting);
        w.Frames(45);
        // After 0.75 s more, particles that were older than 0.25 s at the stop have died and the
        // younger ones remain.
        Assert.InRange(e.ParticleCount, 1, live - 1);
        Assert.True(e.IsPlaying);
        // 61 frames since the stop exceed the 1 s lifetime, so even the last particle is gone, and
        // that is what ends IsPlaying.
        w.Frames(16);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void Emit_adds_a_count_at_once_up_to_the_capacity()
    {
        using var w = new GraphicsWorld();
        var e = Emitter(w, x => x.MaxParticles = 50);
        e.Emit(20);
        Assert.Equal(20, e.ParticleCount);
        e.Emit(100);
        Assert.Equal(50, e.ParticleCount);
        // Emit is a one-off burst and does not start the continuous emission.
        Assert.False(e.IsEmitting);
    }

    [Fact]
    public void A_non_looping_emitter_stops_after_its_duration()
    {
        using var w = new GraphicsWorld();
        var e = Emitter(w, x => { x.Looping = false; x.Duration = 0.5f; });
        e.Play();
        w.Frames(40);
        Assert.False(e.IsEmitting);
        // Emission ends at 0.5 s with about 15 particles; at 40 frames (0.67 s) none has reached
        // its 1 s life.
        Assert.InRange(e.ParticleCount, 14, 16);
    }

    [Fact]
    public void Size_colour_and_gravity_follow_the_particle_life()
    {
        using var w = new GraphicsWorld();
        w.AddCamera(orthographic: true);
        var e = Emitter(w, x =>
        {
            x.SpeedMin = x.SpeedMax = 0;
            x.SizeMin = x.SizeMax = 1;
            x.SizeOverLifeStart = 1;
            x.SizeOverLifeEnd = 0;
            x.ColorStart = Rgba.White;
            x.ColorEnd = new Rgba(1, 1, 1, 0);
            x.Gravity = new Vector2(0, -10);
        });
        e.Emit(1);
        w.Frames(30); // half a second
        var p = e.Particles[0];
        Assert.Equal(0.5f, p.Age, 2);
        Assert.InRange(p.Position.Y, -1.35f, -1.15f); // about −g t² / 2
        w.Render.BuildWorld();
        var q = w.Render.World.Quads[0];
        Assert.Equal(36f, q.Size.X, 0); // half of 72 px
        // Halfway from alpha 1 to 0 is about 127 of 255.
        Assert.InRange(q.A, 125, 130);
    }

    [Fact]
    public void Local_particles_move_with_the_emitter_and_world_ones_stay()
    {
        using var w = new GraphicsWorld();
        var local = Emitter(w, x => { x.Space = ParticleSpace.Local; x.SpeedMin = x.SpeedMax = 0; });
        var world = Emitter(w, x => { x.Space = ParticleSpace.World; x.SpeedMin = x.SpeedMax = 0; });
        local.Emit(1);
        world.Emit(1);
        local.SceneObject.LocalPosition = new Vector3(5, 0, 0);
        world.SceneObject.LocalPosition = new Vector3(5, 0, 0);
        w.Frames(1);
        // A local particle keeps its position relative to the emitter, so it takes the emitter's
        // transform to find it in the world; a world particle's position is already absolute.
        Assert.Equal(new Vector2(5, 0), local.SceneObject.TransformPoint(local.Particles[0].Position));
        Assert.Equal(Vector2.Zero, world.Particles[0].Position);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        Vector2[] Run()
        {
            using var w = new GraphicsWorld(seed: 42);
            // The radius makes the spawn positions random, without which equal results would prove
            // little.
            var e = Emitter(w, x => x.SpawnRadius = 1);
            e.Play();
            w.Frames(20);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_particle_share_draws_one_in_so_many_and_leaves_the_simulation_and_the_random_source_alone()
    {
        (int Live, int Drawn, float Next) Run(int share)
        {
            using var w = new GraphicsWorld();
            w.AddCamera();
            w.Render.ParticleShare = share;
            var e = Emitter(w, x => x.EmissionRate = 60);
            e.Play();
            w.Frames(30);
            w.Render.BuildWorld();
            // The next random value is returned as a probe: it would differ if thinning the
            // drawing consumed random numbers. With 30 live particles, a share of 3 draws about
            // 10.
            return (e.ParticleCount, w.Render.World.Count, w.Engine.Random.Value());
        }
        var all = Run(1);
        var third = Run(3);
        Assert.Equal((all.Live, all.Next), (third.Live, third.Next));
        Assert.Equal(all.Drawn, all.Live);
        Assert.InRange(third.Drawn, all.Live / 3 - 1, all.Live / 3 + 1);
    }
}

