using Brimo.Game.Level;
using Brimo.Runtime;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Pilot;

/// <summary>
/// Flies a route and records it as the executable's <c>--record</c> does: the recorder is set
/// before the scene loads, so frame 1 of the replay is the scene's first frame, and
/// <c>--replay</c> or <see cref="Replay"/> plays it back exactly.
/// </summary>
public static class PilotFlight
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Builds an engine with <paramref name="install"/> (systems and content, given the pilot as the
    /// input device), loads scene <paramref name="sceneIndex"/>, flies until <paramref name="done"/>
    /// holds or <paramref name="maxSeconds"/> have passed, and returns the recording.
    /// </summary>
    public static ReplayFile Fly(Action<Engine, IInputDevice> install, int sceneIndex, IReadOnlyList<Waypoint> route,
        Func<Engine, ScriptedPilot, bool> done, double maxSeconds, ulong seed = 1, PilotTuning? tuning = null, double afterSeconds = 0)
    {
        var clock = new SimulatedClock();
        using var engine = new Engine(CheckedContent.Options(clock, seed));
        var pilot = new ScriptedPilot(engine, route, tuning);
        install(engine, pilot);
        var input = engine.RequireSystem<InputSystem>();
        var recorder = new ReplayRecorder(sceneIndex, engine.Scenes.List[sceneIndex].Name, engine.Random.Seed, Frame);
        input.Recorder = recorder;
        // As the executable does: a level opened directly has the progress object of the menu.
        engine.GetSystem<Brimo.Game.Progress.ProgressStarter>()?.BringUp(sceneIndex);
        engine.Scenes.LoadSceneNow(sceneIndex);
        var host = new HeadlessHost(engine, clock, Frame);
        while (engine.Time.RealSeconds < maxSeconds && !done(engine, pilot)) host.Step();
        // Let an ending play out (the win panel opens a moment after the win) inside the recording.
        host.RunSeconds(afterSeconds);
        input.Recorder = null;
        return recorder.File;
    }

    /// <summary>The game itself as the pilot's world: its systems and every content file under <paramref name="contentRoot"/>.</summary>
    public static Action<Engine, IInputDevice> Game(string contentRoot) => (engine, device) => GameSetup.Install(engine, contentRoot, null, device);

    /// <summary>True once a goal of the active scene has seen both characters (it switches itself off then).</summary>
    public static bool GoalWon(Engine engine)
    {
        foreach (var goal in engine.Scenes.Active.FindAll<Goal>(includeInactive: true))
            if (!goal.Enabled) return true;
        return false;
    }

    /// <summary>
    /// Plays <paramref name="replay"/> in a fresh engine until it runs out (then <paramref name="extraSeconds"/> more);
    /// returns the engine for inspection. With <paramref name="dataFolder"/> the run keeps its save and
    /// services there, so the player counts as signed in, as in the executable. <paramref name="screen"/>
    /// is the window size the views are framed for, as a window of that size reports it.
    /// </summary>
    public static Engine Replay(Action<Engine, IInputDevice> install, ReplayFile replay, double extraSeconds = 0, string? dataFolder = null, (int Width, int Height)? screen = null)
    {
        var clock = new SimulatedClock();
        var engine = new Engine(CheckedContent.Options(clock, replay.Seed, dataFolder));
        var device = new ReplayInputDevice(replay);
        install(engine, device);
        if (screen is { } size) engine.RequireSystem<Brimo.Runtime.Rendering.RenderSystem>().SetScreenSize(size.Width, size.Height);
        replay.EnsureMatches(replay.SceneIndex, engine.Scenes.List[replay.SceneIndex].Name);
        engine.GetSystem<Brimo.Game.Progress.ProgressStarter>()?.BringUp(replay.SceneIndex);
        engine.Scenes.LoadSceneNow(replay.SceneIndex);
        var host = new HeadlessHost(engine, clock, replay.FrameDuration);
        while (device.FramesPlayed < replay.FrameCount) host.Step();
        host.RunSeconds(extraSeconds);
        return engine;
    }
}
