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

    /// <summary>The simulated frame of headless runs and recordings: 60 frames a second.</summary>
    private const double HeadlessFrame = ReplayFile.GameFrame;

    public static int Run(RunOptions options)
    {
        var dataDir = options.DataDir ?? DataFolder.DefaultPath();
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
        return options.Headless ? RunHeadless(options, dataDir, contentRoot) : RunWindowed(options, dataDir, contentRoot);
    }

    /// <summary>Loads the content, picks the first scene and prepares replay or recording; null when all is well, else the exit code.</summary>
    private static int? Prepare(Engine engine, RunOptions options, string contentRoot, IAudioDevice? audio, IInputDevice live, ReplayFile? replay, double frameDuration, bool loadNow = true)
    {
        IInputDevice device = replay != null ? new ReplayInputDevice(replay) : live;
        try
        {
            Brimo.Game.GameSetup.Install(engine, contentRoot, audio, device, options.CloudDir);
        }
        catch (ContentException e)
        {
            return CommandLine.Fail(e.Message);
        }
        int start = replay?.SceneIndex ?? 0;
        if (options.Level != null && !int.TryParse(options.Level, NumberStyles.None, CultureInfo.InvariantCulture, out start))
        {
            start = engine.Scenes.IndexOf(options.Level);
            if (start < 0) return CommandLine.Fail($"--level: no scene named '{options.Level}'");
        }
        if (start >= engine.Scenes.SceneCount)
            return CommandLine.Fail($"--level: no scene at position {start} (there are {engine.Scenes.SceneCount})");
        if (replay != null)
        {
            try { replay.EnsureMatches(start, engine.Scenes.List[start].Name); }
            catch (ReplayException e) { return CommandLine.Fail(e.Message); }
        }
        if (options.Record != null)
            engine.RequireSystem<InputSystem>().Recorder = new ReplayRecorder(start, engine.Scenes.List[start].Name, engine.Random.Seed, frameDuration);
        FirstScene = start;
        // Made before the first scene, so that it is there whichever scene the run starts in.
        Brimo.Game.Menus.MobileDebugConsole.Create(engine, options.Console);
        // The menu scene places the progress object itself; any other first scene gets it first, so
        // a run opened on a level records progress as one that came from the menu.
        engine.GetSystem<Brimo.Game.Progress.ProgressStarter>()?.BringUp(start);
        if (loadNow) engine.Scenes.LoadSceneNow(start);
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
        var frameDuration = replay?.FrameDuration ?? HeadlessFrame;
        var clock = new SimulatedClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, Seed = replay?.Seed ?? options.Seed, DataFolder = dataDir, AppVersion = AppVersion, DeveloperMode = options.Dev });
        if (Prepare(engine, options, contentRoot, null, new NullInputDevice(), replay, frameDuration) is { } failed) return failed;

        var host = new HeadlessHost(engine, clock, frameDuration);
        var summary = new HeadlessSummary();
        var replayDevice = engine.RequireSystem<InputSystem>().Device as ReplayInputDevice;
        long maxFrames = options.Frames ?? long.MaxValue;
        // Every headless run has an end: a replay's own length and a grace for its ending to play out.
        double maxSeconds = options.Seconds ?? (options.Frames != null ? double.MaxValue
            : replay != null ? replay.FrameCount * frameDuration + ReplayGraceSeconds : DefaultHeadlessSeconds);
        var watch = Stopwatch.StartNew();
        while (engine.Time.FrameCount < maxFrames && engine.Time.RealSeconds < maxSeconds - 1e-9 && !engine.QuitRequested)
        {
            if (replayDevice != null && replayDevice.FramesPlayed >= replayDevice.File.FrameCount && !Brimo.Game.GameSetup.KeepRunningAfterReplay(engine)) break;
            host.Step();
            summary.AfterFrame(engine);
            if (Brimo.Game.GameSetup.RunIsOver(engine)) break;
        }
        watch.Stop();
        bool saved = SaveRecording(engine, options);
        Console.Out.WriteLine(summary.Build(engine, watch.Elapsed.TotalSeconds, w => Brimo.Game.GameSetup.WriteSummary(engine, w)));
        return saved ? ExitCodes.Success : ExitCodes.BadInput;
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
            Windowed = true,
            AppVersion = AppVersion,
            DeveloperMode = options.Dev,
        });
        var audio = new RaylibAudioDevice(engine.Log);
        if (Prepare(engine, options, contentRoot, audio, new RaylibInputDevice(), replay, frameDuration, loadNow: false) is { } failed) return failed;
        var window = new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            ScreenshotPath = options.Screenshot,
            ScreenshotAfter = options.After,
            Seconds = options.Seconds,
        };
        var code = WindowHost.Run(engine, window,
            beforeFrame: simulated == null ? null : () => simulated.Advance(frameDuration),
            // The first scene loads once the audio device is open, so sounds that start with it are heard.
            afterWindowOpened: () =>
            {
                audio.Open();
                engine.Scenes.LoadSceneNow(FirstScene);
            },
            beforeWindowClosed: () => audio.Close());
        return SaveRecording(engine, options) ? code : ExitCodes.BadInput;
    }
}
