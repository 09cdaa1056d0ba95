using System.Diagnostics;
using System.Globalization;
using Brimo.Runtime;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Raylib;
using Brimo.Runtime.Raylib.Audio;
using Brimo.Runtime.Raylib.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Storage;
using Brimo.Runtime.Timing;

namespace Brimo;

/// <summary>Builds the engine the options ask for and runs it headless or in a window.</summary>
internal static class Launcher
{
    /// <summary>A headless run with nothing else to end it stops after this much simulated time.</summary>
    private const double DefaultHeadlessSeconds = 10;

    /// <summary>How long a headless replay run may go on after its last recorded frame, for its ending to play out.</summary>
    private const double ReplayGraceSeconds = 60;

    /// <summary>The longest a window's first frame waits for the rehearsal of its level's first frames.</summary>
    private static readonly TimeSpan RehearsalWait = TimeSpan.FromSeconds(1);

    /// <summary>The simulated frame of headless runs and recordings: 60 frames a second.</summary>
    private const double HeadlessFrame = ReplayFile.GameFrame;

    public static int Run(RunOptions options)
    {
        Brimo.Runtime.Diagnostics.StartupTrace.Mark("launcher run");
        var dataDir = options.DataDir ?? DataFolder.DefaultPath();
        CrashHandler.UseDataFolder(dataDir);
        var contentRoot = options.ContentDir ?? ContentLibrary.FindContentRoot();
        if (contentRoot == null || !Directory.Exists(contentRoot))
            return CommandLine.Fail($"content folder not found{(options.ContentDir != null ? $": {CommandLine.Excerpt(options.ContentDir)}" : "")}");
        // Any folder would load as empty content and run the built-in showcase; a content folder has its scene list.
        if (RegularFile.KindOf(Path.Combine(contentRoot, "scenes", "list.json")) == FileKind.Missing)
            return CommandLine.Fail($"'{CommandLine.Excerpt(contentRoot)}' is not a content folder (it has no scenes/list.json)");
        if (options.Record != null && (options.Record.EndsWith('/') || options.Record.EndsWith(Path.DirectorySeparatorChar)))
            return CommandLine.Fail($"--record: '{CommandLine.Excerpt(options.Record)}' names a folder, not a file");
        if (options.Record != null && !RegularFile.MayReplace(Path.GetFullPath(options.Record), out var why))
            return CommandLine.Fail($"--record: '{CommandLine.Excerpt(options.Record)}' {why}");
        using var stop = StopSignals.Listen();
        Stop = stop;
        int code = options.Headless ? RunHeadless(options, dataDir, contentRoot) : RunWindowed(options, dataDir, contentRoot);
        return stop.ExitCode(code);
    }

    /// <summary>The stop signals of the run under way: each run hands them its engine.</summary>
    private static StopSignals? Stop { get; set; }

    /// <summary>Loads the content, picks the first scene and prepares replay or recording; null when all is well, else the exit code.</summary>
    private static int? Prepare(Engine engine, RunOptions options, string contentRoot, IAudioDevice? audio, IInputDevice live, ReplayFile? replay, double frameDuration, bool loadNow = true, ClipLibrary? clips = null, ContentFiles? files = null, Action? picturesDefined = null)
    {
        IInputDevice device = replay != null ? new ReplayInputDevice(replay) : live;
        try
        {
            Brimo.Game.GameSetup.Install(engine, contentRoot, audio, device, clips, options.CloudDir, files, picturesDefined);
        }
        catch (ContentException e)
        {
            return CommandLine.Fail(e.Message);
        }
        // A headless run takes the window size it is given, so that it frames its views as that window would.
        engine.GetSystem<RenderSystem>()?.SetScreenSize(options.WindowWidth, options.WindowHeight);
        int start = replay?.SceneIndex ?? 0;
        if (FirstSceneOf(engine, options) is { } chosen)
        {
            if (chosen.Failure != null) return CommandLine.Fail(chosen.Failure);
            start = chosen.Index;
        }
        if (start >= engine.Scenes.SceneCount)
            return CommandLine.Fail($"the replay's scene position {start} is not in the scene list");
        if (replay != null)
        {
            try { replay.EnsureMatches(start, engine.Scenes.List[start].Name); }
            catch (ReplayException e) { return CommandLine.Fail(e.Message); }
        }
        if (engine.GetSystem<Brimo.Game.Ghost.GhostSystem>() is { } ghosts)
        {
            // A replay repeats its run exactly and leaves the player's ghosts alone: it shows none
            // and keeps none, unless asked to keep its win.
            ghosts.PlaysBack = replay == null;
            ghosts.KeepsRuns = replay == null || options.RecordGhost;
            if (options.NoGhost) ghosts.ShowGhost = false;
        }
        if (options.Record != null)
            engine.RequireSystem<InputSystem>().Recorder = new ReplayRecorder(start, engine.Scenes.List[start].Name, engine.Random.Seed, frameDuration);
        FirstScene = start;
        // Made before the first scene, so that it is there whichever scene the run starts in.
        Brimo.Game.Menus.MobileDebugConsole.Create(engine, options.Console);
        // The menu scene places the progress object itself; any other first scene gets it first, so
        // a run opened on a level records progress as one that came from the menu.
        engine.GetSystem<Brimo.Game.Progress.ProgressStarter>()?.BringUp(start);
        if (loadNow)
        {
            Brimo.Runtime.Diagnostics.StartupTrace.Mark("loading first scene");
            engine.Scenes.LoadSceneNow(start);
            Brimo.Runtime.Diagnostics.StartupTrace.Mark("first scene loaded");
        }
        return null;
    }

    /// <summary>The executable's own version, "major.minor".</summary>
    private static string AppVersion
    {
        get
        {
            var v = typeof(Launcher).Assembly.GetName().Version;
            return v == null ? "1.0" : string.Create(CultureInfo.InvariantCulture, $"{v.Major}.{v.Minor}");
        }
    }

    /// <summary>
    /// The scene <c>--level</c> (a position or a name in the player's list: the menu and the levels)
    /// or <c>--demo</c> (a scene after them) asks for; null when neither is given.
    /// </summary>
    private static (int Index, string? Failure)? FirstSceneOf(Engine engine, RunOptions options)
    {
        var scenes = engine.Scenes;
        int listed = scenes.ListedCount;
        if (options.Demo != null)
        {
            int d = scenes.IndexOf(options.Demo);
            if (d >= listed) return (d, null);
            var demos = string.Join(", ", scenes.List.Skip(listed).Select(s => s.Name));
            return (0, d >= 0
                ? $"--demo: '{options.Demo}' is in the scene list; open it with --level {options.Demo}"
                : $"--demo: no demo scene named '{options.Demo}' (there are {scenes.SceneCount - listed}: {demos})");
        }
        if (options.Level == null) return null;
        if (int.TryParse(options.Level, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            return n < listed ? (n, null) : (0, $"--level: no scene at position {n} (the list has {listed}: 0 is the menu, 1 to {listed - 1} the levels)");
        int i = scenes.IndexOf(options.Level);
        if (i >= 0 && i < listed) return (i, null);
        return (0, i >= 0
            ? $"--level: '{options.Level}' is a demo scene; open it with --demo {options.Level}"
            : $"--level: no scene named '{options.Level}'");
    }

    /// <summary>The scene the run starts in, as <see cref="Prepare"/> chose it.</summary>
    private static int FirstScene { get; set; }

    private static ReplayFile? LoadReplay(RunOptions options, out int? failure)
    {
        failure = null;
        if (options.Replay == null) return null;
        try
        {
            return ReplayFile.Load(options.Replay);
        }
        catch (ReplayException e)
        {
            failure = CommandLine.Fail(e.Message);
            return null;
        }
    }

    /// <summary>Writes the recording, if one was asked for; false (with one line on standard error) when it cannot be written.</summary>
    private static bool SaveRecording(Engine engine, RunOptions options)
    {
        var recorder = engine.GetSystem<InputSystem>()?.Recorder;
        if (recorder == null || options.Record == null) return true;
        try
        {
            recorder.Save(options.Record);
            engine.Log.Info($"recorded {recorder.FrameCount} frames to {options.Record}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            CommandLine.Fail($"--record: the recording could not be written to '{CommandLine.Excerpt(options.Record)}': {e.Message}");
            return false;
        }
    }

    private static int RunHeadless(RunOptions options, string dataDir, string contentRoot)
    {
        if (options.Screenshot != null) return CommandLine.Fail("--screenshot needs a window; leave out --headless");
        var replay = LoadReplay(options, out var bad);
        if (bad != null) return bad.Value;
        if (PlayHeadless(options, dataDir, contentRoot, replay, null, out var run) is { } failed) return failed;
        Console.Out.WriteLine(run.Summary);
        return run.RecordingSaved ? ExitCodes.Success : ExitCodes.BadInput;
    }

    /// <summary>What one headless run reported: its summary line and the figures <c>verify</c> adds up.</summary>
    internal readonly record struct HeadlessRun(string Summary, double SimulatedSeconds, double LoopSeconds, long SteadyFrames, long SteadyBytes, long AllocatingFrames, bool RecordingSaved, long LoopStart = 0);

    /// <summary>
    /// One headless run as the options ask, on <paramref name="replay"/> if given; null when it ran
    /// (<paramref name="run"/> holds its summary), else the exit code. <paramref name="clips"/> lets
    /// runs in one process share their synthesized sounds, <paramref name="files"/> the content's files read once.
    /// </summary>
    internal static int? PlayHeadless(RunOptions options, string dataDir, string contentRoot, ReplayFile? replay, ClipLibrary? clips, out HeadlessRun run, ContentFiles? files = null)
    {
        run = default;
        var frameDuration = replay?.FrameDuration ?? HeadlessFrame;
        var clock = new SimulatedClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, Seed = replay?.Seed ?? options.Seed, DataFolder = dataDir, DurableData = !options.ScratchData, Undrawn = true, CheckCacheFolder = options.CheckCacheDir ?? dataDir, AppVersion = AppVersion, DeveloperMode = options.Dev });
        CrashHandler.UseLog(engine.Log);
        Stop?.Stops(engine);
        if (Prepare(engine, options, contentRoot, null, new NullInputDevice(), replay, frameDuration, clips: clips, files: files) is { } failed) return failed;

        var host = new HeadlessHost(engine, clock, frameDuration);
        var summary = new HeadlessSummary();
        var replayDevice = engine.RequireSystem<InputSystem>().Device as ReplayInputDevice;
        long maxFrames = options.Frames ?? long.MaxValue;
        // Every headless run has an end: a replay's own length and a grace for its ending to play out.
        double maxSeconds = options.Seconds ?? (options.Frames != null ? double.MaxValue
            : replay != null ? replay.FrameCount * frameDuration + ReplayGraceSeconds : DefaultHeadlessSeconds);
        long loopStart = Stopwatch.GetTimestamp();
        var watch = Stopwatch.StartNew();
        while (engine.Time.FrameCount < maxFrames && engine.Time.RealSeconds < maxSeconds - 1e-9 && !engine.QuitRequested)
        {
            if (replayDevice != null && replayDevice.FramesPlayed >= replayDevice.File.FrameCount && !Brimo.Game.GameSetup.KeepRunningAfterReplay(engine)) break;
            CrashDrill.AtFrame(engine.Time.FrameCount);
            summary.BeforeFrame();
            host.Step();
            summary.AfterFrame(engine, Brimo.Game.GameSetup.InPlainPlay(engine));
            if (Brimo.Game.GameSetup.RunIsOver(engine)) break;
        }
        watch.Stop();
        Brimo.Runtime.Diagnostics.StartupTrace.Mark("headless loop done");
        bool saved = SaveRecording(engine, options);
        engine.GetSystem<AudioSystem>()?.Clips.FinishLengthRecord(TimeSpan.FromSeconds(10));
        var line = summary.Build(engine, watch.Elapsed.TotalSeconds, w => Brimo.Game.GameSetup.WriteSummary(engine, w));
        run = new HeadlessRun(line, engine.Time.RealSeconds, watch.Elapsed.TotalSeconds, summary.SteadyFrames, summary.SteadyBytes, summary.AllocatingFrames, saved, loopStart);
        return null;
    }

    private static int RunWindowed(RunOptions options, string dataDir, string contentRoot)
    {
        var replay = LoadReplay(options, out var bad);
        if (bad != null) return bad.Value;
        // Recording and replaying in a window step the clock by a fixed frame, so that a recording
        // plays back exactly in a headless run (the window's vsync keeps it at real speed).
        bool fixedStep = options.Record != null || replay != null;
        var frameDuration = replay?.FrameDuration ?? HeadlessFrame;
        var simulated = fixedStep ? new SimulatedClock() : null;
        using var engine = new Engine(new EngineOptions
        {
            Clock = simulated ?? (IClock)new WallClock(),
            Seed = replay?.Seed ?? options.Seed,
            DataFolder = dataDir,
            // A save (the win's, say) is written beside the frames rather than inside one.
            WriteBehind = true,
            Windowed = true,
            CheckCacheFolder = options.CheckCacheDir ?? dataDir,
            AppVersion = AppVersion,
            DeveloperMode = options.Dev,
        });
        CrashHandler.UseLog(engine.Log);
        Stop?.Stops(engine);
        var audio = new RaylibAudioDevice(engine.Log);
        // Its native lines go to the log from the start.
        NativeLog.Install();
        var live = new RaylibInputDevice();
        // The content and the first scene load on a worker while the window opens: each takes a
        // good share of the start. The window sends the pictures to the driver as soon as they are
        // defined, while the content still loads. The sound device is still opening meanwhile, so
        // the scene's first sounds start on a silent device and move onto the real one, each at its
        // own place, once the window is open.
        Brimo.Game.Rehearsal? rehearsal = null;
        var drawing = new TaskCompletionSource<PictureLibrary?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var prepared = Task.Run(() =>
        {
            try
            {
                var failed = Prepare(engine, options, contentRoot, audio, live, replay, frameDuration, loadNow: false, picturesDefined: () =>
                {
                    var pictures = engine.GetSystem<RenderSystem>()?.Pictures;
                    WindowHost.PrepareDrawing(engine, pictures, engine.GetSystem<Brimo.Runtime.UI.UISystem>()?.Glyphs ?? new Brimo.Runtime.UI.GlyphSet());
                    drawing.TrySetResult(pictures);
                });
                if (failed != null) return failed;
                // A first start's sign-in would make the cloud folder in the first frame.
                (engine.GetSystem<Brimo.Runtime.Services.ServiceSystem>()?.Games as Brimo.Game.Services.LocalGamesServices)?.MakeCloudFolderAhead();
                // A run that opens on a level plays from its first frame on: its sounds cannot wait for it.
                if (FirstScene != 0) Brimo.Game.GameSetup.StartSounds(engine);
                // It also plays the level once ahead, unseen, beside the rest of the start, so that
                // the level's first frame and its first sounds, texts and win run warm code.
                if (FirstScene != 0)
                    rehearsal = Brimo.Game.Rehearsal.Start(contentRoot, options.CheckCacheDir ?? dataDir, engine.RequireSystem<AudioSystem>().Clips,
                        FirstScene, engine.Scenes.List[FirstScene].Name, replay, options.WindowWidth, options.WindowHeight,
                        // A watched replay ends on its strip: opened there too, on a device of nothing.
                        beforeReplayFrame: replay == null ? null : (e, r, p) => new ReplayEndPanel(e, r, p, new NullInputDevice()).BeforeFrame);
                engine.RequireSystem<AudioSystem>().Device = NullAudioDevice.Instance;
                engine.StoredSettings.ReadAhead();
                Brimo.Runtime.Diagnostics.StartupTrace.Mark("prepared on worker, loading first scene");
                engine.Scenes.LoadSceneNow(FirstScene);
                Brimo.Runtime.Diagnostics.StartupTrace.Mark("first scene loaded on worker");
                return null;
            }
            finally
            {
                drawing.TrySetResult(null);
            }
        });
        // The sound device opens beside the window and the content: on some systems it takes a
        // good share of the start. Without a display there is no window to play with, and nothing
        // to say about sound either.
        var audioOpened = DisplayCheck.HasDisplay() ? Task.Run(audio.Open) : Task.FromResult(false);
        // Painted beside the start's other work; the window takes it once it is open.
        var icons = Task.Run(GameIcon.All);
        // A replay watched in a window ends on a panel and gives the keyboard and mouse back.
        ReplayEndPanel? endPanel = null;
        var window = new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            ScreenshotPath = options.Screenshot,
            ScreenshotAfter = options.After,
            Seconds = options.Seconds,
            Report = new WindowRunReport(),
            // A fixed frame per drawn frame at the monitor's rate would run a recording faster than
            // real time on a 120 Hz screen; capped at the frame's own rate it plays at real speed.
            FixedStepClock = fixedStep,
            FrameCap = fixedStep ? (int)Math.Round(1.0 / frameDuration) : 0,
            Title = $"Brimo {AppVersion}",
            Icons = () => icons.GetAwaiter().GetResult(),
            UploadAhead = () => FirstScene != 0,
            PicturesDefined = () => drawing.Task.GetAwaiter().GetResult(),
            SetUpDone = () => prepared.IsCompleted,
            // The sounds and the first run of the saving code (which a win would otherwise pay for)
            // wait for the first frame, so that their workers leave the cores to the window's
            // opening, the content load and that frame.
            FirstFrameShown = () =>
            {
                if (FirstScene == 0) Brimo.Game.GameSetup.StartSounds(engine);
                _ = Task.Run(Brimo.Game.GameSetup.WarmUpSaving);
            },
            BeforeLoop = () =>
            {
                rehearsal?.WaitForFirstFrames(RehearsalWait);
                Brimo.Runtime.Diagnostics.StartupTrace.Mark("rehearsal past its first frames");
            },
            CrashNotice = e => CrashHandler.Report(e, "main"),
            PendingNotice = CrashHandler.WindowNotice,
            NoticeDismissed = CrashHandler.NoticeDismissed,
        };
        var summary = new HeadlessSummary();
        window.Report.FrameStarting = () =>
        {
            CrashDrill.AtFrame(engine.Time.FrameCount);
            summary.BeforeFrame();
        };
        bool rehearsalCollected = false;
        window.Report.FrameSubmitted = () =>
        {
            summary.AfterFrame(engine, Brimo.Game.GameSetup.InPlainPlay(engine));
            // The rehearsal's garbage goes in one young collection once it has ended, after a
            // frame's submission, where the frame waits for the display anyway, rather than in
            // whichever frame of play (the win, say) next fills the young generation.
            if (!rehearsalCollected && rehearsal is { Ended: true })
            {
                rehearsalCollected = true;
                GC.Collect(1, GCCollectionMode.Forced, blocking: true, compacting: false);
            }
        };
        var code = WindowHost.Run(engine, window,
            beforeFrame: simulated == null ? null : () =>
            {
                simulated.Advance(frameDuration);
                endPanel?.BeforeFrame();
            },
            // The first scene's sounds move onto the device once it is open, so those that start with it are heard.
            afterWindowOpened: () =>
            {
                CrashHandler.WindowOpen = true;
                audioOpened.GetAwaiter().GetResult();
                engine.RequireSystem<AudioSystem>().Device = audio;
                Brimo.Runtime.Diagnostics.StartupTrace.Mark("audio opened");
            },
            beforeWindowClosed: () =>
            {
                CrashHandler.WindowOpen = false;
                audio.Close();
            },
            windowCreated: () =>
            {
                if (prepared.GetAwaiter().GetResult() is { } stop) return stop;
                endPanel = replay != null && engine.RequireSystem<InputSystem>().Device is ReplayInputDevice playing
                    ? new ReplayEndPanel(engine, replay, playing, live) : null;
                return null;
            });
        // The window closes the device with it; this is for a run whose window never opened.
        audioOpened.GetAwaiter().GetResult();
        audio.Close();
        // Bad content is reported as such, even when there was no display to open a window on.
        if (prepared.GetAwaiter().GetResult() is { } failed) return failed;
        bool saved = SaveRecording(engine, options);
        if (window.Report.EndedByItself && window.Report.StartupSeconds != null)
        {
            summary.StartupSeconds = window.Report.StartupSeconds;
            summary.FrameTimes = window.Report.Frames;
            Console.Out.WriteLine(summary.Build(engine, window.Report.WallSeconds, w => Brimo.Game.GameSetup.WriteSummary(engine, w)));
        }
        return saved ? code : ExitCodes.BadInput;
    }
}
