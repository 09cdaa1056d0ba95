using System.Numerics;
using Brimo.Runtime.Input;
using Raylib_cs;
using RlGamepadButton = Raylib_cs.GamepadButton;
using RlMouseButton = Raylib_cs.MouseButton;
using GamepadButton = Brimo.Runtime.Input.GamepadButton;
using MouseButton = Brimo.Runtime.Input.MouseButton;

namespace Brimo.Runtime.Raylib.Input;

/// <summary>
/// Live input from the Raylib window: keyboard, mouse, gamepads 0 to 3 (polled every frame, so
/// pads plugged in or out at any time show as connected or gone, with the names they give) and,
/// where the platform has them, touches. It opens no window: the window backend owns
/// the window and calls the input system each frame after Raylib has polled its events. Before the
/// window exists it reports nothing. On desktop platforms Raylib's own touch points only mirror the
/// mouse, so they are ignored there and the input system lets the mouse stand in for a touch.
/// </summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    // Raylib key code to our key, for the queue of presses (Key.None where we map nothing).
    private static readonly Key[] FromRaylib = BuildReverseMap();

    private static readonly (GamepadButton Button, RlGamepadButton Raylib)[] PadMap =
    [
        (GamepadButton.FaceDown, RlGamepadButton.RightFaceDown),
        (GamepadButton.FaceRight, RlGamepadButton.RightFaceRight),
        (GamepadButton.FaceLeft, RlGamepadButton.RightFaceLeft),
        (GamepadButton.FaceUp, RlGamepadButton.RightFaceUp),
        (GamepadButton.DPadUp, RlGamepadButton.LeftFaceUp),
        (GamepadButton.DPadDown, RlGamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlGamepadButton.LeftFaceLeft),
        (GamepadButton.DPadRight, RlGamepadButton.LeftFaceRight),
        (GamepadButton.Start, RlGamepadButton.MiddleRight),
        (GamepadButton.Select, RlGamepadButton.MiddleLeft),
        (GamepadButton.LeftShoulder, RlGamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RlGamepadButton.RightTrigger1),
    ];

    // The tables are built as the device is made, at start-up, rather than at its first read: that
    // is the frame a replay's end gives the keyboard back, which must not pay for them.
    public RaylibInputDevice() => _ = FromRaylib.Length;

    /// <summary>Report Raylib's touch points (touch platforms only; on desktop they echo the mouse). Default false.</summary>
    public bool ReadNativeTouches { get; init; }

    public void Read(RawInputState state)
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) return;
        state.ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        foreach (var (key, rl) in KeyMap)
            if (Raylib_cs.Raylib.IsKeyDown(rl) && !WindowKeys.Hidden(rl)) state.Keys.Set(key, true);
        // A tap shorter than a frame is pressed and released between two reads, so the held state
        // never shows it; the press queue still has it, and the key counts as down for this frame.
        foreach (int code in WindowKeys.Pressed)
            if (code > 0 && code < FromRaylib.Length && FromRaylib[code] != Key.None) state.Keys.Set(FromRaylib[code], true);

        state.MousePosition = Raylib_cs.Raylib.GetMousePosition();
        state.MouseWheel = Raylib_cs.Raylib.GetMouseWheelMove();
        // As with keys: a click whose press and release fell between two frames counts as held
        // for this one frame, so the game sees its press now and its release next frame.
        bool inWindow = Raylib_cs.Raylib.IsWindowFocused() && Raylib_cs.Raylib.IsCursorOnScreen();
        state.SetMouseButton(MouseButton.Left, Raylib_cs.Raylib.IsMouseButtonDown(RlMouseButton.Left) || (inWindow && PointerTaps.PressesOf(1) > 0));
        state.SetMouseButton(MouseButton.Right, Raylib_cs.Raylib.IsMouseButtonDown(RlMouseButton.Right) || (inWindow && PointerTaps.PressesOf(3) > 0));
        state.SetMouseButton(MouseButton.Middle, Raylib_cs.Raylib.IsMouseButtonDown(RlMouseButton.Middle) || (inWindow && PointerTaps.PressesOf(2) > 0));

        if (ReadNativeTouches)
        {
            int n = Math.Min(Raylib_cs.Raylib.GetTouchPointCount(), RawInputState.MaxTouches);
            for (int i = 0; i < n; i++)
                state.AddTouch(new TouchPoint(Raylib_cs.Raylib.GetTouchPointId(i), Raylib_cs.Raylib.GetTouchPosition(i)));
        }

        for (int pad = 0; pad < RawInputState.MaxGamepads; pad++)
        {
            ref var p = ref state.Gamepad(pad);
            p.Connected = Raylib_cs.Raylib.IsGamepadAvailable(pad);
            if (!p.Connected) continue;
            foreach (var (button, rl) in PadMap)
                if (Raylib_cs.Raylib.IsGamepadButtonDown(pad, rl)) p.SetButton(button, true);
            // Raylib's stick y grows downward; the runtime's grows upward.
            p.LeftStick = Stick(pad, GamepadAxis.LeftX, GamepadAxis.LeftY);
            p.RightStick = Stick(pad, GamepadAxis.RightX, GamepadAxis.RightY);
        }
    }

    public string? GamepadName(int pad)
    {
        if (!Raylib_cs.Raylib.IsWindowReady() || !Raylib_cs.Raylib.IsGamepadAvailable(pad)) return null;
        var name = Raylib_cs.Raylib.GetGamepadName_(pad);
        return string.IsNullOrWhiteSpace(name) ? null : name.Trim();
    }

    public void Vibrate(float seconds)
    {
        if (!Raylib_cs.Raylib.IsWindowReady()) return;
        for (int pad = 0; pad < RawInputState.MaxGamepads; pad++)
            if (Raylib_cs.Raylib.IsGamepadAvailable(pad)) Raylib_cs.Raylib.SetGamepadVibration(pad, 0.6f, 0.6f, seconds);
    }

    private static Vector2 Stick(int pad, GamepadAxis x, GamepadAxis y)
    {
        float sx = Math.Clamp(Raylib_cs.Raylib.GetGamepadAxisMovement(pad, x), -1f, 1f);
        float sy = Math.Clamp(-Raylib_cs.Raylib.GetGamepadAxisMovement(pad, y), -1f, 1f);
        return new Vector2(sx, sy);
    }

    private static Key[] BuildReverseMap()
    {
        // Plain loops: generic helpers over the binding's key type would be compiled on first use.
        int max = 0;
        for (int i = 0; i < KeyMap.Length; i++) max = Math.Max(max, (int)KeyMap[i].Raylib);
        var map = new Key[max + 1];
        for (int i = 0; i < KeyMap.Length; i++) map[(int)KeyMap[i].Raylib] = KeyMap[i].Key;
        return map;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        KeyboardKey[] digits = [KeyboardKey.Zero, KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three, KeyboardKey.Four,
            KeyboardKey.Five, KeyboardKey.Six, KeyboardKey.Seven, KeyboardKey.Eight, KeyboardKey.Nine];
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, digits[i]));
        for (int i = 0; i < 10; i++) map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        (Key, KeyboardKey)[] named =
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Insert, KeyboardKey.Insert),
            (Key.Delete, KeyboardKey.Delete), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.CapsLock, KeyboardKey.CapsLock), (Key.NumLock, KeyboardKey.NumLock), (Key.ScrollLock, KeyboardKey.ScrollLock),
            (Key.PrintScreen, KeyboardKey.PrintScreen), (Key.Pause, KeyboardKey.Pause),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash),
            (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadDecimal, KeyboardKey.KpDecimal), (Key.KeypadDivide, KeyboardKey.KpDivide),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadSubtract, KeyboardKey.KpSubtract),
            (Key.KeypadAdd, KeyboardKey.KpAdd), (Key.KeypadEnter, KeyboardKey.KpEnter),
        ];
        for (int i = 0; i < named.Length; i++) map.Add(named[i]);
        return map.ToArray();
    }
}
