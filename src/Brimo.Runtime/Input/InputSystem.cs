namespace Brimo.Runtime.Input;

/// <summary>
/// Reads the input device once per frame, first thing in the frame, into an
/// <see cref="InputSnapshot"/> that every component queries for the rest of the frame. The device
/// can be swapped for a replay; a recorder, when set, captures every frame as read.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    private InputSnapshot _current = new();
    private InputSnapshot _spare = new();
    private IInputDevice _device;
    private bool _deviceFailed;

    public InputSystem(IInputDevice? device = null) => _device = device ?? new NullInputDevice();

    /// <summary>Where input comes from; takes effect at the next frame.</summary>
    public IInputDevice Device
    {
        get => _device;
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Captures each frame's input when set (the <c>--record</c> flag). The recording keeps the
    /// bindings in force when it starts (when they are not the defaults), so it plays back the same
    /// whatever the bindings of the player who watches it.
    /// </summary>
    public ReplayRecorder? Recorder
    {
        get => _recorder;
        set
        {
            _recorder = value;
            if (value != null) value.File.Bindings = Actions.IsDefault ? null : Actions.Snapshot();
        }
    }

    private ReplayRecorder? _recorder;
    private ActionMap _playerActions = ActionMap.Empty;
    private ActionMap? _replayActions;
    private ReplayInputDevice? _replayActionsFor;

    /// <summary>The player's own bindings (what the controls screen changes and the game stores).</summary>
    public ActionMap PlayerActions
    {
        get => _playerActions;
        set
        {
            _playerActions = value ?? throw new ArgumentNullException(nameof(value));
            _replayActionsFor = null;
        }
    }

    /// <summary>
    /// The bindings that turn this frame's input into actions: the player's, or while a replay
    /// plays, the ones it was recorded with (a copy of the defaults with the replay's own bindings
    /// applied), so that what the player has bound never changes a replay.
    /// </summary>
    public ActionMap Actions
    {
        get
        {
            if (_device is not ReplayInputDevice replay) return _playerActions;
            if (_replayActionsFor != replay || _replayActions == null)
            {
                _replayActions = _playerActions.WithDefaults();
                if (replay.File.Bindings is { } bound && _replayActions.Apply(bound) is { } why)
                    Engine?.Log.Warning($"replay '{replay.File.Source}': its bindings are not used ({why})");
                _replayActionsFor = replay;
            }
            return _replayActions;
        }
    }

    /// <summary>The kind of device the player used last (a key, or a gamepad's button or stick); the keyboard at first.</summary>
    public InputDeviceKind LastDevice { get; private set; }

    /// <summary>The gamepad slot last used (−1 before any was); it stays while the pad is unplugged.</summary>
    public int ActivePad { get; private set; } = -1;

    /// <summary>The name of the gamepad in slot <paramref name="pad"/>, or "Gamepad N" when the device does not tell.</summary>
    public string GamepadName(int pad)
    {
        string? name = null;
        try { name = _device.GamepadName(pad); }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException) { }
        return string.IsNullOrWhiteSpace(name) ? $"Gamepad {pad + 1}" : name;
    }

    /// <summary>
    /// Raised every frame with the input just read, as <see cref="Recorder"/> captures it, for any
    /// other recorder; handlers copy what they keep and change nothing.
    /// </summary>
    public event Action<RawInputState>? FrameRead;

    /// <summary>With no real touches, the left mouse button held stands for one touch at the mouse. Default true.</summary>
    public bool MouseStandsInForTouch { get; set; } = true;

    /// <summary>Stick movements below this length count as centred. Default 0.15.</summary>
    public float StickDeadZone { get; set; } = 0.15f;

    /// <summary>When false, <see cref="Vibrate"/> does nothing (the player's setting). Default true.</summary>
    public bool VibrationEnabled { get; set; } = true;

    /// <summary>Raised by <see cref="Vibrate"/> with the duration in seconds; the game shakes its screen.</summary>
    public event Action<float>? Vibrated;

    /// <summary>(pad index, connected): raised at the start of the frame a gamepad is plugged in or out.</summary>
    public event Action<int, bool>? GamepadConnectionChanged;

    /// <summary>This frame's input.</summary>
    public InputSnapshot Current => _current;

    /// <summary>Makes the device "vibrate" once: a short screen shake in the game, a rumble on a gamepad.</summary>
    public void Vibrate(float seconds = 0.2f)
    {
        if (!VibrationEnabled || !(seconds > 0) || !float.IsFinite(seconds)) return;
        Vibrated?.Invoke(seconds);
        try { _device.Vibrate(seconds); }
        catch (Exception e) { Engine?.Log.Warning($"input device could not vibrate: {e.Message}"); }
    }

    protected internal override void BeginFrame()
    {
        var previous = _current;
        var next = _spare;
        _spare = previous;
        next.Raw.CopyFrom(previous.Raw);
        next.Raw.Clear();
        try
        {
            _device.Read(next.Raw);
            _deviceFailed = false;
        }
        catch (Exception e)
        {
            next.Raw.Clear();
            if (!_deviceFailed) Engine.Log.Error($"input device {_device.GetType().Name} failed; this frame has no input: {e}");
            _deviceFailed = true;
        }
        Recorder?.Capture(next.Raw);
        FrameRead?.Invoke(next.Raw);
        next.Build(previous, Engine.Time.FrameCount, MouseStandsInForTouch, StickDeadZone);
        _current = next;
        NoteDeviceUsed(next);
        if (GamepadConnectionChanged != null)
        {
            for (int i = 0; i < RawInputState.MaxGamepads; i++)
            {
                if (next.GamepadConnectedThisFrame(i)) GamepadConnectionChanged(i, true);
                else if (next.GamepadDisconnectedThisFrame(i)) GamepadConnectionChanged(i, false);
            }
        }
    }

    private void NoteDeviceUsed(InputSnapshot s)
    {
        for (int pad = 0; pad < RawInputState.MaxGamepads; pad++)
        {
            if (!s.IsGamepadConnected(pad)) continue;
            bool used = false;
            for (var b = GamepadButton.FaceDown; b <= GamepadButton.RightShoulder && !used; b++) used = s.GetButtonDown(pad, b);
            // A stick counts when it is pushed out past the threshold, as a button counts when it goes down.
            if (!used) used = Pushed(s, pad, GamepadStick.Left) || Pushed(s, pad, GamepadStick.Right);
            if (!used) continue;
            LastDevice = InputDeviceKind.Gamepad;
            ActivePad = pad;
            return;
        }
        if (s.AnyKey && !s.Raw.Keys.Equals(s.Previous?.Raw.Keys ?? default)) LastDevice = InputDeviceKind.Keyboard;
    }

    private static bool Pushed(InputSnapshot s, int pad, GamepadStick stick)
    {
        float t = InputBinding.StickThreshold * InputBinding.StickThreshold;
        return s.GetStick(pad, stick).LengthSquared() > t && !(s.Previous is { } p && p.GetStick(pad, stick).LengthSquared() > t);
    }

    // Shorthands for this frame's queries.

    public bool GetKey(Key key) => _current.GetKey(key);

    public bool GetKeyDown(Key key) => _current.GetKeyDown(key);

    public bool GetKeyUp(Key key) => _current.GetKeyUp(key);

    public System.Numerics.Vector2 MousePosition => _current.MousePosition;

    public bool GetMouseButton(MouseButton b) => _current.GetMouseButton(b);

    public bool GetMouseButtonDown(MouseButton b) => _current.GetMouseButtonDown(b);

    public bool GetMouseButtonUp(MouseButton b) => _current.GetMouseButtonUp(b);

    public int TouchCount => _current.TouchCount;

    public ReadOnlySpan<Touch> Touches => _current.Touches;

    public Touch GetTouch(int index) => _current.GetTouch(index);

    public bool IsGamepadConnected(int pad) => _current.IsGamepadConnected(pad);

    public bool GetButton(int pad, GamepadButton b) => _current.GetButton(pad, b);

    public bool GetButtonDown(int pad, GamepadButton b) => _current.GetButtonDown(pad, b);

    public bool GetButtonUp(int pad, GamepadButton b) => _current.GetButtonUp(pad, b);

    public System.Numerics.Vector2 GetStick(int pad, GamepadStick stick) => _current.GetStick(pad, stick);

    public System.Numerics.Vector3 Tilt => _current.Tilt;

    public System.Numerics.Vector2 ScreenSize => _current.ScreenSize;
}
