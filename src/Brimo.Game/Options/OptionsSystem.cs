using Brimo.Runtime;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Options;

/// <summary>
/// Holds the player's options for one engine: loads "options.json" when it is added, applies every
/// option where it acts (the mixer's volume levels, the window's display settings, the UI scale,
/// the game speed of a level, how particles and hazards are drawn) and writes the file whenever an
/// option changes. It also keeps whether the level under way has been played with the assist on
/// at any moment: such a run is an assisted one to the end, whatever the assist says by then.
/// </summary>
public sealed class OptionsSystem : EngineSystem
{
    /// <summary>The mixer parameters of the three volume levels, below the on/off switches.</summary>
    public const string MasterLevelParameter = "masterLevelVol";
    public const string MusicLevelParameter = "musicLevelVol";
    public const string EffectsLevelParameter = "effectsLevelVol";

    /// <summary>Of the particles drawn with reduced effects, one in this many.</summary>
    public const int ReducedParticleShare = 3;

    /// <summary>The template of the controls panel, whose button the screen shows when the content has one.</summary>
    public const string ControlsPanelName = "ControlsPanel";

    private OptionsData _data = new();
    private int _windowChanges;
    private bool _inLevel;
    private readonly List<SceneObject> _cueMarks = new();

    public OptionsSystem(Brimo.Runtime.Data.ContentLibrary? library = null)
    {
        if (library != null && library.TryGetTemplate(ControlsPanelName, out var t)) ControlsPanel = t;
    }

    /// <summary>The controls panel of the content, if it has one.</summary>
    public Brimo.Runtime.Data.ObjectTemplate? ControlsPanel { get; }

    /// <summary>The options screen, once it has been built.</summary>
    internal OptionsScreen? Screen { get; set; }

    /// <summary>The options in force, replaced as a whole by each change: read it, change it only through <see cref="Change"/>.</summary>
    public OptionsData Current => _data;

    /// <summary>The assist is on and changes something (a slower game or an unlimited clock).</summary>
    public bool AssistActive => _data.assist && (_data.gameSpeed < OptionsData.MaxGameSpeed || _data.unlimitedClock);

    /// <summary>The level under way has had the assist on at some moment since it was loaded.</summary>
    public bool RunAssisted { get; private set; }

    /// <summary>The clock of a level does not run down (an active assist with the unlimited clock).</summary>
    public bool UnlimitedClock => AssistActive && _data.unlimitedClock;

    /// <summary>Raised after the options changed and were applied.</summary>
    public event Action? Changed;

    protected override void OnAttached()
    {
        _data = OptionsFile.Load(Engine.Data, Engine.Log);
        _windowChanges = Engine.Display.WindowChanges;
        Apply();
    }

    /// <summary>Changes the options with <paramref name="edit"/>, applies them at once and keeps them in the file.</summary>
    public void Change(Action<OptionsData> edit)
    {
        var next = _data.Copy();
        edit(next);
        next.Normalize();
        if (next.SameAs(_data)) return;
        foreach (var f in typeof(OptionsData).GetFields())
        {
            var (was, now) = (f.GetValue(_data), f.GetValue(next));
            if (!Equals(was, now)) Engine.Log.Info($"option {f.Name}: {was} -> {now}");
        }
        _data = next;
        Apply();
        if (!OptionsFile.Save(Engine.Data, _data) && Engine.Data.Root != null) Engine.Log.Warning($"{OptionsFile.FileName} could not be written; the options last for this run");
        Changed?.Invoke();
    }

    /// <summary>Puts every option where it acts; the mixer's, once content has given the audio system its mixer.</summary>
    public void Apply()
    {
        ApplyVolumes();
        var display = Engine.Display;
        display.Fullscreen = _data.fullscreen;
        display.VSync = _data.vsync;
        display.FrameCap = _data.frameCap;
        var ui = Engine.GetSystem<UISystem>();
        if (ui != null) ui.UserScale = UiScale;
        var render = Engine.GetSystem<RenderSystem>();
        if (render != null)
        {
            render.ParticleShare = _data.reducedEffects ? ReducedParticleShare : 1;
            render.HazardOutline = _data.hazardOutline;
        }
        ApplySpeed();
        if (AssistActive && _inLevel) RunAssisted = true;
        foreach (var mark in _cueMarks)
            if (mark.IsAlive() && mark.ActiveSelf != _data.shapeCues) mark.SetActive(_data.shapeCues);
    }

    /// <summary>
    /// The part of <see cref="UiScale"/> the game's canvases take in the window as it is now: a
    /// layout keeps its least room (1140 × 576 reference pixels), so a 1280×720 window holds any
    /// scale from about 112 % on to that.
    /// </summary>
    public float UiScaleShown
    {
        get
        {
            var render = Engine.GetSystem<RenderSystem>();
            int w = render?.ScreenWidth ?? RenderSystem.DefaultScreenWidth, h = render?.ScreenHeight ?? RenderSystem.DefaultScreenHeight;
            return TypicalCanvas.UserScaleFor(UiScale, w, h);
        }
    }

    // Never placed in a scene: it only answers with a game canvas's default room.
    private static readonly Canvas TypicalCanvas = new();

    /// <summary>The UI scale in force: the chosen one, or the monitor's scale factor held within 75 … 200 %.</summary>
    public float UiScale => _data.uiScale > 0 ? _data.uiScale / 100f : Math.Clamp(Engine.Display.MonitorScale, 0.75f, 2f);

    private AudioMixer? _mixer;

    private void ApplyVolumes()
    {
        var mixer = Engine.GetSystem<AudioSystem>()?.Mixer;
        _mixer = mixer;
        if (mixer == null) return;
        mixer.SetFloat(MasterLevelParameter, LevelDecibels(_data.masterVolume));
        mixer.SetFloat(MusicLevelParameter, LevelDecibels(_data.musicVolume));
        mixer.SetFloat(EffectsLevelParameter, LevelDecibels(_data.effectsVolume));
    }

    /// <summary>A volume in tenths as decibels: loudness follows the slider (10 is 0 dB, 0 silence).</summary>
    public static float LevelDecibels(int tenths) => AudioMixer.GainToDecibels(Math.Clamp(tenths, 0, 10) / 10f);

    /// <summary>
    /// The assist's game speed, in levels only. A replay played or recorded keeps the normal speed:
    /// its frames are the recorded ones, and a slowed step would fly them elsewhere.
    /// </summary>
    private void ApplySpeed()
    {
        var input = Engine.GetSystem<InputSystem>();
        bool replaying = input != null && (input.Device is ReplayInputDevice || input.Recorder != null);
        Engine.Time.SpeedFactor = _inLevel && AssistActive && !replaying ? _data.gameSpeed / 100f : 1f;
    }

    protected override void BeginFrame()
    {
        // F11 and Alt+Enter change the window by themselves; the option follows and is kept.
        var display = Engine.Display;
        if (display.WindowChanges != _windowChanges)
        {
            _windowChanges = display.WindowChanges;
            bool full = display.Fullscreen;
            Change(d => d.fullscreen = full);
        }
        // A scene's audio manager may point the audio system at another mixer: it gets the levels too.
        if (Engine.GetSystem<AudioSystem>()?.Mixer is { } mixer && mixer != _mixer) ApplyVolumes();
        if (_data.uiScale == 0)
        {
            var ui = Engine.GetSystem<UISystem>();
            if (ui != null) ui.UserScale = UiScale;
        }
    }

    protected override void SceneSwapped(Scene previous, Scene next)
    {
        // The menu (position 0) plays at normal speed; every other scene is played.
        _inLevel = next.Index > 0;
        RunAssisted = _inLevel && AssistActive;
        ApplySpeed();
        HazardMarks.Mark(next);
        _cueMarks.Clear();
        ShapeCues.Add(next, _cueMarks, _data.shapeCues);
    }
}
