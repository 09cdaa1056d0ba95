/*
 * Declares the game's flags and two subcommands, and turns a parsed command line into one
 * RunOptions for the delegate that the caller supplies. Build only wires the command tree
 * together; the checks sit in the actions and run when the returned command is invoked. Each
 * failed check returns through Fail, which writes to standard error and yields the bad-input code,
 * so the run delegate is reached only once the root's checks have passed. Its own result then
 * becomes the exit code. The numeric limits are constants that the tests and the error messages
 * share.
 */
using System.CommandLine;
using System.Globalization;

namespace Brimo;

/// <summary>Parses the command line into <see cref="RunOptions"/>; bad arguments give one line and exit code 2.</summary>
internal static class CommandLine
{
    public static RootCommand Build(Func<RunOptions, int> run)
    {
        var level = new Option<string?>("--level") { Description = "open the scene at this position of the scene list (0 is the menu), or the scene of this name" };
        var demo = new Option<string?>("--demo") { Description = "open a demo or showcase scene by name (they are not in the player's scene list)" };
        var dataDir = new Option<string?>("--data-dir") { Description = "folder for the save file, settings and log (default: the per-user data folder)" };
        var cloudDir = new Option<string?>("--cloud-dir") { Description = "folder the cloud saved game is kept in, such as a synced folder (default: cloud/ in the data folder)" };
        var headless = new Option<bool>("--headless") { Description = "no window, no audio device, simulated clock; prints one JSON summary line at the end" };
        var replay = new Option<string?>("--replay") { Description = "play a recorded input file instead of live input" };
        var record = new Option<string?>("--record") { Description = "record every frame's input to this file" };
        // Taken as text, like --after, so that TryParseSeconds decides what counts as a number;
        // --frames is typed, so its conversion is left to the library.
        var seconds = new Option<string?>("--seconds") { Description = "end the run after this many seconds" };
        var frames = new Option<long?>("--frames") { Description = "end the run after this many frames" };
        // The factory supplies 1 when the flag is absent, so runs without --seed all start from
        // the same seed.
        var seed = new Option<ulong>("--seed") { Description = "seed of the random source", DefaultValueFactory = _ => 1UL };
        var screenshot = new Option<string?>("--screenshot") { Description = "write a PNG of the window to this path and exit" };
        var after = new Option<string?>("--after") { Description = "seconds of play before the screenshot (default 1)" };
        var window = new Option<string?>("--window") { Description = "window size as WIDTHxHEIGHT (default 1280x720)" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "start in borderless fullscreen" };
        var content = new Option<string?>("--content") { Description = "content folder (default: the one beside the executable)" };
        var console = new Option<bool>("--console") { Description = "show the on-screen debug console from the start (the backquote key or F1 toggles it)" };

        var dev = new Option<bool>("--dev") { Description = "show the developer tools (unlock all levels, clear the save)" };
        var noGhost = new Option<bool>("--no-ghost") { Description = "show no ghost of the level's best run" };
        var recordGhost = new Option<bool>("--record-ghost") { Description = "keep a replay's win as the level's ghost in the data folder (replays keep none otherwise)" };

        // A new flag has to be listed here as well as declared above and read in the action; an
        // option missing from this list is not recognised on the command line.
        var root = new RootCommand("Brimo: two characters, one rope, one goal.")
        {
            level, demo, dataDir, cloudDir, headless, replay, record, seconds, frames, seed, screenshot, after, window, fullscreen, content, console, dev, noGhost, recordGhost,
        };
        root.Subcommands.Add(VerifyCommand(content, dataDir));
        root.Subcommands.Add(IconsCommand());
        root.SetAction(r =>
        {
            // These defaults survive only when --window is absent, because TryParseSize overwrites
            // both as soon as it is called.
            int w = 1280, h = 720;
            var size = r.GetValue(window);
            if (size != null && !TryParseSize(size, out w, out h))
                return Fail($"--window: expected WIDTHxHEIGHT from {MinWidth}x{MinHeight} to {MaxWidth}x{MaxHeight}, got '{Excerpt(size)}'");
            double? s = null;
            if (r.GetValue(seconds) is { } st)
            {
                // TryParseSeconds lets 0 through, so the extra test is what refuses a run of no
                // length: "0" fails here, while "1.5" and "86400" pass.
                if (!TryParseSeconds(st, MaxSeconds, out var sv) || sv <= 0) return Fail($"--seconds: expected a number of seconds above 0 and at most {MaxSeconds}, got '{Excerpt(st)}'");
                s = sv;
            }
            var f = r.GetValue(frames);
            // An absent flag is null, which matches neither pattern and so passes as no limit.
            if (f is <= 0 or > MaxFrames) return Fail($"--frames: expected a whole number from 1 to {MaxFrames}, got {f}");
            double a = 1.0;
            // Without the flag the parse is skipped and the 1.0 above stands. Zero is accepted
            // here, unlike for --seconds.
            if (r.GetValue(after) is { } at && !TryParseSeconds(at, MaxAfter, out a))
                return Fail($"--after: expected a number of seconds from 0 to {MaxAfter}, got '{Excerpt(at)}'");
            var lv = r.GetValue(level);
            // Catches a negative position such as "-1", and equally any scene name that starts
            // with a dash.
            if (lv != null && lv.StartsWith('-')) return Fail($"--level: expected a scene position or name, got {Excerpt(lv)}");
            // Null means the flag was not given and passes; an empty or blank value is refused.
            // Trimming is only for the test: the path itself is handed on as typed.
            foreach (var (flag, value) in new[] { ("--data-dir", r.GetValue(dataDir)), ("--cloud-dir", r.GetValue(cloudDir)), ("--record", r.GetValue(record)), ("--replay", r.GetValue(replay)), ("--screenshot", r.GetValue(screenshot)), ("--content", r.GetValue(content)) })
                if (value != null && value.Trim().Length == 0) return Fail($"{flag}: expected a path, got an empty one");
            var dm = r.GetValue(demo);
            if (dm != null && lv != null) return Fail("--demo and --level both name a first scene; give one of them");
            // Flags not given stay null here, apart from the switches, the seed, the window size
            // and the screenshot delay, which already carry their defaults.
            return run(new RunOptions
            {
                Level = lv,
                Demo = dm,
                DataDir = r.GetValue(dataDir),
                CloudDir = r.GetValue(cloudDir),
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
                Console = r.GetValue(console),
                Dev = r.GetValue(dev),
                NoGhost = r.GetValue(noGhost),
                RecordGhost = r.GetValue(recordGhost),
            });
        });
        return root;
    }

    /// <summary>The release script's: the icon files the packages carry, painted as the window's icon is.</summary>
    private static Command IconsCommand()
    {
        var folder = new Argument<string>("folder") { Description = "where Brimo.ico and Brimo.icns go" };
        var icons = new Command("icons", "write the game's icon as Brimo.ico (Windows) and Brimo.icns (macOS)") { folder };
        // Keeps the command out of the help text; it can still be called by name.
        icons.Hidden = true;
        icons.SetAction(r => IconFiles.Write(r.GetValue(folder)!));
        return icons;
    }

    /// <summary>
    /// Takes the option objects that Build also adds to the root, because a value is looked up by
    /// its option object.
    /// </summary>
    private static Command VerifyCommand(Option<string?> content, Option<string?> dataDir)
    {
        var paths = new Argument<string[]>("paths") { Description = "replay files or folders of them (default: the content's replays)", Arity = ArgumentArity.ZeroOrMore };
        var jobs = new Option<int?>("--jobs") { Description = "replays played at once (default: one per core)" };
        var verify = new Command("verify", "play every replay that has an .expect.json beside it, in this one process, and check the outcome") { paths, content, dataDir, jobs };
        verify.SetAction(r =>
        {
            var data = r.GetValue(dataDir);
            // The root's action does not run for a subcommand, so its blank-path test has to be
            // repeated for the data folder.
            if (data != null && data.Trim().Length == 0) return Fail("--data-dir: expected a path, got an empty one");
            var j = r.GetValue(jobs);
            if (j is <= 0 or > MaxJobs) return Fail($"--jobs: expected a whole number from 1 to {MaxJobs}, got {j}");
            return Verify.Run(r.GetValue(paths) ?? [], r.GetValue(content), data, j);
        });
        return verify;
    }
    // Bounds of the numeric flags: generous for any real use, small enough that no run goes on for ever
    // or asks for a window no screen has.
    public const double MaxSeconds = 86400;
    /// <summary>
    /// MaxSeconds times 60, that is 5,184,000. It must remain a constant, since Build uses it in a
    /// pattern.
    /// </summary>
    public const long MaxFrames = 86400L * 60;
    public const int MaxJobs = 256;
    public const double MaxAfter = 3600;
    /// <summary>
    /// Both ends are inclusive and each side is checked on its own, so 320x240 and 7680x240 both
    /// pass.
    /// </summary>
    public const int MinWidth = 320, MinHeight = 240, MaxWidth = 7680, MaxHeight = 4320;

    /// <summary>
    /// Seconds in the invariant form ("1.5"): no thousands separators, so "1,5" is an error rather
    /// than fifteen; finite and between 0 and <paramref name="max"/>.
    /// </summary>
    internal static bool TryParseSeconds(string text, double max, out double value) =>
        double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out value)
        && double.IsFinite(value) && value >= 0 && value <= max;

    /// <summary>Outside text quoted in a one-line message, cut short.</summary>
    internal static string Excerpt(string text) => text.Length <= 60 ? text : string.Concat(text.AsSpan(0, 60), "…");

    /// <summary>
    /// Returns the code instead of ending the process, so an action can report and leave in one
    /// statement.
    /// </summary>
    public static int Fail(string reason)
    {
        // Line endings become spaces so that a quoted value containing a line break cannot split
        // the message. The cap covers the whole reason, beyond the 60 characters Excerpt allows
        // each quoted value.
        Console.Error.WriteLine($"brimo: {(reason.Length <= 500 ? reason : string.Concat(reason.AsSpan(0, 500), "…")).ReplaceLineEndings(" ")}");
        return ExitCodes.BadInput;
    }

    /// <summary>
    /// Accepts "1280x720" or "1280X720". NumberStyles.None allows digits only, so "1280 x 720" and
    /// "+1280x720" fail, as do "1x2x3" with its three parts and a number too large for an int.
    /// </summary>
    private static bool TryParseSize(string text, out int w, out int h)
    {
        // Both outputs need a value before the chain below, which can stop before either parse has
        // run. After a failure they may hold a partial result, so callers must not use them.
        w = h = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= MinWidth && h >= MinHeight && w <= MaxWidth && h <= MaxHeight;
    }
}

/// <summary>
/// Process exit codes: Fail returns BadInput, and CrashHandler ends with Fault whichever thread the
/// exception came from.
/// </summary>
internal static class ExitCodes
{
    public const int Success = 0;
    public const int Fault = 1;
    public const int BadInput = 2;
}
