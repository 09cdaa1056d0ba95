namespace Brimo.Runtime.Input;

/// <summary>Gamepad buttons by position (the face buttons are the right-hand cluster).</summary>
public enum GamepadButton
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
}

public enum GamepadStick
{
    Left = 0,
    Right = 1,
}
