/*
 * Checks how wind tunnels and fans push the two characters. A builder loads a scene with a
 * PairFixture parked at Away and one element at the origin, calls Ready and runs a step; the test
 * then teleports characters with MoveTo and steps the physics, 0.02 s at a time. A tunnel works on
 * the pair: one character inside is enough to push both. A fan thrusts only those inside it.
 * Fields _w and _pair hold the world and the pair of the current test, so a builder has to run
 * before _pair is used.
 */
using System.Numerics;
using Brimo.Game.Elements;
using Brimo.Game.Level;
using Brimo.Runtime.Scenes;
using static Brimo.Game.Tests.Elements.Stage;

namespace Brimo.Game.Tests.Elements;

public sealed class AirCurrentTests : IDisposable
{
    private readonly ElementWorld _w = new();
    private PairFixture _pair = null!;

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Rotation is in degrees and turns the wind as well as the area: at 0 the wind blows along +X.
    /// The default area reaches 3 units from its centre on each side.
    /// </summary>
    private WindZone Tunnel(Brimo.Runtime.Engine e, Scene s, string name, Vector2 at, float rotation = 0, Vector2? size = null)
    {
        var o = Area(e, s, name, at, size ?? new Vector2(6, 6));
        o.LocalRotation = rotation;
        return Add<WindZone>(o);
    }

    private WindZone BuildTunnel()
    {
        WindZone zone = null!;
        _w.Load((e, s) =>
        {
            _pair = PairFixture.Build(e, s, PairFixture.Away, PairFixture.Away + new Vector2(5, 0));
            zone = Tunnel(e, s, "Tunnel", Vector2.Zero);
        });
        _pair.Ready();
        // With no steady emission, the particle effect gives out only its burst of 3.
        _pair.V.Wind.StartBurst = 3;
        _pair.V.Wind.EmissionRate = 0;
        _w.Step();
        return zone;
    }

    [Fact]
    public void The_vertical_character_inside_pushes_both_and_starts_the_wind_effect()
    {
        var zone = BuildTunnel();
        // Only the vertical character goes in. The horizontal one stays near Away, far outside the
        // area, and must still gain speed along the wind.
        _pair.V.MoveTo(Vector2.Zero);
        _w.Steps(10);
        Assert.True(zone.playerInside);
        Assert.Same(_pair.V.Body, zone.rbVertical);
        Assert.Same(_pair.H.Body, zone.rbHorizontal);
        Assert.True(_pair.V.Body.Velocity.X > 0.1f);
        Assert.True(_pair.H.Body.Velocity.X > 0.1f);
        Assert.Equal(0, _pair.H.Body.Velocity.Y, 4);
        Assert.True(_pair.V.Wind.IsEmitting);
        Assert.True(_pair.H.Wind.IsEmitting);
        Assert.Equal([zone], _pair.Fx.windzones);
    }

    [Fact]
    public void The_first_character_out_ends_the_wind_for_both_until_one_enters_again()
    {
        var zone = BuildTunnel();
        // Both spots lie within the 6 by 6 area, so when the vertical character is taken out the
        // horizontal one remains inside. The wind must end even so.
        _pair.V.MoveTo(new Vector2(-1, 0));
        _pair.H.MoveTo(new Vector2(1, 1.5f));
        _w.Steps(5);
        _pair.V.MoveTo(PairFixture.Away);
        _w.Step();
        Assert.False(zone.playerInside);
        Assert.False(_pair.V.Wind.IsEmitting);
        var still = _pair.H.Body.Velocity;
        _w.Steps(5);
        // The horizontal character, still inside, coasts without a push.
        Assert.Equal(still, _pair.H.Body.Velocity);

        _pair.V.MoveTo(new Vector2(-1, 0));
        _w.Steps(3);
        Assert.True(zone.playerInside);
        Assert.True(_pair.H.Body.Velocity.X > still.X);
    }

    [Fact]
    public void A_character_at_rest_inside_is_pushed()
    {
        var zone = BuildTunnel();
        _pair.H.MoveTo(Vector2.Zero);
        // The first step only registers the entry, so the velocity is still zero; the push comes
        // with the second. A character at rest has no direction and counts as moving with the
        // wind, which is why HupStream is true.
        _w.Step();
        Assert.Equal(Vector2.Zero, _pair.H.Body.Velocity);
        _w.Step();
        Assert.True(zone.HupStream);
        Assert.True(_pair.H.Body.Velocity.X > 0);
    }

    /// <summary>
    /// The wind blows along +X. Below 95° a character is pushed while slower than 15; from 95° on
    /// it is pushed only when faster than 2. For example, 95° at speed 5 gains X speed, while 95°
    /// at speed 1 is left as it is.
    /// </summary>
    [Theory]
    [InlineData(94f, 5f, true, true)]    // with the wind and slower than 15: pushed
    [InlineData(0f, 16f, true, false)]   // with the wind but already faster than 15
    [InlineData(95f, 1f, false, false)]  // exactly 95°: against the wind, and slower than 2
    [InlineData(95f, 5f, false, true)]   // against the wind and faster than 2: turned back
    [InlineData(180f, 1.9f, false, false)]
    public void The_push_follows_the_angle_and_the_speed(float degrees, float speed, bool upStream, bool pushed)
    {
        var zone = BuildTunnel();
        _pair.V.MoveTo(new Vector2(-2, 0));
        _pair.H.MoveTo(new Vector2(2, 0));
        // This step registers both characters in the tunnel. The velocity is set after it, so that
        // the next step's change comes from the push alone.
        _w.Step();
        Assert.True(zone.playerInside);
        var v = SceneObject.Rotate(Vector2.UnitX, degrees) * speed;
        _pair.V.Body.Velocity = v;
        _w.Step();
        Assert.Equal(upStream, zone.VupStream);
        var gained = _pair.V.Body.Velocity - v;
        if (pushed) Assert.True(gained.X > 1e-4f, $"expected a push, velocity changed by {gained}");
        else Assert.True(gained.Length() < 1e-5f, $"expected no push, velocity changed by {gained}");
    }

    /// <summary>
    /// The limit is inclusive, so rounding in the angle must not drop an exact 95° below it; 24
    /// wind directions are tried for that. The -94.9° case shows that the side of the turn does not
    /// matter, and the factor 3 that the length does not either.
    /// </summary>
    [Fact]
    public void Ninety_five_degrees_counts_as_against_the_wind_in_any_direction()
    {
        for (int turn = 0; turn < 360; turn += 15)
        {
            var wind = SceneObject.Rotate(Vector2.UnitX, turn);
            Assert.True(WindZone.AngleToWind(SceneObject.Rotate(wind, 95) * 3, wind) >= WindZone.AgainstAngle, $"wind at {turn}°");
            Assert.True(WindZone.AngleToWind(SceneObject.Rotate(wind, -94.9f) * 3, wind) < WindZone.AgainstAngle, $"wind at {turn}°");
        }
        Assert.Equal(0, WindZone.AngleToWind(Vector2.Zero, Vector2.UnitX));
    }

    [Fact]
    public void Overlapping_tunnels_start_the_wind_once_reaim_it_and_stop_it_after_both()
    {
        WindZone first = null!, second = null!;
        _w.Load((e, s) =>
        {
            _pair = PairFixture.Build(e, s, PairFixture.Away, PairFixture.Away + new Vector2(5, 0));
            // The first area covers x from -5 to 1 and y from -1.5 to 1.5. The second is turned by
            // 90°, so its 6 by 3 box stands upright and covers x from 0.5 to 3.5 and y from -3 to
            // 3.
            first = Tunnel(e, s, "First", new Vector2(-2, 0), 0, new Vector2(6, 3));
            second = Tunnel(e, s, "Second", new Vector2(2, 0), 90, new Vector2(6, 3));
        });
        _pair.Ready();
        var wind = _pair.V.Wind;
        wind.StartBurst = 3;
        wind.EmissionRate = 0;
        // A life of 10 s outlasts the whole test, so the particle count can change only when a
        // burst is started: a second start would show 6 instead of 3.
        wind.LifetimeMin = wind.LifetimeMax = 10;
        _w.Step();

        _pair.V.MoveTo(new Vector2(-3, 0));
        _w.Step();
        Assert.True(wind.IsEmitting);
        Assert.Equal(3, wind.ParticleCount);
        Assert.Equal(0, wind.SceneObject.Rotation, 3);

        // At x = 0.75 the character is in both areas. The tunnel entered last sets the direction
        // of the effect, here 90°.
        _pair.V.MoveTo(new Vector2(0.75f, 0));
        _w.Step();
        Assert.Equal([first, second], _pair.Fx.windzones);
        Assert.Equal(90, wind.SceneObject.Rotation, 3);
        Assert.Equal(3, wind.ParticleCount); // turned, not started again

        // This spot is above the first area but still in the second, so leaving one tunnel must
        // not stop the effect.
        _pair.V.MoveTo(new Vector2(2.5f, 2.5f));
        _w.Step();
        Assert.False(first.playerInside);
        Assert.True(wind.IsEmitting);
        Assert.Equal(90, wind.SceneObject.Rotation, 3);

        _pair.V.MoveTo(PairFixture.Away);
        _w.Step();
        Assert.False(wind.IsEmitting);
        Assert.Empty(_pair.Fx.windzones);
        Assert.Equal(3, wind.ParticleCount); // out already: they finish their life
    }

    [Fact]
    public void Wind_does_not_pile_up_while_the_level_is_paused()
    {
        BuildTunnel();
        _pair.H.MoveTo(Vector2.Zero);
        _w.Step();
        _w.Engine.Time.TimeScale = 0;
        // If each of the 120 paused steps had added its push, the speed would be about 7.2 instead
        // of 0.06.
        _w.Steps(120);
        _w.Engine.Time.TimeScale = 1;
        _w.Step();
        // One step's worth of push: force 3 for 0.02 s on a unit mass.
        Assert.InRange(_pair.H.Body.Velocity.X, 0.03f, 0.09f);
    }

    // ------------------------------------------------------------ fans

    private Fan BuildFan()
    {
        Fan fan = null!;
        _w.Load((e, s) =>
        {
            _pair = PairFixture.Build(e, s, PairFixture.Away, PairFixture.Away + new Vector2(5, 0));
            fan = Add<Fan>(Area(e, s, "Fan", Vector2.Zero, new Vector2(4, 2)));
        });
        _pair.Ready();
        _w.Step();
        return fan;
    }

    [Fact]
    public void A_fan_holds_only_the_characters_that_are_inside_it()
    {
        var fan = BuildFan();
        _pair.H.MoveTo(Vector2.Zero);
        _w.Step();
        Assert.Same(_pair.H.Controller, fan.horizontalPlayer);
        Assert.Null(fan.verticalPlayer);
        // At x = 1.2 the character is inside the 4 by 2 fan too. Each character has its own slot,
        // so one leaving empties only its own.
        _pair.V.MoveTo(new Vector2(1.2f, 0));
        _w.Step();
        Assert.Same(_pair.V.Controller, fan.verticalPlayer);
        _pair.H.MoveTo(PairFixture.Away);
        _w.Step();
        Assert.Null(fan.horizontalPlayer);
        Assert.Same(_pair.V.Controller, fan.verticalPlayer);
    }

    [Fact]
    public void A_fan_does_not_move_anyone_at_time_scale_zero()
    {
        var fan = BuildFan();
        _pair.H.MoveTo(Vector2.Zero);
        _w.Step();
        // The step before may already have given some speed, so the test compares with the values
        // at the moment of the pause and not with zero.
        var velocity = _pair.H.Body.Velocity;
        var position = _pair.H.Body.Position;
        _w.Engine.Time.TimeScale = 0;
        _w.Steps(30);
        Assert.Same(_pair.H.Controller, fan.horizontalPlayer);
        Assert.Equal(velocity, _pair.H.Body.Velocity);
        Assert.Equal(position, _pair.H.Body.Position);
    }

    [Fact]
    public void A_fan_thrusts_each_character_inside_along_its_axis_even_when_frozen()
    {
        BuildFan();
        _pair.V.MoveTo(Vector2.Zero);
        // Five steps are 0.1 s, enough for the thrust to pass speed 1 along the unrotated fan's X
        // axis. The other character is outside and must stay at rest.
        _w.Steps(5);
        Assert.True(_pair.V.Body.Velocity.X > 1);
        Assert.Equal(0, _pair.H.Body.Velocity.Length(), 3);
        Assert.Equal(100, _pair.V.Controller.currentForce);
    }
}
