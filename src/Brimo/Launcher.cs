using System.Diagnostics;
using Brimo.Runtime;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Raylib;
using Brimo.Runtime.Raylib.Audio;
using Brimo.Runtime.Storage;
using Brimo.Runtime.Timing;

namespace Brimo;

/// <summary>Builds the engine the options ask for and runs it headless or in a window.</summary>
internal static class Launcher
{
    /// <summary>A headless run with nothing else to end it stops after this much simulated time.</summary>
    private const double DefaultHeadlessSeconds = 10;

    public static int Run(RunOptions options)
    {
        var dataDir = options.DataDir ?? DataFolder.DefaultPath();
        var contentRoot = options.ContentDir ?? ContentLibrary.FindContentRoot();
        if (contentRoot == null || !Directory.Exists(contentRoot))
            return CommandLine.Fail($"content folder not found{(options.ContentDir != null ? $": {options.ContentDir}" : "")}");
        return options.Headless ? RunHeadless(options, dataDir, contentRoot) : RunWindowed(options, dataDir, contentRoot);
    }

    /// <summary>Loads the content and the first scene; null when all is well, else the exit code.</summary>
    private static int? Prepare(Engine engine, RunOptions options, string contentRoot, IAudioDevice? audio)
    {
        try
        {
            Brimo.Game.GameSetup.Install(engine, contentRoot, audio);
        }
        catch (ContentException e)
        {
            return CommandLine.Fail(e.Message);
        }
        int start = 0;
        if (options.Level != null && !int.TryParse(options.Level, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out start))
        {
            start = engine.Scenes.IndexOf(options.Level);
            if (start < 0) return CommandLine.Fail($"--level: no scene named '{options.Level}'");
        }
        if (start >= engine.Scenes.SceneCount)
            return CommandLine.Fail($"--level: no scene at position {start} (there are {engine.Scenes.SceneCount})");
        engine.Scenes.LoadSceneNow(start);
        return null;
    }

    private static int RunHeadless(RunOptions options, string dataDir, string contentRoot)
    {
        if (options.Screenshot != null) return CommandLine.Fail("--screenshot needs a window; leave out --headless");
        var clock = new SimulatedClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, Seed = options.Seed, DataFolder = dataDir });
        if (Prepare(engine, options, contentRoot, null) is { } failed) return failed;

        var host = new HeadlessHost(engine, clock);
        var summary = new HeadlessSummary();
        long maxFrames = options.Frames ?? long.MaxValue;
        double maxSeconds = options.Seconds ?? (options.Frames == null ? DefaultHeadlessSeconds : double.MaxValue);
        var watch = Stopwatch.StartNew();
        while (engine.Time.FrameCount < maxFrames && engine.Time.RealSeconds < maxSeconds - 1e-9 && !engine.QuitRequested)
        {
            host.Step();
            summary.AfterFrame(engine);
        }
        watch.Stop();
        Console.Out.WriteLine(summary.Build(engine, watch.Elapsed.TotalSeconds, w => Brimo.Game.GameSetup.WriteSummary(engine, w)));
        return ExitCodes.Success;
    }

    private static int RunWindowed(RunOptions options, string dataDir, string contentRoot)
    {
        using var engine = new Engine(new EngineOptions { Clock = new WallClock(), Seed = options.Seed, DataFolder = dataDir, Windowed = true });
        var audio = new RaylibAudioDevice(engine.Log);
        if (Prepare(engine, options, contentRoot, audio) is { } failed) return failed;
        var window = new WindowOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            ScreenshotPath = options.Screenshot,
            ScreenshotAfter = options.After,
            Seconds = options.Seconds,
        };
        return WindowHost.Run(engine, window,
            beforeFrame: null,
            afterWindowOpened: () => audio.Open(),
            beforeWindowClosed: () => audio.Close());
    }
}
