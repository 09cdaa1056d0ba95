namespace Brimo.Runtime.Input;

/// <summary>
/// One thing on a gamepad an action can be bound to: a button (the same numbers as
/// <see cref="GamepadButton"/>) or a stick pushed one way past <see cref="InputBinding.StickThreshold"/>.
/// Stored files name these, so a name never changes meaning.
/// </summary>
public enum PadInput
{
    FaceDown = 0,
    FaceRight = 1,
    FaceLeft = 2,
    FaceUp = 3,
    DPadUp = 4,
    DPadDown = 5,
    DPadLeft = 6,
    DPadRight = 7,
    Start = 8,
    Select = 9,
    LeftShoulder = 10,
    RightShoulder = 11,
    LeftStickUp = 16,
    LeftStickDown = 17,
    LeftStickLeft = 18,
    LeftStickRight = 19,
    RightStickUp = 20,
    RightStickDown = 21,
    RightStickLeft = 22,
    RightStickRight = 23,
}
