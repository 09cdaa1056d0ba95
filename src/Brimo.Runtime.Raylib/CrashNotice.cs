using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brimo.Runtime.Raylib;

/// <summary>
/// The last thing a crashing window shows: a few lines of plain text in the native library's own
/// font (the game's drawing may be what failed), until a key, a click or the close button.
/// </summary>
internal static class CrashNotice
{
    /// <summary>Input in the first moment is the play that was under way, not an answer to the notice.</summary>
    private static readonly TimeSpan Deaf = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Shows <paramref name="text"/> for at most <paramref name="timeout"/>; with
    /// <paramref name="screenshot"/> its first frame is written there as PNG (a run under test sees
    /// what a player would). It goes at once when <paramref name="engine"/> is asked to quit.
    /// </summary>
    public static void Show(string text, TimeSpan timeout, string? screenshot, Engine engine)
    {
        if (!RL.IsWindowReady()) return;
        var lines = text.Split('\n');
        long start = Stopwatch.GetTimestamp();
        RL.SetTargetFPS(30);
        bool shot = screenshot == null;
        while (!RL.WindowShouldClose())
        {
            var shown = Stopwatch.GetElapsedTime(start);
            if (shown >= timeout || engine.QuitRequested) break;
            if (shown >= Deaf && (RL.GetKeyPressed() != 0 || RL.IsMouseButtonPressed(MouseButton.Left) || RL.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown))) break;
            int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            int size = Math.Clamp(h / 28, 14, 48);
            int lineHeight = size * 3 / 2;
            RL.BeginDrawing();
            RL.ClearBackground(new Color(43, 33, 64, 255));
            int y = (h - lines.Length * lineHeight) / 2;
            foreach (var line in lines)
            {
                int width = RL.MeasureText(line, size);
                RL.DrawText(line, Math.Max(8, (w - width) / 2), y, size, line == lines[0] ? new Color(255, 180, 59, 255) : Color.RayWhite);
                y += lineHeight;
            }
            if (!shot)
            {
                shot = true;
                WindowHost.WriteScreenshot(screenshot!);
            }
            RL.EndDrawing();
        }
    }
}
