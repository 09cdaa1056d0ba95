using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brimo.Runtime.Raylib.Input;

/// <summary>
/// The window's own key commands and the queue of key presses, read once per frame by the window
/// loop before the game sees any input. F11 and Alt+Enter toggle borderless fullscreen and reach
/// nothing else: the Enter of Alt+Enter stays hidden from the game until it is released, so
/// letting go of Alt first does not turn it into a fresh Enter. The press queue keeps taps shorter
/// than a frame, which the held state never shows.
/// </summary>
internal static class WindowKeys
{
    private const int QueueSize = 32;

    private static readonly int[] Queue = new int[QueueSize];
    private static int _queued;
    private static bool _hideEnter;
    private static bool _hideKpEnter;
    private static bool _altBefore;

    /// <summary>Key codes pressed since the last frame, in order, window commands left out.</summary>
    public static ReadOnlySpan<int> Pressed => Queue.AsSpan(0, _queued);

    /// <summary>True for keys the game must not see this frame (F11, the Enter of Alt+Enter).</summary>
    public static bool Hidden(KeyboardKey k) =>
        k == KeyboardKey.F11 || (k == KeyboardKey.Enter && _hideEnter) || (k == KeyboardKey.KpEnter && _hideKpEnter);

    /// <summary>Drains the press queue and carries out the window commands in it; returns true when fullscreen was toggled.</summary>
    public static bool Poll()
    {
        _queued = 0;
        // Alt counts when it is down now or was at the last frame: the two halves of a quick
        // Alt+Enter may arrive in two polls, with Alt already let go in the second.
        bool altNow = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool alt = altNow || _altBefore;
        _altBefore = altNow;
        bool toggle = false;
        if (_hideEnter && !RL.IsKeyDown(KeyboardKey.Enter)) _hideEnter = false;
        if (_hideKpEnter && !RL.IsKeyDown(KeyboardKey.KpEnter)) _hideKpEnter = false;
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            var k = (KeyboardKey)code;
            // A quick Alt+Enter is pressed and released between two frames: Alt is up again by
            // now, but it came through the queue before the Enter.
            if (k is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            if (k == KeyboardKey.F11) toggle = true;
            else if (alt && k == KeyboardKey.Enter) { toggle = true; _hideEnter = true; }
            else if (alt && k == KeyboardKey.KpEnter) { toggle = true; _hideKpEnter = true; }
            else if (_queued < QueueSize) Queue[_queued++] = code;
        }
        if (toggle) RL.ToggleBorderlessWindowed();
        return toggle;
    }
}
