/*
 * Plays the input device for a test: the test edits Next, and each Read copies it into the
 * engine's state, so a key or stick stays as set until the test changes it.
 */
using System.Numerics;
using Brimo.Runtime.Input;

namespace Brimo.Game.Tests.Level;

/// <summary>An input device whose next frame the test sets: keys, pads, mouse.</summary>
internal sealed class ScriptedInput : IInputDevice
{
    public readonly RawInputState Next = new();

    public float Vibrated;

    public ScriptedInput() => Next.ScreenSize = new Vector2(1280, 720);

    public void Read(RawInputState state) => state.CopyFrom(Next);

    public void Vibrate(float seconds) => Vibrated += seconds;

    public void Hold(Key key, bool down = true) => Next.Keys.Set(key, down);

    public void Release(Key key) => Next.Keys.Set(key, false);

    /// <summary>
    /// Returns the pad by reference, so a caller's writes land in Next. Asking for a pad also marks
    /// it connected.
    /// </summary>
    public ref GamepadState Pad(int index = 0)
    {
        ref var p = ref Next.Gamepad(index);
        p.Connected = true;
        return ref p;
    }
}
