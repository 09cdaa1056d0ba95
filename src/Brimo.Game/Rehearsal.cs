using Brimo.Runtime;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Timing;
using Brimo.Runtime.UI;

namespace Brimo.Game;

/// <summary>
/// Plays a window run's first level once ahead, unseen, on a throwaway engine of its own: a
/// headless engine on an isolated thread, with a data folder that is deleted afterwards, playing
/// the run's replay or the level's stored winning one (or a few seconds of nothing) to its end,
/// building the world's and the canvases' draw lists each frame as the window would. The code
/// the level's first frame, its first physics steps, its texts, panels and its win run for the
/// first time then runs here, so the window's own frames find it compiled, its types loaded and
/// its caches filled. Nothing of it reaches the run: it has its own engine, singletons, random
/// source and files, and shares only the synthesized sounds.
/// </summary>
public sealed class Rehearsal
{
    /// <summary>Frames played before the window may start: the first frame, the first physics steps, the first second.</summary>
    private const int FirstFrames = 60;

    /// <summary>Frames played on after the run is over: the end panel's first showing.</summary>
    private const int EndingFrames = 120;

    /// <summary>Play without a replay: long enough for the level's first timed events.</summary>
    private const int IdleFrames = 300;

    /// <summary>A rehearsal that has not ended by then stops: a loaded machine must not keep a core busy for it, yet under heavy load a long level needs several seconds.</summary>
    public static readonly TimeSpan DefaultWallLimit = TimeSpan.FromSeconds(10);

    private readonly ManualResetEventSlim _firstFramesDone = new();
    private readonly ManualResetEventSlim _done = new();

    private Rehearsal() { }

    /// <summary>Why the rehearsal stopped early, if it failed (the run never notices).</summary>
    public string? Failure { get; private set; }

    /// <summary>Frames played, once it has ended.</summary>
    public long FramesPlayed { get; private set; }

    /// <summary>Whether the level's run came to its end (a win, a loss) while rehearsed.</summary>
    public bool RunEnded { get; private set; }

    /// <summary>The throwaway data folder it played in (deleted when it ends).</summary>
    public string? DataFolder { get; private set; }

    /// <summary>
    /// What the window runs before each frame of a replay it plays, made for the rehearsal's engine,
    /// its replay and the device playing it: the strip a watched replay ends on, say. It must keep
    /// to the engine it is given.
    /// </summary>
    public delegate Action ReplayFrameHook(Engine engine, ReplayFile replay, ReplayInputDevice playing);

    /// <summary>
    /// Starts rehearsing scene <paramref name="scene"/> on a thread of its own. The stored winning
    /// replay of the level is used when <paramref name="replay"/> is null and there is one.
    /// <paramref name="beforeReplayFrame"/>, when given, runs before each frame played from a replay,
    /// as the window's own would.
    /// </summary>
    public static Rehearsal Start(string contentRoot, string checkCacheFolder, ClipLibrary clips, int scene, string sceneName, ReplayFile? replay, int width, int height, TimeSpan? wallLimit = null, ReplayFrameHook? beforeReplayFrame = null)
    {
        var r = new Rehearsal();
        replay ??= StoredWin(contentRoot, sceneName);
        var limit = wallLimit ?? DefaultWallLimit;
        var thread = new Thread(() => r.Play(contentRoot, checkCacheFolder, clips, scene, replay, width, height, limit, beforeReplayFrame))
        {
            Name = "rehearsal",
            IsBackground = true,
            // Below the frames and the content load: it only makes later work cheaper.
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return r;
    }

    /// <summary>Waits, at most <paramref name="timeout"/>, until the level's first second has been played.</summary>
    public bool WaitForFirstFrames(TimeSpan timeout) => _firstFramesDone.Wait(timeout);

    /// <summary>Whether it has ended (and its folder gone).</summary>
    public bool Ended => _done.IsSet;

    /// <summary>Waits, at most <paramref name="timeout"/>, until the rehearsal has ended.</summary>
    public bool WaitForEnd(TimeSpan timeout) => _done.Wait(timeout);

    private static ReplayFile? StoredWin(string contentRoot, string sceneName)
    {
        var path = Path.Combine(contentRoot, "replays", sceneName + "-win.json");
        if (!File.Exists(path)) return null;
        try { return ReplayFile.Load(path); }
        catch (ReplayException) { return null; }
    }

    private void Play(string contentRoot, string checkCacheFolder, ClipLibrary clips, int scene, ReplayFile? replay, int width, int height, TimeSpan wallLimit, ReplayFrameHook? beforeReplayFrame)
    {
        EngineThread.Isolate();
        string? data = null;
        try
        {
            data = DataFolder = Directory.CreateTempSubdirectory("brimo-rehearsal-").FullName;
            var clock = new SimulatedClock();
            var frame = replay?.FrameDuration ?? ReplayFile.GameFrame;
            using var engine = new Engine(new EngineOptions
            {
                Clock = clock,
                Seed = replay?.Seed ?? 1,
                DataFolder = data,
                DurableData = false,
                // The window's saves go through the writer behind the frames: the same code here.
                WriteBehind = true,
                Undrawn = true,
                CheckCacheFolder = checkCacheFolder,
                LogToConsole = false,
            });
            var playing = replay != null ? new ReplayInputDevice(replay) : null;
            IInputDevice device = playing ?? (IInputDevice)new NullInputDevice();
            // A cloud folder of its own, made as the game makes the one in a data folder: the
            // services' settings may point the game's at a folder outside, which is the player's.
            var cloud = Directory.CreateDirectory(Path.Combine(data, "cloud")).FullName;
            // The clips report their failures to the run's log, which outlives this engine's.
            var clipLog = clips.Log;
            try { GameSetup.Install(engine, contentRoot, null, device, clips, cloud); }
            finally { clips.Log = clipLog; }
            if (scene >= engine.Scenes.SceneCount) return;
            engine.GetSystem<RenderSystem>()?.SetScreenSize(width, height);
            if (engine.GetSystem<Ghost.GhostSystem>() is { } ghosts)
            {
                ghosts.PlaysBack = false;
                ghosts.KeepsRuns = false;
            }
            Menus.MobileDebugConsole.Create(engine, false);
            engine.GetSystem<Progress.ProgressStarter>()?.BringUp(scene);
            engine.Scenes.LoadSceneNow(scene);

            var host = new HeadlessHost(engine, clock, frame);
            var beforeFrame = playing != null ? beforeReplayFrame?.Invoke(engine, replay!, playing) : null;
            var render = engine.GetSystem<RenderSystem>();
            var ui = engine.GetSystem<UISystem>();
            long frames = replay != null ? replay.FrameCount + EndingFrames : IdleFrames;
            var started = System.Diagnostics.Stopwatch.StartNew();
            for (long n = 0; n < frames && !engine.QuitRequested && started.Elapsed < wallLimit; n++)
            {
                beforeFrame?.Invoke();
                host.Step();
                render?.BuildWorld();
                ui?.BuildDraw();
                if (n + 1 == FirstFrames) _firstFramesDone.Set();
                if (!RunEnded && GameSetup.RunIsOver(engine))
                {
                    RunEnded = true;
                    // What runs before the frames (the strip at the replay's end) has its turn too.
                    if (beforeFrame == null) frames = Math.Min(frames, n + EndingFrames);
                }
            }
            FramesPlayed = engine.Time.FrameCount;
            Brimo.Runtime.Diagnostics.StartupTrace.Mark($"rehearsal played {FramesPlayed} frames");
        }
        catch (Exception e)
        {
            // Only a warm-up: whatever goes wrong here, the run itself goes on as it would have.
            Failure = e.Message;
            Brimo.Runtime.Diagnostics.StartupTrace.Mark($"rehearsal failed: {e}");
        }
        finally
        {
            _firstFramesDone.Set();
            if (data != null)
            {
                try { Directory.Delete(data, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            _done.Set();
        }
    }
}
