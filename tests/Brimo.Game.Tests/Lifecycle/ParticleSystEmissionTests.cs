/*
 * Checks a component that drives a particle emitter, turning an input value into a burst count or
 * an emission rate through a curve and a multiplier. Build puts both components on one object and
 * keeps the emitter silent by itself, so what is measured comes from the calls under test. The
 * curve type is also tested alone, since the counts and rates rest on how it joins and ends its
 * keys.
 */
using Brimo.Game.Lifecycle;
using Brimo.Game.Tests.Elements;
using Brimo.Runtime.Rendering;
using static Brimo.Game.Tests.Elements.Stage;

namespace Brimo.Game.Tests.Lifecycle;

public sealed class ParticleSystEmissionTests : IDisposable
{
    private readonly ElementWorld _w = new();
    private ParticleEmitter _emitter = null!;

    public void Dispose() => _w.Dispose();

    private ParticleSystEmission Build(Action<ParticleSystEmission>? set = null)
    {
        ParticleSystEmission control = null!;
        _w.Load((e, s) =>
        {
            var o = Obj(e, s, "Bubbles");
            // With no emission of its own and a lifetime of 5 s, the particles counted right after
            // a burst are just that burst's.
            _emitter = Add<ParticleEmitter>(o, p => { p.PlayOnEnable = false; p.EmissionRate = 0; p.LifetimeMin = p.LifetimeMax = 5; });
            control = Add<ParticleSystEmission>(o, c =>
            {
                // Set before the test's own settings run, so a test can replace it.
                c.burstCurve = ValueCurve.Identity(100);
                set?.Invoke(c);
            });
        });
        return control;
    }

    /// <summary>
    /// The default multiplier is 3, so 2 gives 6 and 10 gives 30, which is cut to 15. Negative
    /// input and NaN end at the minimum of 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]     // 0, raised to the smallest burst
    [InlineData(2f, 6)]
    [InlineData(10f, 15)]   // 30, capped
    [InlineData(-4f, 1)]
    [InlineData(float.NaN, 1)]
    public void Burst_counts_follow_the_curve_within_the_range(float value, int particles)
    {
        var control = Build();
        // Before the first frame: the emitter is looked up at first use.
        control.Burst(value);
        Assert.Equal(particles, _emitter.ParticleCount);
    }

    /// <summary>
    /// The product must be rounded to a float before it is rounded to a whole number. Kept in
    /// double precision, the last two cases would give 1 and 3 instead of 0 and 4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f, 2)]   // 2.5 goes to the even 2
    [InlineData(0.5f, 7f, 4)]   // 3.5 goes to the even 4
    [InlineData(0.5f, 9f, 4)]   // 4.5
    [InlineData(0.5f, 11f, 6)]  // 5.5
    [InlineData(0.51f, 5f, 3)]
    [InlineData(0.1f, 5f, 0)]   // exactly 0.5 as a float, just above it in double precision
    [InlineData(0.7f, 5f, 4)]   // exactly 3.5 as a float, just below it in double precision
    public void Halfway_counts_round_to_the_even_number(float curveValue, float multiplier, int particles)
    {
        var control = Build(c =>
        {
            c.burstMultiplier = multiplier;
            // Without this the case that rounds to 0 would be raised to the smallest burst of 1.
            c.minBurst = 0;
            c.burstCurve = new ValueCurve(new CurveKey(0, curveValue));
        });
        // A curve with one key has the same value everywhere, so the input 123 does not matter.
        Assert.Equal(particles, control.BurstCount(123));
    }

    [Fact]
    public void Emission_rate_scales_by_the_multiplier_directly_or_through_the_curve()
    {
        // The default rate multiplier is 2. Directly, 4 gives 8; through the curve, 4 becomes 2
        // and gives 4, while 50 lies past the last key, holds at 5 and gives 10.
        var control = Build(c => c.emissionCurve = new ValueCurve(new CurveKey(0, 0), new CurveKey(10, 5)));
        control.SetEmissionRate(4);
        Assert.Equal(8, _emitter.EmissionRate);
        control.SetEmissionByCurve(4);
        Assert.Equal(4, _emitter.EmissionRate, 5);
        control.SetEmissionByCurve(50);
        Assert.Equal(10, _emitter.EmissionRate, 5);
    }

    [Fact]
    public void Without_an_emitter_nothing_happens()
    {
        ParticleSystEmission control = null!;
        // Both calls come before the first frame and a step follows, so neither the lookup at
        // first use nor the normal start may log an error.
        _w.Load((e, s) => control = Add<ParticleSystEmission>(Obj(e, s, "Bare")));
        control.Burst(5);
        control.SetEmissionRate(3);
        _w.Step();
        Assert.Null(control.particleSyst);
        Assert.Empty(_w.Errors);
    }

    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(1f, 3f)]
    [InlineData(2.5f, 7f)]
    [InlineData(4f, 4f)]
    [InlineData(9f, 4f)]
    public void Curves_join_keys_by_straight_lines_and_hold_their_ends(float input, float expected)
    {
        // At 2.5 the value is a quarter of the way from 8 down to 4, which is 7. Inputs outside 0
        // to 4 take the nearest end key's value.
        var curve = new ValueCurve(new CurveKey(0, 2), new CurveKey(1, 3), new CurveKey(2, 8), new CurveKey(4, 4));
        Assert.Equal(expected, curve.Evaluate(input), 5);
        // A curve without keys gives 0 for every input tried.
        Assert.Equal(0, new ValueCurve().Evaluate(input));
    }
}
