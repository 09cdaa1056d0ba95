using Brimo.Runtime.Rendering;

namespace Brimo.Runtime.Raylib;

/// <summary>How <see cref="WindowHost"/> opens and ends its window.</summary>
public sealed class WindowOptions
{
    /// <summary>Window size in screen units (1280×720 unless <c>--window WxH</c> says otherwise).</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Starts in borderless fullscreen (F11 and Alt+Enter toggle it at run time).</summary>
    public bool Fullscreen { get; init; }

    public string Title { get; init; } = "Brimo";

    /// <summary>Writes a PNG of the drawn window here after <see cref="ScreenshotAfter"/> seconds, then ends the run.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Seconds of play before the screenshot.</summary>
    public double ScreenshotAfter { get; init; }

    /// <summary>Ends the run by itself after this many seconds of play; null runs until the window closes or the game quits.</summary>
    public double? Seconds { get; init; }

    /// <summary>Frame cap used in addition to vsync (and in its place where vsync is unavailable); 0 uses the monitor's refresh rate, or 60.</summary>
    public int FrameCap { get; init; }

    /// <summary>Filled in while the window runs: frame times, the first frame's moment, how the run ended.</summary>
    public WindowRunReport? Report { get; init; }
    /// <summary>
    /// The engine's clock steps one fixed frame per drawn frame (recording and replaying), paced to
    /// real time by <see cref="FrameCap"/>; without it any clock but the wall clock is warned about.
    /// </summary>
    public bool FixedStepClock { get; init; }

    /// <summary>Multisampled edges (off where the GL driver lacks it).</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>
    /// The window's icon at a few sizes (the system picks the one it shows), asked for once the
    /// window exists, after <c>windowCreated</c>: a host may paint them on a worker meanwhile.
    /// </summary>
    public Func<IReadOnlyList<WindowIcon>>? Icons { get; init; }

    /// <summary>
    /// True (asked once the first scene is known) to send every texture to the driver before the
    /// first frame: a run that opens straight on a level would otherwise pay for the uploads in
    /// its first frames of play. A run that opens on a menu leaves them to the menu's frames, which
    /// brings its first picture sooner.
    /// </summary>
    public Func<bool>? UploadAhead { get; init; }

    /// <summary>Called once everything is sent to the driver, just before the first frame (a warm-up elsewhere is waited for here).</summary>
    public Action? BeforeLoop { get; init; }

    /// <summary>
    /// For a host that sets the engine up on another thread while the window opens: waits until
    /// every picture is defined and returns their library (which nothing changes from then on), or
    /// null when the set-up failed or draws nothing. The window sends the pictures to the driver
    /// while the rest of the set-up goes on, until <see cref="SetUpDone"/>.
    /// </summary>
    public Func<PictureLibrary?>? PicturesDefined { get; init; }

    /// <summary>True once the other thread's set-up is over (asked between textures, so it must not wait).</summary>
    public Func<bool>? SetUpDone { get; init; }

    /// <summary>Called once the first frame is on screen (the work that waited for it starts there).</summary>
    public Action? FirstFrameShown { get; init; }

    /// <summary>
    /// Called with an exception that is ending the run while the window is still open; the text it
    /// returns (null: none) is shown in the window until a key, a click or the close button.
    /// </summary>
    public Func<Exception, string?>? CrashNotice { get; init; }

    /// <summary>Polled every frame: a text to show in place of the game before the run ends (another thread's crash), or null.</summary>
    public Func<string?>? PendingNotice { get; init; }

    /// <summary>Called once a pending notice was shown and dismissed; the run then ends.</summary>
    public Action? NoticeDismissed { get; init; }
}

/// <summary>One size of the window's icon: <paramref name="Size"/>² pixels of straight (not premultiplied) RGBA.</summary>
public sealed record WindowIcon(int Size, byte[] Rgba);
