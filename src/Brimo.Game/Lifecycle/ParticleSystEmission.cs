using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Lifecycle;

/// <summary>
/// Turns a gameplay measure (an impact speed, an intensity) into particles of the emitter on the
/// same object: a continuous rate, directly or through <see cref="emissionCurve"/>, or a one-off
/// burst whose size follows <see cref="burstCurve"/> and stays within [<see cref="minBurst"/>, <see cref="maxBurst"/>].
/// </summary>
public sealed class ParticleSystEmission : Component
{
    /// <summary>The emitter on this object; looked up on the first frame or at first use when empty.</summary>
    public ParticleEmitter? particleSyst;

    /// <summary>Particles per second per unit of the value given to <see cref="SetEmissionRate"/>.</summary>
    public float emissionMultiplier = 2;

    /// <summary>Emission value by input, for <see cref="SetEmissionByCurve"/>.</summary>
    public ValueCurve emissionCurve = new();

    /// <summary>Smallest burst, particles.</summary>
    public int minBurst = 1;

    /// <summary>Largest burst, particles.</summary>
    public int maxBurst = 15;

    /// <summary>Particles per unit of the burst curve's value.</summary>
    public float burstMultiplier = 3;

    /// <summary>Burst value by input (for contacts: the impact speed in world units per second).</summary>
    public ValueCurve burstCurve = new();

    protected override void OnFirstFrame() => Find();

    /// <summary>Sets the emitter's continuous rate to <see cref="emissionMultiplier"/> × <paramref name="_emission"/> particles per second.</summary>
    public void SetEmissionRate(float _emission)
    {
        var emitter = Find();
        if (emitter != null) emitter.EmissionRate = emissionMultiplier * _emission;
    }

    public void SetEmissionByCurve(float _value) => SetEmissionRate(emissionCurve.Evaluate(_value));

    /// <summary>Emits at once the particle count <see cref="BurstCount"/> gives for <paramref name="_value"/>.</summary>
    public void Burst(float _value)
    {
        var emitter = Find();
        if (emitter == null) return;
        int n = BurstCount(_value);
        if (n > 0) emitter.Emit(n);
    }

    /// <summary>
    /// The curve's value times <see cref="burstMultiplier"/>, rounded to the nearest whole number
    /// (halves to the even one), raised to <see cref="minBurst"/> or else capped at <see cref="maxBurst"/>.
    /// A value that is not a number (a broken curve) gives <see cref="minBurst"/>. The product is a
    /// float, as the rule states: in double precision 0.1 × 5 lies just above the half and rounds up.
    /// </summary>
    public int BurstCount(float _value)
    {
        float raw = burstCurve.Evaluate(_value) * burstMultiplier;
        int n = float.IsFinite(raw) ? (int)Math.Clamp((double)MathF.Round(raw, MidpointRounding.ToEven), int.MinValue, int.MaxValue) : minBurst;
        if (n < minBurst) n = minBurst;
        else if (n > maxBurst) n = maxBurst;
        return n;
    }

    private ParticleEmitter? Find()
    {
        if (!particleSyst.IsAlive()) particleSyst = GetComponent<ParticleEmitter>();
        return particleSyst;
    }
}
