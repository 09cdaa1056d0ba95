namespace Brimo.EndToEnd.Tests;

/// <summary>
/// Real key events sent to the game's window by the X test extension, as a player's keyboard
/// sends them. A synthetic tap is pressed and released at once, between two frames: the game must
/// still see it.
/// </summary>
public class WindowKeyTapTests
{
    [WindowFact]
    public void A_tap_of_enter_shorter_than_a_frame_starts_the_first_level_from_the_menu()
    {
        if (WindowTestEnvironment.FindOnPath("xdotool") == null) return; // installed by .ci/run with the display
        var dir = Directory.CreateTempSubdirectory("brimo-keys-");
        try
        {
            var shot = Path.Combine(dir.FullName, "after-tap.png");
            var script = Path.Combine(dir.FullName, "tap.sh");
            File.WriteAllText(script, $$"""
                dotnet '{{WindowTestEnvironment.Executable}}' --window 1280x720 --screenshot '{{shot}}' --after 12 --data-dir '{{Path.Combine(dir.FullName, "data")}}' &
                game=$!
                for i in $(seq 1 100); do w=$(xdotool search --name Brimo 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.1; done
                # Two taps some seconds apart: a busy machine may still be opening the menu at the
                # first; in the level a tap of Enter does nothing.
                for tap in 1 2; do
                  sleep 3
                  xdotool windowfocus --sync "$w" 2>/dev/null
                  xdotool key Return
                done
                wait $game
                """);
            var run = WindowTestEnvironment.Run(WindowTestEnvironment.XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "bash", script], TimeSpan.FromSeconds(120));
            Assert.False(run.TimedOut, "the window did not end after its screenshot:\n" + run.Output);
            Assert.True(File.Exists(shot), "no screenshot:\n" + run.Output);

            // The level's HUD puts its orange pause button in the top right corner; the menu has sky there.
            var (r, g, b) = WindowPng.Read(shot)[1215, 60];
            Assert.True(r > 200 && g is > 80 and < 180 && b < 120, $"the top right corner is #{r:x2}{g:x2}{b:x2}: still the menu?\n{run.Output}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
