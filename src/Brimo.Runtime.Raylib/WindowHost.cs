using System.Diagnostics;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Timing;
using Brimo.Runtime.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brimo.Runtime.Raylib;

/// <summary>
/// Runs an engine in a native window: opens it, runs <see cref="Engine.RunFrame"/> then draws the
/// world and the canvases, every frame, until the window is closed, the game quits, the time given
/// by <see cref="WindowOptions.Seconds"/> has passed, or the screenshot has been written. Escape
/// never closes the window (the game uses it to pause); F11 and Alt+Enter toggle borderless fullscreen
/// and reach nothing else (<see cref="Input.WindowKeys"/>).
/// </summary>
public static class WindowHost
{
    /// <summary>Set to "1" to have the first drawn frame reported on standard error (start-up timing).</summary>
    public const string ReportFirstFrameVariable = "BRIMO_REPORT_FIRST_FRAME";

    /// <summary>The line written on standard error once the first frame is on screen, when asked for; a launcher times it.</summary>
    public const string FirstFrameMarker = "first frame drawn";

    /// <summary>
    /// Set to a file path to have every frame of at least <see cref="SlowFrameMsVariable"/> ms (4 by
    /// default) broken down there at the end of the run (<see cref="FrameProbe"/>).
    /// </summary>
    public const string SlowFramesVariable = "BRIMO_SLOW_FRAMES";

    public const string SlowFrameMsVariable = "BRIMO_SLOW_FRAME_MS";

    /// <summary>
    /// Starts the work of the first frame's drawing that needs no window on workers: packing the
    /// pictures into atlas pages, finding the system font and rasterizing the texts' glyphs. Call it
    /// from the thread that sets the engine up, once every picture is defined; nothing but drawing
    /// may change <paramref name="glyphs"/> from then on (the texts add to it as they are drawn).
    /// </summary>
    public static void PrepareDrawing(Engine engine, PictureLibrary? pictures, GlyphSet glyphs)
    {
        if (pictures is { Count: > 0 }) TextureAtlas.PackAhead(pictures);
        var log = engine.Log;
        AheadFonts.AddOrUpdate(engine, FontLookup.Value.ContinueWith(found => new FontSet(found.GetAwaiter().GetResult(), glyphs, log), TaskScheduler.Default));
    }

    // Finding the font asks the system's font list, a process of its own: started once, early.
    private static readonly Lazy<Task<string?>> FontLookup = new(() => Task.Run(SystemFont.Find));

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Task<FontSet>> AheadFonts = new();

    private static FontSet TakeFonts(Engine engine, UISystem? ui)
    {
        if (AheadFonts.TryGetValue(engine, out var ahead))
        {
            AheadFonts.Remove(engine);
            return ahead.GetAwaiter().GetResult();
        }
        return new FontSet(FontLookup.Value.GetAwaiter().GetResult(), ui?.Glyphs ?? new GlyphSet(), engine.Log);
    }

    /// <summary>
    /// Opens the window and runs the frame loop. <paramref name="beforeFrame"/> runs before each
    /// frame (the input device reads the window there); <paramref name="afterWindowOpened"/> once the
    /// window exists (the audio device opens there); <paramref name="beforeWindowClosed"/> just before
    /// it goes. <paramref name="windowCreated"/> runs as soon as the native window exists, before
    /// anything reads the engine's systems: a host that sets the engine up on another thread meanwhile
    /// waits for it there, and a code it returns ends the run with that code. Such a host can let
    /// the window send the pictures to the driver before that wait (<see cref="WindowOptions.PicturesDefined"/>).
    /// Returns the exit code: 0, or 1 when there is no display or the screenshot fails.
    /// </summary>
    public static int Run(Engine engine, WindowOptions options, Action? beforeFrame = null, Action? afterWindowOpened = null, Action? beforeWindowClosed = null, Func<int?>? windowCreated = null)
    {
        if (DisplayCheck.CannotOpen(out var checkedDisplay) is { } why)
        {
            Console.Error.WriteLine(why);
            return 1;
        }
        if (engine.Clock is not WallClock && !options.FixedStepClock) engine.Log.Warning("the window runs with a clock other than the wall clock");

        Diagnostics.StartupTrace.Mark("window host");
        NativeLog.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        NativeLog.OpeningFailed = why => WindowNotOpened(why, engine);
        RL.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        NativeLog.OpeningFailed = null;
        Diagnostics.StartupTrace.Mark("window opened");
        if (!RL.IsWindowReady())
        {
            DisplayCheck.Close(checkedDisplay);
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }

        // The check's connection to the display becomes the pointer listener's.
        Input.PointerTaps.OpenAhead(checkedDisplay);
        int code = 0;
        FrameDrawer? drawer = null;
        try
        {
            drawer = new FrameDrawer();
            SendAhead(engine, options, drawer);
            if (windowCreated?.Invoke() is { } stop) return stop;
            Diagnostics.StartupTrace.Mark("worker joined");
            if (options.Icons != null) WindowIcons.Apply(options.Icons());
            RL.SetExitKey(KeyboardKey.Null);
            // The game's stored display settings are known now; --fullscreen asks for fullscreen this run only.
            var display = new DisplayApplier(engine.Display, options);
            display.Apply(initial: true);

            var render = engine.GetSystem<RenderSystem>();
            var ui = engine.GetSystem<UISystem>();
            render?.Pictures.Build();
            if (!drawer.HasFonts) drawer.UseFonts(TakeFonts(engine, ui));
            afterWindowOpened?.Invoke();
            drawer.WarmUp(render?.Pictures, options.UploadAhead?.Invoke() ?? false);
            Diagnostics.StartupTrace.Mark("warmed up");
            options.BeforeLoop?.Invoke();
            long loopStart = Stopwatch.GetTimestamp();
            code = Loop(engine, options, render, ui, drawer, beforeFrame, display);
            if (options.Report != null) options.Report.WallSeconds = Stopwatch.GetElapsedTime(loopStart).TotalSeconds;
        }
        catch (Exception e) when (options.CrashNotice != null)
        {
            // The window is still open here: the player reads what happened before it goes.
            if (options.CrashNotice(e) is { } text) CrashNotice.Show(text, NoticeTimeout(options), options.ScreenshotPath, engine);
            throw;
        }
        finally
        {
            try { beforeWindowClosed?.Invoke(); }
            catch (Exception e) { engine.Log.Error($"closing the window: {e.Message}"); }
            drawer?.Dispose();
            RL.CloseWindow();
            Input.PointerTaps.Close();
            NativeLog.Flush(engine.Log);
        }
        return code;
    }

    /// <summary>
    /// The display passed the check but went away, or refused the window, before the window
    /// opened: the native library would go on into its first drawing call and crash there, so the
    /// run ends now, from inside the opening, as a run without a display does.
    /// </summary>
    private static void WindowNotOpened(string why, Engine engine)
    {
        var line = DisplayCheck.Unusable(Environment.GetEnvironmentVariable("DISPLAY") ?? "", why);
        Console.Error.WriteLine(line);
        engine.Log.Info(line);
        NativeLog.Flush(engine.Log);
        Environment.Exit(1);
    }

    /// <summary>
    /// While another thread still sets the engine up, sends the atlas pages and the font sizes to
    /// the driver, each drawn once unseen, for as long as that thread is busy: the first frame then
    /// finds them there instead of paying for them after the set-up.
    /// </summary>
    private static void SendAhead(Engine engine, WindowOptions options, FrameDrawer drawer)
    {
        if (options.PicturesDefined?.Invoke() is not { } pictures) return;
        var done = options.SetUpDone ?? (() => false);
        if (done()) return;
        drawer.ReadyAtlas(pictures);
        while (!done() && drawer.SendPage()) { }
        if (!done() && AheadFonts.TryGetValue(engine, out var fonts))
        {
            AheadFonts.Remove(engine);
            drawer.UseFonts(fonts.GetAwaiter().GetResult());
            while (!done() && drawer.SendFont()) { }
        }
        drawer.Flush();
        Diagnostics.StartupTrace.Mark("sent ahead");
    }

    private static int Loop(Engine engine, WindowOptions options, RenderSystem? render, UISystem? ui, FrameDrawer drawer, Action? beforeFrame, DisplayApplier display)
    {
        var probe = engine.Probe = SlowFrameProbe();
        try { return LoopFrames(engine, options, render, ui, drawer, beforeFrame, display, probe); }
        finally
        {
            engine.Probe = null;
            if (probe != null) WriteSlowFrames(probe, engine);
        }
    }

    private static FrameProbe? SlowFrameProbe()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(SlowFramesVariable))) return null;
        double ms = double.TryParse(Environment.GetEnvironmentVariable(SlowFrameMsVariable), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : 4;
        return new FrameProbe(ms);
    }

    private static void WriteSlowFrames(FrameProbe probe, Engine engine)
    {
        var path = Environment.GetEnvironmentVariable(SlowFramesVariable)!;
        probe.Close();
        try { File.WriteAllLines(path, probe.Lines); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            engine.Log.Warning($"the slow frames could not be written to '{path}': {e.Message}");
        }
    }

    private static int LoopFrames(Engine engine, WindowOptions options, RenderSystem? render, UISystem? ui, FrameDrawer drawer, Action? beforeFrame, DisplayApplier display, FrameProbe? probe)
    {
        bool reportFirst = Environment.GetEnvironmentVariable(ReportFirstFrameVariable) == "1";
        bool firstDrawn = false;
        var report = options.Report;
        while (!RL.WindowShouldClose())
        {
            if (options.PendingNotice?.Invoke() is { } notice)
            {
                CrashNotice.Show(notice, NoticeTimeout(options), options.ScreenshotPath, engine);
                options.NoticeDismissed?.Invoke();
                return 1;
            }
            long frameStart = Stopwatch.GetTimestamp();
            probe?.BeginFrame();
            report?.FrameStarting?.Invoke();
            if (Input.WindowKeys.Poll()) display.WindowToggledFullscreen();
            display.Apply(initial: false);
            Input.PointerTaps.Poll();
            NativeLog.Flush(engine.Log);

            // Drawing units are screen units; on HiDPI screens the native side scales them to pixels.
            int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            render?.SetScreenSize(w, h);
            drawer.DpiScale = Math.Max(1f, RL.GetWindowScaleDPI().X);
            engine.Display.MonitorScale = drawer.DpiScale;
            probe?.Mark("window");

            try
            {
                beforeFrame?.Invoke();
                engine.WindowFocused = RL.IsWindowFocused();
                probe?.Mark("host");
                engine.RunFrame();
                if (!firstDrawn) Diagnostics.StartupTrace.Mark("first frame run");
            }
            catch (Exception e)
            {
                engine.Log.Error($"frame {engine.Time.FrameCount} failed: {e}");
            }
            if (engine.QuitRequested)
            {
                if (report != null) report.EndedByItself = true;
                break;
            }

            bool shoot = options.ScreenshotPath != null && engine.Time.RealSeconds >= options.ScreenshotAfter;
            RL.BeginDrawing();
            // Cheap: the clear after the last swap (below) already took the window system's answer.
            RL.ClearBackground(ToColor(render?.ClearColor ?? Rgba.Black));
            probe?.Mark("clear");
            try
            {
                if (render != null)
                {
                    drawer.EnsureAtlas(render.Pictures);
                    render.BuildWorld();
                    probe?.Mark("build-world");
                    drawer.DrawWorld(render.World);
                    probe?.Mark("draw-world");
                }
                if (ui != null)
                {
                    ui.BuildDraw();
                    probe?.Mark("build-ui");
                    drawer.RefreshFonts();
                    drawer.DrawUI(ui.Draw);
                    probe?.Mark("draw-ui");
                }
            }
            catch (Exception e)
            {
                engine.Log.Error($"drawing frame {engine.Time.FrameCount} failed: {e}");
            }
            drawer.EndPremultiplied();
            // What is still batched goes to the driver now, so the frame's time counts its whole
            // submission and leaves out only the swap and the wait for the display.
            Rlgl.DrawRenderBatchActive();
            probe?.Mark("submit");
            if (!firstDrawn) Diagnostics.StartupTrace.Mark("first frame submitted");
            probe?.EndFrame(engine.Time.FrameCount);
            report?.Frames.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            report?.FrameSubmitted?.Invoke();
            if (shoot)
            {
                int result = WriteScreenshot(options.ScreenshotPath!);
                RL.EndDrawing();
                if (report != null)
                {
                    report.StartupSeconds ??= ProcessClock.SecondsSinceStart();
                    report.EndedByItself = true;
                }
                return result;
            }
            RL.EndDrawing();
            if (!firstDrawn)
            {
                firstDrawn = true;
                if (report != null) report.StartupSeconds = ProcessClock.SecondsSinceStart();
                if (reportFirst) Console.Error.WriteLine(FirstFrameMarker);
                Diagnostics.StartupTrace.Mark("first frame shown");
                options.FirstFrameShown?.Invoke();
            }
            AfterSwap(render);
            if (options.Seconds is { } s && engine.Time.RealSeconds >= s)
            {
                if (report != null) report.EndedByItself = true;
                break;
            }
        }
        return 0;
    }

    /// <summary>
    /// Clears the back buffer just after the swap, as part of the wait for the display. After every
    /// swap the software driver asks the window system for the window's size anew, on the next draw
    /// call: a round trip to the display server, which under load wakes milliseconds later. Made
    /// here, that wait falls beside the swap's own rather than inside the next frame's drawing,
    /// whose clear then finds the answer in hand.
    /// </summary>
    private static void AfterSwap(RenderSystem? render) => RL.ClearBackground(ToColor(render?.ClearColor ?? Rgba.Black));

    /// <summary>How long a crash notice stays: a minute for a player, a moment in a run that ends by itself.</summary>
    private static TimeSpan NoticeTimeout(WindowOptions options) =>
        TimeSpan.FromSeconds(options.Seconds != null || options.ScreenshotPath != null ? 3 : 60);

    /// <summary>Writes the frame just drawn (before it is shown) to exactly <paramref name="path"/> as PNG.</summary>
    internal static int WriteScreenshot(string path)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // what is still batched must reach the framebuffer before it is read
            var img = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(img, full);
            RL.UnloadImage(img);
            if (ok && File.Exists(full)) return 0;
            Console.Error.WriteLine($"screenshot '{path}' could not be written");
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"screenshot '{path}' could not be written: {e.Message}");
            return 1;
        }
    }

    private static Color ToColor(Rgba c) => new(c.R8, c.G8, c.B8, c.A8);
}
