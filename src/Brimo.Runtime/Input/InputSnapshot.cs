using System.Numerics;

namespace Brimo.Runtime.Input;

/// <summary>
/// One frame of input, read once at the start of the frame: every component sees the same keys,
/// buttons, touches and sticks all frame long. Presses and releases compare with the frame before.
/// A snapshot is reused two frames later; keep values, not the snapshot.
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>The finger id of the touch the mouse stands in for.</summary>
    public const int MouseTouchId = 0;

    private readonly Touch[] _touches = new Touch[RawInputState.MaxTouches * 2];
    private readonly GamepadState[] _pads = new GamepadState[RawInputState.MaxGamepads];
    private InputSnapshot? _previous;

    internal RawInputState Raw { get; } = new();

    /// <summary>The frame before, for presses and releases; only one step back is meaningful.</summary>
    internal InputSnapshot? Previous => _previous;

    /// <summary>The engine frame this snapshot was read in.</summary>
    public long Frame { get; private set; }

    // ---------------------------------------------------------------- keyboard

    /// <summary>Held this frame.</summary>
    public bool GetKey(Key key) => Raw.Keys.Contains(key);

    /// <summary>Went down this frame.</summary>
    public bool GetKeyDown(Key key) => Raw.Keys.Contains(key) && !WasHeld(key);

    /// <summary>Went up this frame.</summary>
    public bool GetKeyUp(Key key) => !Raw.Keys.Contains(key) && WasHeld(key);

    public bool AnyKey => !Raw.Keys.IsEmpty;

    private bool WasHeld(Key key) => _previous != null && _previous.Raw.Keys.Contains(key);

    // ---------------------------------------------------------------- mouse

    /// <summary>Window pixels, origin top left, y down.</summary>
    public Vector2 MousePosition => Raw.MousePosition;

    public float MouseWheel => Raw.MouseWheel;

    public bool GetMouseButton(MouseButton b) => Raw.IsMouseHeld(b);

    public bool GetMouseButtonDown(MouseButton b) => Raw.IsMouseHeld(b) && !(_previous?.Raw.IsMouseHeld(b) ?? false);

    public bool GetMouseButtonUp(MouseButton b) => !Raw.IsMouseHeld(b) && (_previous?.Raw.IsMouseHeld(b) ?? false);

    // ---------------------------------------------------------------- touches

    /// <summary>Touches this frame, including those that ended this frame.</summary>
    public int TouchCount { get; private set; }

    public ReadOnlySpan<Touch> Touches => _touches.AsSpan(0, TouchCount);

    public Touch GetTouch(int index) =>
        (uint)index < (uint)TouchCount ? _touches[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {TouchCount} touches");

    // ---------------------------------------------------------------- gamepads

    public bool IsGamepadConnected(int pad) => (uint)pad < RawInputState.MaxGamepads && _pads[pad].Connected;

    /// <summary>The gamepad was plugged in this frame.</summary>
    public bool GamepadConnectedThisFrame(int pad) => IsGamepadConnected(pad) && !(_previous?.IsGamepadConnected(pad) ?? false);

    /// <summary>The gamepad was unplugged this frame.</summary>
    public bool GamepadDisconnectedThisFrame(int pad) =>
        (uint)pad < RawInputState.MaxGamepads && !_pads[pad].Connected && (_previous?.IsGamepadConnected(pad) ?? false);

    public bool GetButton(int pad, GamepadButton b) => IsGamepadConnected(pad) && _pads[pad].IsHeld(b);

    /// <summary>Some button of some connected gamepad is held.</summary>
    public bool AnyGamepadButton()
    {
        for (int pad = 0; pad < RawInputState.MaxGamepads; pad++)
        {
            if (!IsGamepadConnected(pad)) continue;
            for (var b = GamepadButton.FaceDown; b <= GamepadButton.RightShoulder; b++)
                if (_pads[pad].IsHeld(b)) return true;
        }
        return false;
    }

    public bool GetButtonDown(int pad, GamepadButton b) => GetButton(pad, b) && !(_previous?.GetButton(pad, b) ?? false);

    public bool GetButtonUp(int pad, GamepadButton b) => !GetButton(pad, b) && (_previous?.GetButton(pad, b) ?? false);

    /// <summary>Stick position −1 to 1 (y up), after the dead zone; zero for an absent pad.</summary>
    public Vector2 GetStick(int pad, GamepadStick stick)
    {
        if (!IsGamepadConnected(pad)) return Vector2.Zero;
        return stick == GamepadStick.Left ? _pads[pad].LeftStick : _pads[pad].RightStick;
    }

    // ---------------------------------------------------------------- screen and tilt

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize => Raw.ScreenSize;

    /// <summary>
    /// Stand-in for the device's acceleration in units of gravity: x to the right, y up, z into the
    /// screen (−1 lying flat). The right stick of a gamepad (when pushed past its dead zone) tilts it,
    /// otherwise the mouse's offset from the window centre (full tilt at the window edge).
    /// </summary>
    public Vector3 Tilt { get; private set; }

    // ---------------------------------------------------------------- building

    internal void Build(InputSnapshot previous, long frame, bool mouseStandsInForTouch, float deadZone)
    {
        _previous = previous;
        Frame = frame;
        for (int i = 0; i < RawInputState.MaxGamepads; i++)
        {
            var p = Raw.Gamepads[i];
            p.LeftStick = DeadZone(p.LeftStick, deadZone);
            p.RightStick = DeadZone(p.RightStick, deadZone);
            _pads[i] = p;
        }
        BuildTouches(previous, mouseStandsInForTouch);
        Tilt = ComputeTilt();
    }

    private void BuildTouches(InputSnapshot previous, bool mouseStandsIn)
    {
        int n = 0;
        var raw = Raw.Touches;
        bool useMouse = raw.Length == 0 && mouseStandsIn && Raw.IsMouseHeld(MouseButton.Left);
        int count = useMouse ? 1 : raw.Length;
        for (int i = 0; i < count; i++)
        {
            var p = useMouse ? new TouchPoint(MouseTouchId, Raw.MousePosition) : raw[i];
            var phase = TouchPhase.Began;
            var delta = Vector2.Zero;
            if (previous.TryFindLive(p.Id, out var before))
            {
                delta = p.Position - before.Position;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            _touches[n++] = new Touch(p.Id, p.Position, delta, phase);
        }
        for (int i = 0; i < previous.TouchCount; i++)
        {
            var t = previous._touches[i];
            if (t.Phase == TouchPhase.Ended || FindIn(t.FingerId, n) >= 0) continue;
            _touches[n++] = new Touch(t.FingerId, t.Position, Vector2.Zero, TouchPhase.Ended);
        }
        TouchCount = n;
    }

    private bool TryFindLive(int id, out Touch touch)
    {
        for (int i = 0; i < TouchCount; i++)
        {
            if (_touches[i].FingerId == id && _touches[i].Phase != TouchPhase.Ended)
            {
                touch = _touches[i];
                return true;
            }
        }
        touch = default;
        return false;
    }

    private int FindIn(int id, int count)
    {
        for (int i = 0; i < count; i++) if (_touches[i].FingerId == id) return i;
        return -1;
    }

    private Vector3 ComputeTilt()
    {
        var t = Vector2.Zero;
        bool fromStick = false;
        for (int i = 0; i < RawInputState.MaxGamepads && !fromStick; i++)
        {
            if (_pads[i].Connected && _pads[i].RightStick != Vector2.Zero)
            {
                t = _pads[i].RightStick;
                fromStick = true;
            }
        }
        if (!fromStick && Raw.ScreenSize.X > 0 && Raw.ScreenSize.Y > 0)
        {
            var half = Raw.ScreenSize * 0.5f;
            var m = Raw.MousePosition;
            t = new Vector2(Math.Clamp((m.X - half.X) / half.X, -1, 1), Math.Clamp((half.Y - m.Y) / half.Y, -1, 1));
        }
        float z = -MathF.Sqrt(MathF.Max(0, 1 - t.X * t.X - t.Y * t.Y));
        return new Vector3(t, z);
    }

    private static Vector2 DeadZone(Vector2 v, float dz)
    {
        float len = v.Length();
        if (!(len > dz)) return Vector2.Zero;
        float scaled = MathF.Min(1, (len - dz) / (1 - dz));
        return v * (scaled / len);
    }
}
