namespace Brimo.Runtime.Input;

/// <summary>
/// Where input comes from: the window backend's keyboard, mouse and gamepads, a replay file, or
/// nothing (headless). The input system calls <see cref="Read"/> once per frame, at the start of
/// the frame, with a state cleared of held keys, buttons, touches and gamepads.
/// </summary>
public interface IInputDevice
{
    /// <summary>Fills in what is held, where the mouse and fingers are, and the window size, right now.</summary>
    void Read(RawInputState state);

    /// <summary>Asks the device to rumble for <paramref name="seconds"/> (gamepads); most devices cannot.</summary>
    void Vibrate(float seconds) { }

    /// <summary>The name the gamepad in slot <paramref name="pad"/> gives itself, or null (no pad there, or a device that cannot tell).</summary>
    string? GamepadName(int pad) => null;
}
