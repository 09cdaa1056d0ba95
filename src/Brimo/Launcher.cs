using System.Diagnostics;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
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
        if (options.Headless) return RunHeadless(options, dataDir);
        return CommandLine.Fail("the window backend is not wired yet; run with --headless");
    }

    private static int RunHeadless(RunOptions options, string dataDir)
    {
        var clock = new SimulatedClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, Seed = options.Seed, DataFolder = dataDir });
        var contentRoot = options.ContentDir ?? ContentLibrary.FindContentRoot();
        if (contentRoot == null || !Directory.Exists(contentRoot))
            return CommandLine.Fail($"content folder not found{(options.ContentDir != null ? $": {options.ContentDir}" : "")}");
        try
        {
            Brimo.Game.GameSetup.Install(engine, contentRoot);
        }
        catch (ContentException e)
        {
            return CommandLine.Fail(e.Message);
        }
        var start = options.Level ?? 0;
        if (start >= engine.Scenes.SceneCount)
            return CommandLine.Fail($"--level: no scene at position {start} (there are {engine.Scenes.SceneCount})");
        engine.Scenes.LoadSceneNow(start);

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
}
