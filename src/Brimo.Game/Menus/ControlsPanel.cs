using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Menus;

/// <summary>
/// The controls panel: every action with its keyboard and gamepad bindings. Pressing a binding
/// waits for the next key (or the next pad button or stick push); Escape, the pad's
/// <see cref="ControlsDefaults.CancelPad"/>, a click or <see cref="WaitSeconds"/> without input cancel. An input another action holds opens a warning
/// that offers to swap the two or to cancel. Reset puts every action back to its defaults, Back
/// closes the panel. Each change is written to the controls file at once (not while a replay plays:
/// its bindings are its own). Rows are found by name under "Card/Rows" ("Row0" … one per action,
/// each with "Label", "Keyboard" and "Pad", the two buttons holding a "Label" text); the buttons
/// are wired here, so the template carries only the layout.
/// </summary>
public sealed class ControlsPanel : Component
{
    /// <summary>Real seconds a rebind waits for input before it gives up.</summary>
    public const float WaitSeconds = 6f;

    /// <summary>Shown while the panel waits, in a row it waits in.</summary>
    public const string WaitingText = "press…";

    public UIText? status;
    public SceneObject? conflictPanel;
    public UIText? conflictText;
    public UIButton? swapButton;
    public UIButton? cancelButton;
    public UIButton? resetButton;
    public UIButton? backButton;

    /// <summary>Raised when Back closes the panel.</summary>
    public event Action? Closed;

    private readonly List<Row> _rows = new();
    private InputSystem? _input;
    private UISystem? _ui;
    private int _shownVersion = -1;
    private ActionMap? _shownMap;

    // The rebind under way: which action and device, since when; then the conflict it ran into.
    private int _waitAction = -1;
    private InputDeviceKind _waitDevice;
    private long _waitFrame;
    private double _waitSince;
    private InputBinding _pending;
    private int _pendingAction = -1;
    private int _pendingOwner = -1;

    private sealed class Row
    {
        public required UIText? Label;
        public required UIButton? Keyboard, Pad;
        public required UIText? KeyboardText, PadText;
    }

    /// <summary>True while a rebind waits for its input.</summary>
    public bool Waiting => _waitAction >= 0;

    /// <summary>True while the swap-or-cancel warning is up.</summary>
    public bool ConflictShown => conflictPanel.IsAlive() && conflictPanel.ActiveSelf;

    public string StatusText => status.IsAlive() ? status.Text : "";

    /// <summary>What row <paramref name="action"/> shows for the keyboard and the pad.</summary>
    public (string Keyboard, string Pad) RowText(int action) =>
        (_rows[action].KeyboardText?.Text ?? "", _rows[action].PadText?.Text ?? "");

    public int RowCount => _rows.Count;

    /// <summary>The row's keyboard or pad button (for focusing it from code).</summary>
    public UIButton? Button(int action, InputDeviceKind device) => device == InputDeviceKind.Gamepad ? _rows[action].Pad : _rows[action].Keyboard;

    protected override void OnCreated()
    {
        _input = Engine.GetSystem<InputSystem>();
        _ui = Engine.GetSystem<UISystem>();
        var rows = SceneObject.Find("Screen/Card/Rows");
        for (int i = 0; rows?.FindChild("Row" + i) is { } r; i++)
        {
            int action = i;
            var row = new Row
            {
                Label = r.FindChild("Label")?.GetComponent<UIText>(),
                Keyboard = r.FindChild("Keyboard")?.GetComponent<UIButton>(),
                Pad = r.FindChild("Pad")?.GetComponent<UIButton>(),
                KeyboardText = r.FindChild("Keyboard")?.FindChild("Label")?.GetComponent<UIText>(),
                PadText = r.FindChild("Pad")?.FindChild("Label")?.GetComponent<UIText>(),
            };
            row.Keyboard?.OnClick.AddListener(() => RebindKeyboard(action));
            row.Pad?.OnClick.AddListener(() => RebindPad(action));
            if (row.Label.IsAlive()) row.Label.Text = ControlsDefaults.Label((ControlAction)action);
            _rows.Add(row);
        }
        swapButton?.OnClick.AddListener(Swap);
        cancelButton?.OnClick.AddListener(CancelConflict);
        resetButton?.OnClick.AddListener(ResetToDefaults);
        backButton?.OnClick.AddListener(Back);
        if (conflictPanel.IsAlive()) conflictPanel.SetActive(false);
        SetStatus("");
    }

    protected override void OnEnabled() => Refresh(force: true);

    protected override void OnDisabled() => StopWaiting();

    protected override void OnDestroyed()
    {
        // Never leave the UI holding the keys for a panel that is gone.
        if (_waitAction >= 0 && _ui != null) _ui.CapturingInput = false;
        _waitAction = -1;
    }

    private ActionMap? Map => _input != null ? ControlsDefaults.MapOf(_input) : null;

    // ---------------------------------------------------------------- operations for the buttons

    public void RebindKeyboard(int action) => StartWaiting(action, InputDeviceKind.Keyboard);

    public void RebindPad(int action) => StartWaiting(action, InputDeviceKind.Gamepad);

    /// <summary>Takes the input the warning was about, the other action getting this one's old input.</summary>
    public void Swap()
    {
        var map = Map;
        if (map != null && _pendingOwner >= 0 && _waitAction < 0 && map.Bind(_pendingAction, _pending, swap: true))
        {
            SetStatus($"{ControlsDefaults.Label((ControlAction)_pendingAction)}: {_pending.DisplayName}   ·   {ControlsDefaults.Label((ControlAction)_pendingOwner)}: {Names(map, _pendingOwner, _pending.Device)}");
            Store(map);
        }
        CloseConflict(_pendingAction);
    }

    /// <summary>Leaves both bindings as they were.</summary>
    public void CancelConflict()
    {
        if (_pendingOwner >= 0) SetStatus("Nothing changed");
        CloseConflict(_pendingAction);
    }

    public void ResetToDefaults()
    {
        StopWaiting();
        var map = Map;
        if (map == null) return;
        map.ResetToDefaults();
        Store(map);
        SetStatus("Every control is back to its default");
    }

    /// <summary>Closes the panel.</summary>
    public void Back()
    {
        StopWaiting();
        SceneObject.SetActive(false);
        Closed?.Invoke();
    }

    // ---------------------------------------------------------------- waiting for an input

    private void StartWaiting(int action, InputDeviceKind device)
    {
        if (action < 0 || action >= _rows.Count || ConflictShown) return;
        StopWaiting();
        _waitAction = action;
        _waitDevice = device;
        _waitFrame = Time.FrameCount;
        _waitSince = Time.RealSeconds;
        if (_ui != null) _ui.CapturingInput = true;
        var text = device == InputDeviceKind.Gamepad ? _rows[action].PadText : _rows[action].KeyboardText;
        if (text.IsAlive()) text.Text = WaitingText;
        var what = device == InputDeviceKind.Gamepad ? "a gamepad button or push a stick" : "a key";
        var cancel = device == InputDeviceKind.Gamepad ? CancelName : "Esc";
        SetStatus($"Press {what} for {ControlsDefaults.Label((ControlAction)action)}   ({cancel} cancels)");
    }

    private void StopWaiting()
    {
        if (_waitAction < 0) return;
        _waitAction = -1;
        if (_ui != null) _ui.CapturingInput = false;
        Refresh(force: true);
    }

    protected override void OnFrame()
    {
        Refresh(force: false);
        if (_waitAction < 0 || _input == null) return;
        // The press that opened the wait is still this frame's press.
        if (Time.FrameCount == _waitFrame) return;
        var s = _input.Current;
        if (s.GetKeyDown(Key.Escape) || Cancel.Pressed(s) || s.GetMouseButtonDown(MouseButton.Left) || Time.RealSeconds - _waitSince > WaitSeconds)
        {
            StopWaiting();
            SetStatus("Nothing changed");
            return;
        }
        if (FirstPressed(s, _waitDevice) is { } got) Take(got);
    }

    private static InputBinding? FirstPressed(InputSnapshot s, InputDeviceKind device)
    {
        if (device == InputDeviceKind.Keyboard)
        {
            for (var k = Key.A; k <= Key.KeypadEnter; k++)
                if (s.GetKeyDown(k)) return InputBinding.Of(k);
            return null;
        }
        foreach (var p in AllPadInputs)
        {
            if (p == ControlsDefaults.CancelPad) continue;
            var b = InputBinding.Of(p);
            if (b.Pressed(s)) return b;
        }
        return null;
    }

    private static readonly PadInput[] AllPadInputs = Enum.GetValues<PadInput>();

    private static readonly InputBinding Cancel = InputBinding.Of(ControlsDefaults.CancelPad);

    private static readonly string CancelName = Cancel.DisplayName;

    private void Take(InputBinding got)
    {
        int action = _waitAction;
        var map = Map;
        StopWaiting();
        if (map == null) return;
        if (!got.IsPad && map.IsReserved(got.Key))
        {
            SetStatus($"{got.DisplayName} is kept for the game itself; pick another key");
            return;
        }
        int owner = map.OwnerOf(got);
        if (owner >= 0 && owner != action)
        {
            _pending = got;
            _pendingAction = action;
            _pendingOwner = owner;
            if (conflictText.IsAlive())
                conflictText.Text = $"{got.DisplayName} is already used by {ControlsDefaults.Label((ControlAction)owner)}.\nSwap the two, or cancel?";
            if (conflictPanel.IsAlive()) conflictPanel.SetActive(true);
            SetStatus($"{got.DisplayName} is already used by {ControlsDefaults.Label((ControlAction)owner)}");
            return;
        }
        map.Bind(action, got);
        Store(map);
        SetStatus($"{ControlsDefaults.Label((ControlAction)action)}: {got.DisplayName}");
    }

    private void CloseConflict(int action)
    {
        _pendingOwner = -1;
        _pendingAction = -1;
        if (conflictPanel.IsAlive()) conflictPanel.SetActive(false);
        // Back where the player was: the binding just changed (or not).
        if (action >= 0 && action < _rows.Count && _ui != null) _ui.Focus(_rows[action].Keyboard);
        Refresh(force: true);
    }

    // ---------------------------------------------------------------- showing and keeping

    private void Store(ActionMap map)
    {
        // While a replay plays, the bindings changed are the replay's, never the player's file.
        if (_input == null || map != _input.PlayerActions) return;
        if (!ControlsFile.Save(Engine.Data, map)) Log.Warning($"'{ControlsFile.FileName}' could not be written; the new controls last until the game closes");
    }

    private void Refresh(bool force)
    {
        var map = Map;
        if (map == null) return;
        if (!force && map == _shownMap && map.Version == _shownVersion) return;
        _shownMap = map;
        _shownVersion = map.Version;
        for (int i = 0; i < _rows.Count && i < map.Count; i++)
        {
            var r = _rows[i];
            if (r.KeyboardText.IsAlive() && !(_waitAction == i && _waitDevice == InputDeviceKind.Keyboard)) r.KeyboardText.Text = Names(map, i, InputDeviceKind.Keyboard);
            if (r.PadText.IsAlive() && !(_waitAction == i && _waitDevice == InputDeviceKind.Gamepad)) r.PadText.Text = Names(map, i, InputDeviceKind.Gamepad);
        }
    }

    /// <summary>The action's inputs of a device as the panel lists them ("W", "D-pad ↑ / Left stick ↑", "—" for none).</summary>
    public static string Names(ActionMap map, int action, InputDeviceKind device)
    {
        var list = map.BindingsOf(action, device);
        if (list.Count == 0) return "—";
        return string.Join(" / ", list.Select(b => b.DisplayName));
    }

    private void SetStatus(string text)
    {
        if (status.IsAlive()) status.Text = text;
    }
}
