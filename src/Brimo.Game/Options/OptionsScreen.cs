using System.Globalization;
using System.Numerics;
using Brimo.Game.Services;
using Brimo.Runtime;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Options;

/// <summary>
/// The options screen, opened from the menu and from the pause panel: volumes, display, the
/// pause on focus loss, the ghost, accessibility and the assist. Every change applies at once and
/// is kept. Built in code once, kept across scene loads, above the game's canvases and never
/// scaled by the UI scale it sets, so it always fits. The keyboard and a gamepad work it as every
/// panel: up and down between rows, left and right step a slider, Enter presses, Escape closes.
/// </summary>
public sealed class OptionsScreen : Component
{
    public const string ObjectName = "Options Screen";
    public const int SortOrder = 945;

    private OptionsSystem? _options;
    private SceneObject? _screen;
    private UIButton? _close, _controls;
    private readonly List<Action<OptionsData>> _refresh = new();
    private readonly Dictionary<string, UISelectable> _controlsByName = new(StringComparer.Ordinal);

    public bool IsOpen => _screen?.ActiveSelf ?? false;

    /// <summary>Whether the options screen of <paramref name="engine"/> is up (false before it was ever built).</summary>
    public static bool IsOpenIn(Engine engine) => engine.GetSystem<OptionsSystem>()?.Screen is { } s && s.IsAlive() && (s.IsOpen || s.ControlsOpen);

    /// <summary>The controls panel opened from this screen is still up (it counts as part of the screen).</summary>
    public bool ControlsOpen => _controlsPanel.IsAlive() && _controlsPanel!.ActiveInHierarchy;

    /// <summary>The control of the row titled <paramref name="label"/> (tests and the pilot find rows by their titles).</summary>
    public UISelectable? ControlOf(string label) => _controlsByName.GetValueOrDefault(label);

    /// <summary>The value text shown in the row titled <paramref name="label"/>.</summary>
    public string ValueOf(string label) => ControlOf(label)?.SceneObject.FindChild("Value")?.GetComponent<UIText>()?.Text
        ?? ControlOf(label)?.SceneObject.FindChild("Label")?.GetComponent<UIText>()?.Text ?? "";

    /// <summary>The Controls button is there only when the content has a controls panel.</summary>
    public bool HasControlsButton => _controls != null && _controls.SceneObject.ActiveSelf;

    internal UIButton? ControlsButton => _controls;

    /// <summary>Opens the screen of <paramref name="engine"/>, building it the first time.</summary>
    public static OptionsScreen? Show(Engine engine)
    {
        var screen = For(engine);
        screen?.Open();
        return screen;
    }

    /// <summary>The screen of <paramref name="engine"/> (built, closed, the first time); null without an options system.</summary>
    public static OptionsScreen? For(Engine engine)
    {
        var options = engine.GetSystem<OptionsSystem>();
        if (options == null) return null;
        if (options.Screen.IsAlive()) return options.Screen;
        var root = ServiceUI.Root(engine, ObjectName, SortOrder);
        var canvas = root.GetComponent<Canvas>()!;
        canvas.UserScaled = false;
        // A larger reference area lays the card out smaller: a 21:9 window still has its full height.
        canvas.ReferenceHeight = 910;
        var s = root.AddComponent<OptionsScreen>();
        s._options = options;
        s.Build(root, options);
        engine.Bring(root);
        engine.Scenes.KeepAcrossLoads(root);
        options.Screen = s;
        return s;
    }

    public void Open()
    {
        if (_screen == null || _options == null) return;
        Refresh();
        _screen.SetActive(true);
        Log.Info("options screen opened");
        Engine.GetSystem<UISystem>()?.Focus(null);
    }

    public void Close() => _screen?.SetActive(false);

    private void Refresh()
    {
        if (_options == null) return;
        var d = _options.Current;
        foreach (var r in _refresh) r(d);
    }

    protected override void OnDestroyed()
    {
        if (_options != null) _options.Changed -= Refresh;
    }

    private void Change(Action<OptionsData> edit) => _options?.Change(edit);

    // ---------------------------------------------------------------- building

    private const float RowHeight = 54, ColumnWidth = 500, ControlWidth = 230;

    // The card keeps within the narrowest layout a window gives this unscaled canvas, so no label
    // or button is cut at 4:3 or 5:4.
    private const float Margin = 18, ColumnGap = 32, PanelWidth = 2 * Margin + 2 * ColumnWidth + ColumnGap;

    private void Build(SceneObject root, OptionsSystem options)
    {
        var screen = ServiceUI.Fill(root, "Screen");
        ServiceUI.Image(screen, new Rgba(0.06f, 0.08f, 0.16f, 0.8f), BuiltInPictures.White, sliced: false, takesPointer: true);
        var panel = ServiceUI.Rect(screen, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(PanelWidth, 680), Vector2.Zero);
        ServiceUI.Image(panel, ServiceUI.Paper);
        var t = ServiceUI.Rect(panel, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-60, 56), new Vector2(0, -14));
        ServiceUI.Text(t, "Options", 36, ServiceUI.Ink, TextAlignment.MiddleLeft);
        _close = ServiceUI.Button(panel, "Close", "Close (Esc)", new Vector2(1, 0), new Vector2(1, 0), new Vector2(190, 52), new Vector2(-30, 20), ServiceUI.Sky, Close);
        _controls = ServiceUI.Button(panel, "Controls", "Controls", new Vector2(0, 0), new Vector2(0, 0), new Vector2(190, 52), new Vector2(30, 20), ServiceUI.Accent, OpenControls);
        _controls.SceneObject.SetActive(options.ControlsPanel != null);
        var panelComponent = screen.AddComponent<UIPanel>();
        panelComponent.BackButton = _close;

        int row = 0;
        var left = Column(panel, "Sound and display", 0);
        Slider(left, row++, "Master volume", 0, 10, d => d.masterVolume, (d, v) => d.masterVolume = v, Percent10);
        Slider(left, row++, "Music volume", 0, 10, d => d.musicVolume, (d, v) => d.musicVolume = v, Percent10);
        Slider(left, row++, "Effects volume", 0, 10, d => d.effectsVolume, (d, v) => d.effectsVolume = v, Percent10);
        Switch(left, row++, "Fullscreen", d => d.fullscreen, (d, v) => d.fullscreen = v);
        Switch(left, row++, "Vertical sync", d => d.vsync, (d, v) => d.vsync = v);
        Choice(left, row++, "Frame cap", OptionsData.FrameCaps, d => d.frameCap, (d, v) => d.frameCap = v, v => v == 0 ? "Unlimited" : v.ToString(CultureInfo.InvariantCulture));
        Choice(left, row++, "UI scale", OptionsData.UiScales, d => d.uiScale, (d, v) => d.uiScale = v, v => UiScaleText(v, options));
        Switch(left, row++, "Pause on focus loss", d => d.pauseOnFocusLoss, (d, v) => d.pauseOnFocusLoss = v);
        Switch(left, row++, "Ghost of the best run", d => d.ghost, (d, v) => d.ghost = v);

        row = 0;
        var right = Column(panel, "Accessibility and assist", 1);
        Switch(right, row++, "Screen shake", d => d.screenShake, (d, v) => d.screenShake = v);
        Switch(right, row++, "Fewer flashes, particles", d => d.reducedEffects, (d, v) => d.reducedEffects = v);
        Switch(right, row++, "Hazard outline", d => d.hazardOutline, (d, v) => d.hazardOutline = v);
        Switch(right, row++, "Shape cues", d => d.shapeCues, (d, v) => d.shapeCues = v);
        Switch(right, row++, "Assist mode", d => d.assist, (d, v) => d.assist = v);
        Slider(right, row++, "Game speed", 5, 10, d => d.gameSpeed / 10, (d, v) => d.gameSpeed = v * 10, v => (v * 10).ToString(CultureInfo.InvariantCulture) + " %", assistOnly: true);
        Switch(right, row++, "Unlimited clock", d => d.unlimitedClock, (d, v) => d.unlimitedClock = v, assistOnly: true);
        var note = ServiceUI.Rect(right, "Assist Note", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, 70), new Vector2(0, -50 - row * RowHeight));
        var noteText = ServiceUI.Text(note, "", 18, ServiceUI.Muted, TextAlignment.UpperLeft);
        noteText.LineSpacing = 1.25f;
        _refresh.Add(d => noteText.Text = d.assist
            ? "Assisted runs are marked on the win panel and kept apart:\nno best score, stars, achievements or leaderboard.\nShape cues: the first player a circle, the second a square."
            : "The assist slows the game or stops the clock; its runs\ncount toward no score, star or achievement.\nShape cues: the first player a circle, the second a square.");

        panelComponent.FirstSelected = ControlOf("Master volume");
        _screen = screen;
        options.Changed += Refresh;
        screen.SetActive(false);
    }

    /// <summary>
    /// The UI scale row's value: the scale chosen and, when the window has no room for all of it,
    /// the part it shows, so a larger choice that looks the same does not seem broken.
    /// </summary>
    internal static string UiScaleText(int offered, OptionsSystem options)
    {
        string shown = Percent(options.UiScaleShown);
        bool heldBack = options.UiScaleShown < options.UiScale - 0.005f;
        if (offered == 0) return heldBack ? $"Auto (fits: {shown})" : $"Auto ({Percent(options.UiScale)})";
        string chosen = offered.ToString(CultureInfo.InvariantCulture) + " %";
        return heldBack ? $"{chosen} (fits: {shown})" : chosen;
    }

    private static string Percent(float scale) => Math.Round(scale * 100).ToString(CultureInfo.InvariantCulture) + " %";

    private static string Percent10(int v) => (v * 10).ToString(CultureInfo.InvariantCulture) + " %";

    private static SceneObject Column(SceneObject panel, string heading, int index)
    {
        var col = ServiceUI.Rect(panel, heading, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(ColumnWidth, 540), new Vector2(Margin + index * (ColumnWidth + ColumnGap), -74));
        var h = ServiceUI.Rect(col, "Heading", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, 40), Vector2.Zero);
        ServiceUI.Text(h, heading, 24, ServiceUI.Accent, TextAlignment.MiddleLeft);
        return col;
    }

    private SceneObject Row(SceneObject column, int row, string label)
    {
        var r = ServiceUI.Rect(column, label, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(0, RowHeight - 8), new Vector2(0, -44 - row * RowHeight));
        var l = ServiceUI.Rect(r, "Title", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(-ControlWidth - 16, 0), Vector2.Zero);
        ServiceUI.Text(l, label, 21, ServiceUI.Ink, TextAlignment.MiddleLeft);
        return r;
    }

    /// <summary>An on/off button: its label says the state, its colour too.</summary>
    private void Switch(SceneObject column, int row, string label, Func<OptionsData, bool> get, Action<OptionsData, bool> set, bool assistOnly = false)
    {
        var r = Row(column, row, label);
        UIButton? button = null;
        // Pivots at the centre: the focus ring's spatial moves start from the focused control's centre, which its focus scale must not shift.
        button = ServiceUI.Button(r, "Switch", "", new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(ControlWidth, RowHeight - 10), new Vector2(-ControlWidth / 2, 0), ServiceUI.Sky,
            () => Change(d => set(d, !get(d))));
        var text = button.SceneObject.FindChild("Label")!.GetComponent<UIText>()!;
        var image = button.SceneObject.GetComponent<UIImage>()!;
        _refresh.Add(d =>
        {
            bool on = get(d);
            text.Text = on ? "On" : "Off";
            image.Color = on ? ServiceUI.Sky : ServiceUI.Muted;
            if (assistOnly) button.Interactable = d.assist;
        });
        _controlsByName[label] = button;
    }

    /// <summary>A slider over whole steps with its value written beside it.</summary>
    private void Slider(SceneObject column, int row, string label, int min, int max, Func<OptionsData, int> get, Action<OptionsData, int> set, Func<int, string> format, bool assistOnly = false)
    {
        var r = Row(column, row, label);
        var o = ServiceUI.Rect(r, "Slider", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(ControlWidth, RowHeight - 10), new Vector2(-ControlWidth / 2, 0));
        var track = ServiceUI.Image(o, new Rgba(0.82f, 0.83f, 0.87f, 1f), takesPointer: true);
        var fill = ServiceUI.Rect(o, "Fill", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var fillImage = ServiceUI.Image(fill, ServiceUI.Sky);
        var v = ServiceUI.Fill(o, "Value");
        var text = ServiceUI.Text(v, "", 22, ServiceUI.Ink);
        var slider = o.AddComponent<UISlider>();
        slider.TargetGraphic = track;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.FillRect = fill.GetComponent<UIRect>();
        slider.ValueChanged += value => Change(d => set(d, value));
        _refresh.Add(d =>
        {
            slider.SetValueWithoutNotify(get(d));
            text.Text = format(slider.Value);
            if (assistOnly) slider.Interactable = d.assist;
            fillImage.Color = slider.Interactable ? ServiceUI.Sky : ServiceUI.Muted;
        });
        _controlsByName[label] = slider;
    }

    /// <summary>A slider over a list of offered values.</summary>
    private void Choice(SceneObject column, int row, string label, int[] offered, Func<OptionsData, int> get, Action<OptionsData, int> set, Func<int, string> format) =>
        Slider(column, row, label, 0, offered.Length - 1, d => Math.Max(0, Array.IndexOf(offered, get(d))), (d, i) => set(d, offered[i]), i => format(offered[i]));

    private void OpenControls()
    {
        var template = _options?.ControlsPanel;
        if (template == null) return;
        Close();
        _controlsPanel = template.Instantiate();
        // Back on the controls panel comes back here, so the player is never left without a way out.
        var panel = _controlsPanel.GetComponentInChildren<Menus.ControlsPanel>(includeInactive: true);
        if (panel != null) panel.Closed += ControlsClosed;
    }

    private SceneObject? _controlsPanel;

    private void ControlsClosed()
    {
        if (_controlsPanel.IsAlive()) Engine.Destroy(_controlsPanel);
        _controlsPanel = null;
        Open();
    }
}
