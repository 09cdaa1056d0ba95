namespace Brimo.Runtime.Input;

/// <summary>Which kind of device the player used last, for the names the prompts show.</summary>
public enum InputDeviceKind
{
    Keyboard = 0,
    Gamepad = 1,
}
