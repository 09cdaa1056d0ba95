using System.CommandLine;
using System.Globalization;

namespace Brimo;

/// <summary>Parses the command line into <see cref="RunOptions"/>; bad arguments give one line and exit code 2.</summary>
internal static class CommandLine
{
    public static RootCommand Build(Func<RunOptions, int> run)
    {
        var level = new Option<string?>("--level") { Description = "open the scene at this position of the scene list (0 is the menu), or the scene of this name" };
        var dataDir = new Option<string?>("--data-dir") { Description = "folder for the save file, settings and log (default: the per-user data folder)" };
        var headless = new Option<bool>("--headless") { Description = "no window, no audio device, simulated clock; prints one JSON summary line at the end" };
        var replay = new Option<string?>("--replay") { Description = "play a recorded input file instead of live input" };
        var record = new Option<string?>("--record") { Description = "record every frame's input to this file" };
        var seconds = new Option<double?>("--seconds") { Description = "end the run after this many seconds" };
        var frames = new Option<long?>("--frames") { Description = "end the run after this many frames" };
        var seed = new Option<ulong>("--seed") { Description = "seed of the random source", DefaultValueFactory = _ => 1UL };
        var screenshot = new Option<string?>("--screenshot") { Description = "write a PNG of the window to this path and exit" };
        var after = new Option<double>("--after") { Description = "seconds of play before the screenshot", DefaultValueFactory = _ => 1.0 };
        var window = new Option<string?>("--window") { Description = "window size as WIDTHxHEIGHT (default 1280x720)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "start in borderless fullscreen" };
        var content = new Option<string?>("--content") { Description = "content folder (default: the one beside the executable)" };
        var dev = new Option<bool>("--dev") { Description = "show the developer tools (unlock all levels, clear the save)" };

        var root = new RootCommand("Brimo: two characters, one rope, one goal.")
        {
            level, dataDir, headless, replay, record, seconds, frames, seed, screenshot, after, window, fullscreen, content, dev,
        };
        root.SetAction(r =>
        {
            int w = 1280, h = 720;
            var size = r.GetValue(window);
            if (size != null && !TryParseSize(size, out w, out h))
                return Fail($"--window: expected WIDTHxHEIGHT such as 1280x720, got '{size}'");
            var s = r.GetValue(seconds);
            if (s is { } sv && !(sv > 0 && double.IsFinite(sv))) return Fail($"--seconds: expected a positive number, got {sv}");
            var f = r.GetValue(frames);
            if (f is <= 0) return Fail($"--frames: expected a positive whole number, got {f}");
            var a = r.GetValue(after);
            if (!(a >= 0 && double.IsFinite(a))) return Fail($"--after: expected a number of seconds, got {a}");
            var lv = r.GetValue(level);
            if (lv != null && lv.StartsWith('-')) return Fail($"--level: expected a scene position or name, got {lv}");
            return run(new RunOptions
            {
                Level = lv,
                DataDir = r.GetValue(dataDir),
                Headless = r.GetValue(headless),
                Replay = r.GetValue(replay),
                Record = r.GetValue(record),
                Seconds = s,
                Frames = f,
                Seed = r.GetValue(seed),
                Screenshot = r.GetValue(screenshot),
                After = a,
                WindowWidth = w,
                WindowHeight = h,
                Fullscreen = r.GetValue(fullscreen),
                ContentDir = r.GetValue(content),
                Dev = r.GetValue(dev),
            });
        });
        return root;
    }

    public static int Fail(string reason)
    {
        Console.Error.WriteLine($"brimo: {reason}");
        return ExitCodes.BadInput;
    }

    private static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 320 && h >= 240 && w <= 16384 && h <= 16384;
    }
}

internal static class ExitCodes
{
    public const int Success = 0;
    public const int Fault = 1;
    public const int BadInput = 2;
}
