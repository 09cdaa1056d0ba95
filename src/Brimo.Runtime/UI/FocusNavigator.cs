using System.Numerics;
using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.UI;

/// <summary>
/// The keyboard and gamepad side of the UI: one focus ring over the buttons and toggles that can
/// be used right now (visible, interactable, navigable, inside the topmost open panel, or outside
/// every panel when none is up). Arrows, the D-pad and the left stick move the focus to the
/// nearest element in that direction, Tab and Shift+Tab walk it in layout order; Enter, Space and
/// the lower face button press it; Escape and the right face button press the panel's back button;
/// a selectable's own shortcut key, or any input bound to its shortcut action, presses it; left and right step a focused slider. Moving the mouse onto an element focuses it. The
/// focus is drawn only while the keyboard or a gamepad is in use: any key or button shows it, and
/// moving the mouse hides it again (the hover highlight takes over).
/// </summary>
internal sealed class FocusNavigator
{
    /// <summary>How far the left stick must lean (0..1) to move the focus once.</summary>
    private const float StickStep = 0.5f;

    private readonly List<Candidate> _all = new();
    private readonly List<Candidate> _ring = new();
    private UIPanel? _topPanel;
    private UIPanel? _scope;
    private bool _hadScope;
    private Vector2 _stickBefore;
    private Vector2 _lastMouse = new(float.NaN);

    internal readonly record struct Candidate(UISelectable Selectable, ScreenRect Rect, UIPanel? Panel);

    /// <summary>Where the focus is; null when nothing can take it.</summary>
    public UISelectable? Focused { get; private set; }

    /// <summary>The panel whose ring the focus moves in (null: none is up), as of the last update.</summary>
    public UIPanel? Scope => _scope;

    /// <summary>True while the focus is drawn (the keyboard or a gamepad was used last).</summary>
    public bool Shown { get; private set; }

    /// <summary>The engine frame in which navigation last pressed something or took "back".</summary>
    public long TookKeysFrame { get; private set; } = -1;

    public long TookBackFrame { get; private set; } = -1;

    /// <summary>Layout starts: forget last frame's candidates.</summary>
    public void BeginLayout()
    {
        _all.Clear();
        _topPanel = null;
    }

    /// <summary>A panel was laid out; the last one laid out is drawn on top.</summary>
    public void PanelLaidOut(UIPanel panel)
    {
        if (panel.JoinsPanelBelow && _topPanel != null && !_topPanel.JoinsPanelBelow) return;
        _topPanel = panel;
    }

    public void SelectableLaidOut(UISelectable s, ScreenRect rect, UIPanel? panel)
    {
        if (s.Navigable && s.Interactable && rect.Width > 0 && rect.Height > 0) _all.Add(new Candidate(s, rect, panel));
    }

    /// <summary>Moves and presses the focus from this frame's input; <paramref name="hovered"/> is what the mouse is over.</summary>
    public void Update(InputSnapshot? input, ActionMap? actions, IPointerSource pointer, UISelectable? hovered, long frame)
    {
        BuildRing();
        bool scopeChanged = _scope != _topPanel || !_hadScope;
        _scope = _topPanel;
        _hadScope = true;
        if (scopeChanged || (Focused != null && IndexOf(Focused) < 0)) SetFocus(DefaultFocus());

        if (pointer.MousePresent)
        {
            var m = pointer.MousePosition;
            bool moved = !float.IsNaN(_lastMouse.X) && Vector2.DistanceSquared(m, _lastMouse) > 0.25f;
            _lastMouse = m;
            if (moved)
            {
                Show(false);
                if (hovered != null && IndexOf(hovered) >= 0) SetFocus(hovered);
            }
        }
        if (input == null) return;
        if (input.AnyKey || AnyPadInUse(input)) Show(true);
        if (_ring.Count == 0) return;

        for (int i = 0; i < _ring.Count; i++)
        {
            var s = _ring[i].Selectable;
            if ((s.Shortcut != Key.None && input.GetKeyDown(s.Shortcut)) || ShortcutActionPressed(s, input, actions))
            {
                SetFocus(s);
                TookKeysFrame = frame;
                s.Submit();
                return;
            }
        }
        if (input.GetKeyDown(Key.Escape) || AnyPadDown(input, GamepadButton.FaceRight))
        {
            var back = _scope?.BackButton;
            if (back.IsAlive() && IndexOf(back) >= 0)
            {
                TookKeysFrame = TookBackFrame = frame;
                back.Submit();
                return;
            }
        }
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter) || input.GetKeyDown(Key.Space)
            || AnyPadDown(input, GamepadButton.FaceDown))
        {
            if (Focused != null)
            {
                TookKeysFrame = frame;
                Focused.Submit();
            }
            return;
        }
        if (input.GetKeyDown(Key.Tab))
        {
            bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            int at = Focused != null ? IndexOf(Focused) : -1;
            int n = _ring.Count;
            SetFocus(_ring[((at < 0 ? 0 : at + (shift ? -1 : 1)) % n + n) % n].Selectable);
            return;
        }
        var dir = Direction(input);
        // Left and right change a focused slider's value; up and down still leave it.
        if (dir.Y == 0 && dir.X != 0 && Focused is UISlider slider)
        {
            TookKeysFrame = frame;
            slider.Nudge(dir.X > 0 ? 1 : -1);
            return;
        }
        if (dir != Vector2.Zero) Move(dir);
    }

    /// <summary>This frame's keys and "back" are someone else's: nothing moves or presses, and the frame counts as taken.</summary>
    public void TakeAll(long frame) => TookKeysFrame = TookBackFrame = frame;

    private static bool ShortcutActionPressed(UISelectable s, InputSnapshot input, ActionMap? actions)
    {
        if (actions == null || string.IsNullOrEmpty(s.ShortcutAction)) return false;
        return actions.Pressed(actions.IndexOf(s.ShortcutAction), input);
    }

    /// <summary>Puts the focus on <paramref name="s"/> (null takes it away).</summary>
    public void SetFocus(UISelectable? s)
    {
        if (Focused == s) return;
        if (Focused.IsAlive()) Focused.Focused = false;
        Focused = s;
        if (s != null) s.Focused = Shown;
    }

    private void Show(bool shown)
    {
        if (Shown == shown) return;
        Shown = shown;
        if (Focused.IsAlive()) Focused.Focused = shown;
    }

    /// <summary>A selectable is going away: the focus lets go of it.</summary>
    public void Forget(UISelectable s)
    {
        if (Focused == s) Focused = null;
    }

    private void BuildRing()
    {
        _ring.Clear();
        foreach (var c in _all)
            if (InScope(c.Panel) && c.Selectable.IsActiveAndEnabled) _ring.Add(c);
    }

    /// <summary>The top panel's own, and those of a strip beside it that joins its ring.</summary>
    private bool InScope(UIPanel? panel) =>
        panel == _topPanel || (panel != null && _topPanel != null && panel.JoinsPanelBelow && panel.IsActiveAndEnabled);

    private UISelectable? DefaultFocus()
    {
        var first = _topPanel?.FirstSelected;
        if (first.IsAlive() && IndexOf(first) >= 0) return first;
        return _ring.Count > 0 ? _ring[0].Selectable : null;
    }

    private int IndexOf(UISelectable s)
    {
        for (int i = 0; i < _ring.Count; i++) if (_ring[i].Selectable == s) return i;
        return -1;
    }

    /// <summary>The nearest element whose centre lies ahead in <paramref name="dir"/>, off-axis distance weighing double.</summary>
    private void Move(Vector2 dir)
    {
        int at = Focused != null ? IndexOf(Focused) : -1;
        if (at < 0)
        {
            SetFocus(DefaultFocus());
            return;
        }
        var from = _ring[at].Rect.Center;
        float best = float.MaxValue;
        UISelectable? pick = null;
        for (int i = 0; i < _ring.Count; i++)
        {
            if (i == at) continue;
            var d = _ring[i].Rect.Center - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < best)
            {
                best = score;
                pick = _ring[i].Selectable;
            }
        }
        if (pick != null) SetFocus(pick);
    }

    /// <summary>This frame's step in screen directions (y down), from arrows, the D-pad or a fresh lean of a left stick.</summary>
    private Vector2 Direction(InputSnapshot input)
    {
        var stick = Vector2.Zero;
        for (int pad = 0; pad < RawInputState.MaxGamepads; pad++)
        {
            var s = input.GetStick(pad, GamepadStick.Left);
            if (s.LengthSquared() > stick.LengthSquared()) stick = s;
        }
        var before = _stickBefore;
        _stickBefore = stick;
        if (input.GetKeyDown(Key.Up) || AnyPadDown(input, GamepadButton.DPadUp) || (stick.Y > StickStep && before.Y <= StickStep)) return new Vector2(0, -1);
        if (input.GetKeyDown(Key.Down) || AnyPadDown(input, GamepadButton.DPadDown) || (stick.Y < -StickStep && before.Y >= -StickStep)) return new Vector2(0, 1);
        if (input.GetKeyDown(Key.Left) || AnyPadDown(input, GamepadButton.DPadLeft) || (stick.X < -StickStep && before.X >= -StickStep)) return new Vector2(-1, 0);
        if (input.GetKeyDown(Key.Right) || AnyPadDown(input, GamepadButton.DPadRight) || (stick.X > StickStep && before.X <= StickStep)) return new Vector2(1, 0);
        return Vector2.Zero;
    }

    private static bool AnyPadInUse(InputSnapshot input)
    {
        if (input.AnyGamepadButton()) return true;
        for (int pad = 0; pad < RawInputState.MaxGamepads; pad++)
            if (input.GetStick(pad, GamepadStick.Left).LengthSquared() > StickStep * StickStep) return true;
        return false;
    }

    private static bool AnyPadDown(InputSnapshot input, GamepadButton b)
    {
        for (int pad = 0; pad < RawInputState.MaxGamepads; pad++)
            if (input.GetButtonDown(pad, b)) return true;
        return false;
    }
}
