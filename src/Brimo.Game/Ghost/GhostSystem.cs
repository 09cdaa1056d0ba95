using System.Numerics;
using Brimo.Game.Level;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Ghost;

/// <summary>
/// Your best run as a ghost. Every level run is recorded (the pair's poses after each physics
/// tick, the input of every frame); a won run that beats the level's best is kept in the data
/// folder (<see cref="GhostStore"/>). When the level is played again, a translucent copy of the
/// pair flies that best run alongside, tick by tick and drawn between ticks as the real pair is.
/// The copy is drawing only, made from the <see cref="TemplateName"/> template: no body, collider,
/// trigger or sound, so it cannot change the run. It keeps time by physics ticks, so a pause holds
/// it and a slower game speed slows it.
/// </summary>
public sealed class GhostSystem : EngineSystem
{
    /// <summary>The template of the ghost pair: "Vertical" and "Horizontal" children and the rope's line drawer on the root.</summary>
    public const string TemplateName = "GhostPair";

    /// <summary>Input stretches made ready before a run: over a minute of input changing every frame (more come as a run needs them).</summary>
    private const int InputStretchesAhead = 4096;

    /// <summary>Ticks of track made ready before a run: two minutes of play.</summary>
    private const int TrackTicksAhead = 2 * 60 * GhostTrack.TicksPerSecond;

    private readonly ObjectTemplate? _template;
    private GhostTrack? _recording;
    private bool _recordingWhole;
    private readonly GhostInputLog _input = new();
    private GhostStore? _store;
    private GhostFile? _best;

    private bool _levelChecked;
    private bool _bestLoaded;
    private bool _inLevel;
    private bool _recordingRun;
    private int _ticks;
    private Vector2 _lastVertical, _lastHorizontal;
    private float _lastVerticalRotation, _lastHorizontalRotation;

    private SceneObject? _ghost;
    private SceneObject? _ghostVertical;
    private SceneObject? _ghostHorizontal;
    private LineDrawer? _ghostRope;
    private bool _ghostMade;
    private bool _shownThisRun;

    public GhostSystem(ContentLibrary? library = null)
    {
        if (library != null) library.TryGetTemplate(TemplateName, out _template);
    }

    /// <summary>The player's choice: show the ghost of the level's best run. Default on; takes effect at once.</summary>
    public bool ShowGhost { get; set; } = true;

    /// <summary>Whether this run shows ghosts at all (off for replays, whatever <see cref="ShowGhost"/> says).</summary>
    public bool PlaysBack { get; set; } = true;

    /// <summary>Whether this run keeps a won run as the level's ghost (off for replays, so they leave the data folder alone).</summary>
    public bool KeepsRuns { get; set; } = true;

    /// <summary>
    /// Asked when a level is won: true for a run that must not count (an assisted one), which is
    /// then not kept. Null counts every run.
    /// </summary>
    public Func<bool>? IsAssistedRun { get; set; }

    /// <summary>The player's stored option, asked every frame so a change on the options screen shows at once. Null: on.</summary>
    public Func<bool>? OptionShows { get; set; }

    /// <summary>The best run of the level being played, as stored when it began (null: none).</summary>
    public GhostFile? Best => _best;

    /// <summary>The ghost pair of the level being played, once it is shown.</summary>
    public SceneObject? GhostPair => _ghost.IsAlive() ? _ghost : null;

    /// <summary>What this level's run has recorded so far (null before the first recorded level).</summary>
    public GhostTrack? Recording => _recording;

    /// <summary>Physics ticks since the level began.</summary>
    public int TicksRun => _ticks;

    /// <summary>Whether this level's run kept a new best as the ghost.</summary>
    public bool KeptThisRun { get; private set; }

    /// <summary>The summary line's <c>ghost</c>: whether a ghost flew beside this level's run and whether the run was kept as one.</summary>
    public static void WriteSummary(Engine engine, System.Text.Json.Utf8JsonWriter writer)
    {
        if (engine.GetSystem<GhostSystem>() is not { _inLevel: true } ghosts) return;
        writer.WriteStartObject("ghost");
        writer.WriteBoolean("shown", ghosts._shownThisRun);
        writer.WriteBoolean("kept", ghosts.KeptThisRun);
        writer.WriteEndObject();
    }

    protected override void OnAttached()
    {
        if (Engine.Data.Root is { } root) _store = new GhostStore(root, Engine.Log, Engine.Data.Writer);
        if (Engine.GetSystem<InputSystem>() is { } input) input.FrameRead += CaptureInput;
    }

    protected override void SceneSwapped(Scene previous, Scene next)
    {
        _levelChecked = _bestLoaded = _inLevel = _recordingRun = _ghostMade = _shownThisRun = KeptThisRun = false;
        _ticks = 0;
        _ghost = _ghostVertical = _ghostHorizontal = null;
        _ghostRope = null;
        _best = null;
    }

    /// <summary>Once a scene has come in: whether it is a level (it has the flow controller), and if so, ready its run.</summary>
    private void CheckLevel()
    {
        if (_levelChecked) return;
        _levelChecked = true;
        var gm = GameManager.sInstance;
        _inLevel = gm.IsAlive() && gm.Engine == Engine && gm.SceneObject.Scene == Engine.Scenes.Active;
        if (!_inLevel) return;
        _recordingRun = KeepsRuns && _store != null;
        if (_recordingRun)
        {
            // Made once and kept: a run records into buffers that are already there.
            _recording ??= new GhostTrack(TrackTicksAhead);
            _recording.Clear();
            _recordingWhole = true;
            _input.Clear(InputStretchesAhead);
        }
    }

    /// <summary>
    /// The level's stored best is read here, in this system's own slot, rather than where the
    /// input is copied: a file that cannot be read must never cost a frame its input.
    /// </summary>
    protected override void BeginFrame() => LoadBest();

    private void LoadBest()
    {
        CheckLevel();
        if (!_inLevel || _bestLoaded) return;
        _bestLoaded = true;
        if (_store != null && (PlaysBack || KeepsRuns)) _best = _store.Load(Engine.Scenes.Active.Name);
    }

    private void CaptureInput(RawInputState frame)
    {
        CheckLevel();
        if (_recordingRun) _input.Capture(frame);
    }

    protected override void AfterPhysicsStep()
    {
        CheckLevel();
        if (!_inLevel) return;
        _ticks++;
        if (_recordingRun) Sample();
    }

    /// <summary>Adds the pair's poses after this tick (the last ones seen, should the pair be gone).</summary>
    private void Sample()
    {
        var gm = GameManager.sInstance;
        var pair = gm.IsAlive() ? gm.GetPlayer() : null;
        var main = pair.IsAlive() ? pair.GetComponent<PlayerMain>() : null;
        if (main != null && main.vertical.IsAlive() && main.horizontal.IsAlive())
        {
            _lastVertical = main.vertical.Position2D;
            _lastVerticalRotation = main.vertical.Rotation;
            _lastHorizontal = main.horizontal.Position2D;
            _lastHorizontalRotation = main.horizontal.Rotation;
        }
        if (!_recording!.Add(_lastVertical, _lastVerticalRotation, _lastHorizontal, _lastHorizontalRotation))
        {
            _recordingRun = false;
            _recordingWhole = false;
        }
    }

    protected override void LateFrame()
    {
        if (!_inLevel || !PlaysBack) return;
        if (!_ghostMade) MakeGhost();
        if (_ghost == null || !_ghost.IsAlive()) return;
        bool show = ShowGhost && (OptionShows?.Invoke() ?? true);
        if (_ghost.ActiveSelf != show) _ghost.SetActive(show);
        if (!show) return;
        _shownThisRun = true;
        if (!_best!.Track.Pose(_ticks, Engine.Time.PhysicsInterpolation, out var v, out float vr, out var h, out float hr)) return;
        Place(_ghostVertical, v, vr);
        Place(_ghostHorizontal, h, hr);
        if (_ghostRope != null)
        {
            _ghostRope.SetPosition(0, new Vector3(v, 0));
            _ghostRope.SetPosition(1, new Vector3(h, 0));
        }
    }

    private static void Place(SceneObject? o, Vector2 position, float rotation)
    {
        if (o == null) return;
        o.Position = new Vector3(position, o.Position.Z);
        o.Rotation = rotation;
    }

    private void MakeGhost()
    {
        _ghostMade = true;
        if (_best == null || _template == null) return;
        _ghost = _template.Instantiate();
        _ghostVertical = _ghost.FindChild("Vertical");
        _ghostHorizontal = _ghost.FindChild("Horizontal");
        _ghostRope = _ghost.GetComponent<LineDrawer>();
        if (_ghostRope != null && _ghostRope.PositionCount < 2) _ghostRope.PositionCount = 2;
    }

    /// <summary>
    /// The level was won with <paramref name="score"/> (the flow controller calls this once the
    /// score is known): the recording ends here, and the run becomes the level's ghost when
    /// <see cref="KeepsRun"/> says so.
    /// </summary>
    public void LevelWon(int score)
    {
        LoadBest();
        if (!_recordingRun) return;
        _recordingRun = false;
        // The win comes inside a tick, before this system's own sample of it.
        Sample();
        if (!KeepsRun(score)) return;
        try
        {
            var scene = Engine.Scenes.Active;
            var ghost = new GhostFile(scene.Name, score, Copy(_recording!), _input.ToReplay(scene.Index, scene.Name, Engine.Random.Seed));
            KeptThisRun = _store!.Save(ghost);
            if (KeptThisRun) Engine.Log.Info($"a new best run of '{scene.Name}' (score {score}, {ghost.Ticks / (double)GhostTrack.TicksPerSecond:0.00} s) is kept as its ghost");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Engine.Log.Error($"the run could not be kept as the level's ghost: {e.Message}");
        }
    }

    /// <summary>
    /// The one place that decides whether a won run is kept as the level's ghost: runs are kept,
    /// the run was recorded whole, it was not assisted, and it beats the stored best (a higher
    /// score, or the same in less time).
    /// </summary>
    private bool KeepsRun(int score) =>
        KeepsRuns && _store != null && _recordingWhole && !_input.Overflowed
        && !(IsAssistedRun?.Invoke() ?? false)
        && GhostFile.Beats(score, _recording!.Ticks, _best);

    private static GhostTrack Copy(GhostTrack track)
    {
        var copy = new GhostTrack();
        copy.Load(track.Values);
        return copy;
    }
}
