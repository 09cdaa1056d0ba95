using System.Numerics;
using Brimo.Game.Scoring;
using Brimo.Game.Services;
using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;
using Brimo.Runtime;

namespace Brimo.Game.Menus;

/// <summary>
/// Watches the gamepads for the whole run (it sits on the kept progress object): a pad plugged in,
/// a pad taken into use and a pad unplugged each show a one-line notice for
/// <see cref="NoticeSeconds"/> at the bottom of the screen, and a level in play pauses when the pad
/// in use (the one the player used last, while a pad was the last device used) goes away.
/// </summary>
public sealed class ControlsWatch : Component
{
    /// <summary>Real seconds a notice stays up.</summary>
    public const float NoticeSeconds = 3f;

    public static ControlsWatch? sInstance { get => s_instance.Value; set => s_instance.Value = value; }

    private static readonly EngineLocal<ControlsWatch?> s_instance = new(null);

    private InputSystem? _input;
    private readonly string?[] _names = new string?[RawInputState.MaxGamepads];
    private int _announcedPad = -1;
    private SceneObject? _notice;
    private UIText? _noticeText;
    private double _noticeUntil;

    /// <summary>The notice on screen now, or "" when none is.</summary>
    public string Notice => _notice.IsAlive() && _notice.ActiveSelf && _noticeText.IsAlive() ? _noticeText.Text : "";

    protected override void OnCreated()
    {
        if (sInstance.IsAlive() && sInstance != this)
        {
            Destroy(this);
            return;
        }
        sInstance = this;
        _input = Engine.GetSystem<InputSystem>();
    }

    protected override void OnDestroyed()
    {
        if (_notice.IsAlive()) Destroy(_notice);
    }

    protected override void OnFrame()
    {
        var input = _input;
        if (input == null) return;
        var s = input.Current;
        for (int pad = 0; pad < RawInputState.MaxGamepads; pad++)
        {
            if (s.GamepadConnectedThisFrame(pad))
            {
                _names[pad] = input.GamepadName(pad);
                Show($"Gamepad {pad + 1} connected: {_names[pad]}");
            }
            else if (s.GamepadDisconnectedThisFrame(pad))
            {
                bool inUse = pad == input.ActivePad && input.LastDevice == InputDeviceKind.Gamepad;
                bool paused = inUse && PauseLevel();
                Show($"Gamepad {pad + 1} disconnected{(paused ? ": game paused" : "")}");
            }
        }
        // The pad in use plugged back in is still the one in use: it is announced as connected only.
        int active = input.ActivePad;
        if (active >= 0 && active != _announcedPad && input.LastDevice == InputDeviceKind.Gamepad && s.IsGamepadConnected(active))
        {
            _announcedPad = active;
            _names[active] ??= input.GamepadName(active);
            Show($"Using gamepad {active + 1}: {_names[active]}");
        }
        if (_notice.IsAlive() && _notice.ActiveSelf && Time.RealSeconds >= _noticeUntil) _notice.SetActive(false);
    }

    /// <summary>Pauses the level when one is in play; true when it did.</summary>
    private static bool PauseLevel()
    {
        var hud = InterfaceManager.sInstance;
        if (!hud.IsAlive() || hud.Ending != LevelEnding.None || hud.IsPaused || hud.GameOverPending) return false;
        hud.Pause(true);
        return true;
    }

    private void Show(string text)
    {
        Log.Info(text);
        if (!_notice.IsAlive()) Build();
        if (_noticeText.IsAlive()) _noticeText.Text = text;
        _notice?.SetActive(true);
        _noticeUntil = Time.RealSeconds + NoticeSeconds;
    }

    private void Build()
    {
        var root = ServiceUI.Root(Engine, "Gamepad Notice", 960);
        var bar = ServiceUI.Rect(root, "Bar", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(620, 46), new Vector2(0, 150));
        ServiceUI.Image(bar, new Rgba(0.08f, 0.1f, 0.2f, 0.85f));
        _noticeText = ServiceUI.Text(ServiceUI.Fill(bar, "Text", 10), "", 22, Rgba.White);
        Engine.Bring(root);
        Engine.Scenes.KeepAcrossLoads(root);
        _notice = root;
    }
}
