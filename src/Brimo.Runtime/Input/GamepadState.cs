/*
 * Holds one pad's connection, buttons and sticks as a mutable value. InputSnapshot.Build copies it
 * and applies the dead zone to the copy's sticks, so the raw state keeps what the device reported.
 */
using System.Numerics;

namespace Brimo.Runtime.Input;

/// <summary>One gamepad slot as a device reports it. Sticks are −1 to 1 with y up.</summary>
public struct GamepadState : IEquatable<GamepadState>
{
    public bool Connected;

    /// <summary>Held buttons, bit n = <see cref="GamepadButton"/> n.</summary>
    public ushort Buttons;

    public Vector2 LeftStick;

    public Vector2 RightStick;

    /// <summary>
    /// Does not look at Connected; InputSnapshot.GetButton checks that first.
    /// </summary>
    public readonly bool IsHeld(GamepadButton b) => (Buttons & (1 << (int)b)) != 0;

    public void SetButton(GamepadButton b, bool down)
    {
        // DPadUp (4) sets 1 << 4 = 16; clearing ANDs with the complement, so other buttons keep
        // their bits.
        if (down) Buttons |= (ushort)(1 << (int)b);
        else Buttons &= (ushort)~(1 << (int)b);
    }

    /// <summary>
    /// Sticks compare exactly, without tolerance.
    /// </summary>
    public readonly bool Equals(GamepadState o) =>
        Connected == o.Connected && Buttons == o.Buttons && LeftStick == o.LeftStick && RightStick == o.RightStick;

    public override readonly bool Equals(object? obj) => obj is GamepadState g && Equals(g);

    public override readonly int GetHashCode() => HashCode.Combine(Connected, Buttons, LeftStick, RightStick);

    public static bool operator ==(GamepadState a, GamepadState b) => a.Equals(b);

    public static bool operator !=(GamepadState a, GamepadState b) => !a.Equals(b);
}
