using System.Numerics;
using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;
using RenderCamera = Brimo.Runtime.Rendering.Camera;

namespace Brimo.Game.Level;

/// <summary>
/// Stands in for the device's vibration: each time the input system vibrates, the camera on this
/// object shakes for that long, in real time, fading out. The shake is a fixed wobble, not random,
/// so it draws nothing from the game's random source and replays stay exact.
/// </summary>
public sealed class ScreenShake : Component
{
    /// <summary>Largest offset of the view, world units.</summary>
    public float amplitude = 0.25f;

    /// <summary>Wobbles per second.</summary>
    public float frequency = 24f;

    private InputSystem? _input;
    private RenderCamera? _camera;
    private Action<float>? _onVibrated;
    private float _left, _length, _phase;

    /// <summary>True while a shake is running.</summary>
    public bool IsShaking => _left > 0;

    protected override void OnEnabled()
    {
        _input = Engine.GetSystem<InputSystem>();
        _camera = GetComponent<RenderCamera>();
        _onVibrated ??= Shake;
        if (_input != null) _input.Vibrated += _onVibrated;
    }

    protected override void OnDisabled()
    {
        if (_input != null && _onVibrated != null) _input.Vibrated -= _onVibrated;
        _left = 0;
        if (_camera.IsAlive()) _camera.ShakeOffset = Vector2.Zero;
    }

    /// <summary>Shakes for <paramref name="seconds"/> of real time (a longer shake running keeps its length).</summary>
    public void Shake(float seconds)
    {
        if (!(seconds > 0) || !float.IsFinite(seconds) || !Options.GameOptions.ScreenShake(Engine)) return;
        if (seconds < _left) return;
        _left = _length = seconds;
        _phase = 0;
    }

    protected override void OnLateFrame()
    {
        if (!_camera.IsAlive()) return;
        if (_left <= 0)
        {
            if (_camera.ShakeOffset != Vector2.Zero) _camera.ShakeOffset = Vector2.Zero;
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        _left = MathF.Max(0, _left - dt);
        _phase += dt * frequency * MathF.Tau;
        float fade = _length > 0 ? _left / _length : 0;
        _camera.ShakeOffset = amplitude * fade * new Vector2(MathF.Sin(_phase), MathF.Cos(_phase * 1.3f));
    }
}
