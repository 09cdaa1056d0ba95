using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Camera;

/// <summary>
/// Slow motion of its own for a background prop: a steady drift, a sideways sway and a spin, so
/// leaves tumble and pollen floats while the camera passes them. Each copy starts at a random
/// point of its sway when it is switched on.
/// </summary>
public sealed class PropDrift : Component
{
    /// <summary>Steady drift, world units per second.</summary>
    public Vector2 velocity = new(0.3f, -0.4f);

    /// <summary>Sway amplitude (world units) on each axis and its frequency in Hz.</summary>
    public Vector2 swayAmplitude = new(0.4f, 0.15f);

    public float swayFrequency = 0.35f;

    /// <summary>Spin, degrees per second; a random value up to this, either way.</summary>
    public float maxSpin = 60f;

    private float _phase, _spin;
    private Vector2 _lastSway;

    protected override void OnEnabled()
    {
        _phase = ViewRandom.Range(0f, MathF.Tau);
        _spin = ViewRandom.Range(-maxSpin, maxSpin);
        _lastSway = Sway(_phase);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        _phase += MathF.Tau * swayFrequency * dt;
        if (_phase > MathF.Tau) _phase -= MathF.Tau;
        var sway = Sway(_phase);
        var o = SceneObject;
        var p = o.LocalPosition;
        var d = velocity * dt + (sway - _lastSway);
        o.LocalPosition = new Vector3(p.X + d.X, p.Y + d.Y, p.Z);
        if (_spin != 0) o.LocalRotation += _spin * dt;
        _lastSway = sway;
    }

    private Vector2 Sway(float phase) => new(swayAmplitude.X * MathF.Sin(phase), swayAmplitude.Y * MathF.Sin(2f * phase));
}
