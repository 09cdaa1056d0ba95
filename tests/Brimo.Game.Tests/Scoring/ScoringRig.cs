using Brimo.Game.Level;
using Brimo.Game.Scoring;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Scoring;

/// <summary>Input whose next frames the test sets.</summary>
internal sealed class TestInput : IInputDevice
{
    public readonly RawInputState Next = new();

    public TestInput() => Next.ScreenSize = new System.Numerics.Vector2(1280, 720);

    public void Read(RawInputState state) => state.CopyFrom(Next);
}

/// <summary>
/// A headless engine with the HUD's content and a scene list of an empty menu, a level built in
/// code (balance holder, timer, score keeper on one object, and the HUD template when asked) and
/// optionally scenes after it. Frames are 1/64 s of real time, so seconds add up exactly.
/// </summary>
internal sealed class ScoringRig : IDisposable
{
    public const double Frame = 1.0 / 64.0;

    public ScoringRig(LevelBalancerConfig? config = null, bool hud = true, int levelsAfter = 0)
    {
        ResetSingletons();
        Clock = new SimulatedClock();
        Engine = new Engine(new EngineOptions { Clock = Clock, Seed = 1, LogToConsole = false });
        Host = new HeadlessHost(Engine, Clock, Frame);
        Library = HudContent.Install(Engine, Input);
        Config = config ?? new LevelBalancerConfig { AssetName = "Test" };
        var scenes = new List<ISceneSource> { new CodeScene("Menu", static (_, _) => { }) };
        LevelIndex = scenes.Count;
        scenes.Add(new CodeScene("TestLevel", BuildLevel));
        for (int i = 0; i < levelsAfter; i++) scenes.Add(new CodeScene("After" + i, static (_, _) => { }));
        Engine.Scenes.SetSceneList(scenes);
        Engine.Scenes.LoadSceneNow(LevelIndex);
        if (hud) HudRoot = Library.GetTemplate("HUD").Instantiate();
    }

    public TestInput Input { get; } = new();
    public SimulatedClock Clock { get; }
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public ContentLibrary Library { get; }
    public LevelBalancerConfig Config { get; }
    public int LevelIndex { get; }
    public SceneObject LevelObject { get; private set; } = null!;
    public SceneObject? HudRoot { get; }

    public TimerHandler Timer => LevelObject.GetComponent<TimerHandler>()!;
    public ScoreManager Score => LevelObject.GetComponent<ScoreManager>()!;
    public InterfaceManager Hud => InterfaceManager.sInstance!;

    private void BuildLevel(Engine engine, Scene scene)
    {
        LevelObject = engine.CreateStagedObject("Level", null, scene);
        LevelObject.AddComponent<LevelBalancer>().config = Config;
        LevelObject.AddComponent<TimerHandler>();
        LevelObject.AddComponent<ScoreManager>();
    }

    public static void ResetSingletons()
        => GameSingletons.Reset();

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs whole frames for <paramref name="seconds"/> of real time.</summary>
    public void Seconds(double seconds) => Host.RunFrames((long)Math.Round(seconds / Frame));

    /// <summary>Holds <paramref name="key"/> for one frame, then lets go for one.</summary>
    public void Tap(Key key)
    {
        Input.Next.Keys.Set(key, true);
        Frames(1);
        Input.Next.Keys.Set(key, false);
        Frames(1);
    }

    public SceneObject Find(string path) => HudRoot!.Find(path) ?? throw new InvalidOperationException($"HUD has no '{path}'");

    public string Text(string path) => Find(path).GetComponent<Brimo.Runtime.UI.UIText>()!.Text;

    public void Dispose()
    {
        Engine.Dispose();
        ResetSingletons();
    }
}
