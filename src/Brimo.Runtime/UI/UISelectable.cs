using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.UI;

/// <summary>
/// The shared part of buttons and toggles: the pointer presses them, the keyboard and gamepad
/// focus and press them, they tint their target graphic (normal, highlighted under the mouse,
/// focused, pressed, disabled) and they can be made non-interactable. Pointer and navigation
/// events arrive in the UI system's begin-frame step.
/// </summary>
public abstract class UISelectable : Component
{
    private Rgba _tintFrom = Rgba.White;
    private Rgba _tintTo = Rgba.White;
    private float _tintTime = 1f;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; found on the same object when left empty.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public Rgba NormalColor { get; set; } = Rgba.White;
    public Rgba HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Rgba PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Rgba DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Tint while the keyboard or gamepad focus is on it.</summary>
    public Rgba FocusedColor { get; set; } = new(1f, 0.97f, 0.86f, 1f);

    /// <summary>False keeps it out of keyboard and gamepad navigation (in-play controls the pointer alone uses).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>A key that presses it while it can take the focus (None: no shortcut).</summary>
    public Input.Key Shortcut { get; set; }

    /// <summary>
    /// The name of an action (of the input system's bindings) whose inputs press it while it can
    /// take the focus, so a remapped key moves the shortcut with it (empty: none).
    /// </summary>
    public string ShortcutAction { get; set; } = "";

    /// <summary>Seconds (real time) a tint change takes.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    /// <summary>True while a pointer that went down on it is still down.</summary>
    public bool IsPressed => PressCount > 0;

    [Transient]
    internal int PressCount { get; set; }

    [Transient]
    internal bool Hovered { get; set; }

    /// <summary>True while the keyboard and gamepad focus is on it.</summary>
    public bool IsFocused => Focused;

    [Transient]
    internal bool Focused { get; set; }

    internal UIGraphic? Graphic => TargetGraphic.IsAlive() ? TargetGraphic : GetComponent<UIGraphic>();

    /// <summary>A pointer went down on it.</summary>
    internal virtual void PointerDown() { }

    /// <summary>A pointer that went down on it went up (wherever it is now).</summary>
    internal virtual void PointerUp() { }

    /// <summary>A pointer went down and up on it while it was interactable.</summary>
    internal virtual void Click() { }

    /// <summary>The focus pressed it (Enter, Space, the lower face button) or its shortcut did.</summary>
    internal void Submit()
    {
        if (Interactable && IsActiveAndEnabled) Click();
    }

    internal void UpdateTint(float realDelta)
    {
        var g = Graphic;
        if (g == null) return;
        var want = !Interactable ? DisabledColor : IsPressed ? PressedColor : Focused ? FocusedColor : Hovered ? HighlightedColor : NormalColor;
        if (want != _tintTo)
        {
            _tintFrom = g.Tint;
            _tintTo = want;
            _tintTime = 0;
        }
        _tintTime = FadeDuration > 0 ? Math.Min(1, _tintTime + realDelta / FadeDuration) : 1;
        var t = Rgba.Lerp(_tintFrom, _tintTo, _tintTime);
        if (g.Tint != t) g.Tint = t;
    }

    protected internal override void OnEnabled() => Engine.GetSystem<UISystem>()?.Selectables.Add(this);

    protected internal override void OnDisabled()
    {
        var ui = Engine.GetSystem<UISystem>();
        ui?.ReleaseAllPresses(this);
        ui?.Selectables.Remove(this);
        Hovered = false;
        Focused = false;
        var g = Graphic;
        if (g != null) g.Tint = Rgba.White;
        _tintTo = _tintFrom = Rgba.White;
    }
}
