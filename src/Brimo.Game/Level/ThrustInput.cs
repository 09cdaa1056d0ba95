using Brimo.Game.Menus;
using Brimo.Runtime.Input;

namespace Brimo.Game.Level;

/// <summary>
/// What the bound keys and gamepad inputs say about the four thrust directions this frame: held,
/// or let go this frame (by default W and S, the left and right arrow keys; on any connected pad
/// the left stick's vertical axis or the D-pad's up and down, the right stick's horizontal axis or
/// the left and right face buttons). A direction counts as let go when no input holds it and one
/// of them held it the frame before: for keys the frame before, for the pad's inputs the frame
/// before as this reader last saw it.
/// </summary>
internal sealed class ThrustInput
{
    private readonly bool[] _held = new bool[4];
    private readonly bool[] _released = new bool[4];
    private readonly bool[] _padHeldBefore = new bool[4];

    public bool Held(ThrustDirection d) => _held[(int)d];

    public bool Released(ThrustDirection d) => _released[(int)d];

    public void Read(InputSystem input)
    {
        var map = ControlsDefaults.MapOf(input);
        Read(input.Current, map, ThrustDirection.Up, ControlAction.ThrustUp);
        Read(input.Current, map, ThrustDirection.Down, ControlAction.ThrustDown);
        Read(input.Current, map, ThrustDirection.Left, ControlAction.ThrustLeft);
        Read(input.Current, map, ThrustDirection.Right, ControlAction.ThrustRight);
    }

    private void Read(InputSnapshot s, ActionMap map, ThrustDirection d, ControlAction action)
    {
        int i = (int)d;
        bool keyHeld = false, keyUp = false, pad = false;
        if ((int)action < map.Count)
        {
            var keys = map.BindingsOf((int)action, InputDeviceKind.Keyboard);
            for (int k = 0; k < keys.Count; k++)
            {
                if (s.GetKey(keys[k].Key)) keyHeld = true;
                else if (s.GetKeyUp(keys[k].Key)) keyUp = true;
            }
            var pads = map.BindingsOf((int)action, InputDeviceKind.Gamepad);
            for (int p = 0; p < pads.Count && !pad; p++) pad = pads[p].Held(s);
        }
        bool padReleased = _padHeldBefore[i] && !pad;
        _padHeldBefore[i] = pad;
        _held[i] = keyHeld || pad;
        _released[i] = !_held[i] && (keyUp || padReleased);
    }
}
