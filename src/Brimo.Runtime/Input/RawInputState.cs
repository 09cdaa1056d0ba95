using System.Numerics;

namespace Brimo.Runtime.Input;

/// <summary>
/// Everything a device reports for one frame, before the input system derives presses, releases,
/// touch phases and tilt from it. This is what replays record, so a replayed frame is exactly the
/// frame that was recorded.
/// </summary>
public sealed class RawInputState
{
    public const int MaxTouches = 10;
    public const int MaxGamepads = 4;

    private readonly TouchPoint[] _touches = new TouchPoint[MaxTouches];
    private readonly GamepadState[] _pads = new GamepadState[MaxGamepads];

    /// <summary>Keys held down.</summary>
    public KeySet Keys;

    /// <summary>Mouse position in window pixels, origin top left, y down.</summary>
    public Vector2 MousePosition;

    /// <summary>Mouse buttons held, bit n = <see cref="MouseButton"/> n.</summary>
    public byte MouseButtons;

    /// <summary>Wheel movement this frame (notches, positive away from the user).</summary>
    public float MouseWheel;

    /// <summary>Window size in pixels (zero when there is no window).</summary>
    public Vector2 ScreenSize;

    public int TouchCount { get; private set; }

    public ReadOnlySpan<TouchPoint> Touches => _touches.AsSpan(0, TouchCount);

    public ReadOnlySpan<GamepadState> Gamepads => _pads;

    public ref GamepadState Gamepad(int index) => ref _pads[index];

    public bool IsMouseHeld(MouseButton b) => (MouseButtons & (1 << (int)b)) != 0;

    public void SetMouseButton(MouseButton b, bool down)
    {
        if (down) MouseButtons |= (byte)(1 << (int)b);
        else MouseButtons &= (byte)~(1 << (int)b);
    }

    /// <summary>Adds a touch point; points past <see cref="MaxTouches"/> are dropped.</summary>
    public void AddTouch(TouchPoint p)
    {
        if (TouchCount < MaxTouches) _touches[TouchCount++] = p;
    }

    public void ClearTouches() => TouchCount = 0;

    /// <summary>Nothing held, no touches, no gamepads; the screen size is kept.</summary>
    public void Clear()
    {
        Keys.Clear();
        MouseButtons = 0;
        MouseWheel = 0;
        TouchCount = 0;
        Array.Clear(_pads);
    }

    public void CopyFrom(RawInputState o)
    {
        Keys = o.Keys;
        MousePosition = o.MousePosition;
        MouseButtons = o.MouseButtons;
        MouseWheel = o.MouseWheel;
        ScreenSize = o.ScreenSize;
        TouchCount = o.TouchCount;
        Array.Copy(o._touches, _touches, o.TouchCount);
        Array.Copy(o._pads, _pads, MaxGamepads);
    }

    public bool SameAs(RawInputState o)
    {
        if (Keys != o.Keys || MousePosition != o.MousePosition || MouseButtons != o.MouseButtons
            || MouseWheel != o.MouseWheel || ScreenSize != o.ScreenSize || TouchCount != o.TouchCount) return false;
        for (int i = 0; i < TouchCount; i++) if (_touches[i] != o._touches[i]) return false;
        for (int i = 0; i < MaxGamepads; i++) if (_pads[i] != o._pads[i]) return false;
        return true;
    }
}
