using Brimo.Runtime.Input;

namespace Brimo.Game.Level;

/// <summary>
/// What the keyboard and the gamepads say about the four thrust directions this frame: held, or
/// let go this frame. Keys: W and S (up, down), the left and right arrow keys. Any connected pad:
/// the left stick's vertical axis or the D-pad's up and down for up and down, the right stick's
/// horizontal axis or the left and right face buttons for left and right. A direction counts as
/// let go when no source holds it and one of them held it the frame before; for the sticks, that is
/// the frame before as this reader last saw it.
/// </summary>
internal sealed class ThrustInput
{
    /// <summary>How far a stick must be pushed along the axis to count as held (of 1).</summary>
    public const float StickThreshold = 0.5f;

    private readonly bool[] _held = new bool[4];
    private readonly bool[] _released = new bool[4];
    private readonly bool[] _padHeldBefore = new bool[4];

    public bool Held(ThrustDirection d) => _held[(int)d];

    public bool Released(ThrustDirection d) => _released[(int)d];

    public void Read(InputSystem input)
    {
        Read(input, ThrustDirection.Up, Key.W);
        Read(input, ThrustDirection.Down, Key.S);
        Read(input, ThrustDirection.Left, Key.Left);
        Read(input, ThrustDirection.Right, Key.Right);
    }

    private void Read(InputSystem input, ThrustDirection d, Key key)
    {
        int i = (int)d;
        bool pad = PadHolds(input, d);
        bool padReleased = _padHeldBefore[i] && !pad;
        _padHeldBefore[i] = pad;
        bool keyHeld = input.GetKey(key);
        _held[i] = keyHeld || pad;
        _released[i] = !_held[i] && (input.GetKeyUp(key) || padReleased);
    }

    private static bool PadHolds(InputSystem input, ThrustDirection d)
    {
        for (int p = 0; p < RawInputState.MaxGamepads; p++)
        {
            if (!input.IsGamepadConnected(p)) continue;
            switch (d)
            {
                case ThrustDirection.Up:
                    if (input.GetStick(p, GamepadStick.Left).Y > StickThreshold || input.GetButton(p, GamepadButton.DPadUp)) return true;
                    break;
                case ThrustDirection.Down:
                    if (input.GetStick(p, GamepadStick.Left).Y < -StickThreshold || input.GetButton(p, GamepadButton.DPadDown)) return true;
                    break;
                case ThrustDirection.Left:
                    if (input.GetStick(p, GamepadStick.Right).X < -StickThreshold || input.GetButton(p, GamepadButton.FaceLeft)) return true;
                    break;
                case ThrustDirection.Right:
                    if (input.GetStick(p, GamepadStick.Right).X > StickThreshold || input.GetButton(p, GamepadButton.FaceRight)) return true;
                    break;
            }
        }
        return false;
    }
}
