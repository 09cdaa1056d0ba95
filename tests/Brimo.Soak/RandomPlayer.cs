using System.Numerics;
using Brimo.Runtime.Input;
using Brimo.Runtime.Randomness;

namespace Brimo.Soak;

/// <summary>
/// A restless player: holds and lets go of the four thrust keys at random, now and then pauses and
/// resumes, taps the on-screen arrows and clicks about. Seeded, so a run that goes wrong repeats.
/// </summary>
internal sealed class RandomPlayer(ulong seed) : IInputDevice
{
    private static readonly Key[] Thrust = [Key.W, Key.S, Key.Left, Key.Right];
    private readonly RandomSource _random = new(seed);
    private readonly bool[] _held = new bool[Thrust.Length];
    private Vector2 _mouse = new(640, 360);
    private bool _mouseDown;
    private int _pauseFrames;

    public void Read(RawInputState state)
    {
        state.ScreenSize = new Vector2(1280, 720);
        for (int i = 0; i < Thrust.Length; i++)
        {
            if (_random.Value() < 0.04f) _held[i] = !_held[i];
            if (_held[i]) state.Keys.Set(Thrust[i], true);
        }
        // A pause key tap about every ten seconds, held for a frame or two.
        if (_pauseFrames > 0) { _pauseFrames--; state.Keys.Set(Key.Escape, true); }
        else if (_random.Value() < 0.0017f) _pauseFrames = _random.Range(1, 3);
        if (_random.Value() < 0.02f) _mouse = new Vector2(_random.Range(0f, 1280f), _random.Range(0f, 720f));
        if (_random.Value() < 0.03f) _mouseDown = !_mouseDown;
        state.MousePosition = _mouse;
        state.SetMouseButton(MouseButton.Left, _mouseDown);
    }
}
