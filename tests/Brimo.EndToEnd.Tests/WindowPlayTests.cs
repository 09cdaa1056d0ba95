namespace Brimo.EndToEnd.Tests;

/// <summary>
/// The game in a real window, played with real X key presses and clicks (xdotool): the pause panel
/// by keys alone and by clicks with no gap between press and release, Alt+Enter on the menu, a
/// replay's end, and the view at three window shapes. What happened is read back from the log.
/// </summary>
[CasesSideBySide]
public class WindowPlayTests
{
    /// <summary>Runs the game under Xvfb with <paramref name="args"/>, then the xdotool lines of <paramref name="actions"/> once the window is up; returns the log.</summary>
    private static string Play(string args, string actions, string screen = "1280x720", int timeoutSeconds = 150)
    {
        var dir = Directory.CreateTempSubdirectory("brimo-play-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var script = Path.Combine(dir.FullName, "play.sh");
            File.WriteAllText(script, $$"""
                dotnet '{{WindowTestEnvironment.Executable}}' {{args}} --data-dir '{{data}}' &
                game=$!
                for i in $(seq 1 600); do w=$(xdotool search --name Brimo 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.1; done
                xdotool windowfocus --sync "$w" 2>/dev/null
                {{actions}}
                wait $game
                """);
            var run = WindowTestEnvironment.Run(WindowTestEnvironment.XvfbRun!, ["-a", "-s", $"-screen 0 {screen}x24", "bash", script], TimeSpan.FromSeconds(timeoutSeconds));
            Assert.False(run.TimedOut, "the window did not end:\n" + run.Output);
            var log = Path.Combine(data, "brimo.log");
            Assert.True(File.Exists(log), "no log:\n" + run.Output);
            return File.ReadAllText(log);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static int Count(string log, string line) => log.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    [WindowTheory]
    // The pause panel's Resume is focused when it opens: Enter presses it; R is Restart's shortcut.
    [InlineData("keys", "xdotool key Return", "xdotool key r")]
    // Clicks whose press and release come at once, as a touchpad tap sends them.
    [InlineData("clicks", "xdotool mousemove 640 320 click 1", "xdotool mousemove 640 412 click 1")]
    public void The_pause_panel_resumes_and_restarts(string how, string resume, string restart)
    {
        if (WindowTestEnvironment.FindOnPath("xdotool") == null) return;
        // Each step waits for the log line of the one before (a busy machine may take its time),
        // then the game is closed.
        var log = Play("--level 1 --window 1280x720 --seconds 600", $$"""
            log="$(dirname "$0")/data/brimo.log"
            count() { n=$(grep -c "$1" "$log" 2>/dev/null); echo "${n:-0}"; }
            until_count() { for i in $(seq 1 300); do [ "$(count "$1")" -ge "$2" ] && return; sleep 0.1; done; }
            until_count "scene 1 'Level01' loaded" 1
            sleep 2
            xdotool key Escape
            until_count "level paused" 1
            sleep 0.5
            {{resume}}
            until_count "level resumed" 1
            sleep 0.5
            xdotool key Escape
            until_count "level paused" 2
            sleep 0.5
            {{restart}}
            until_count "scene 1 'Level01' loaded" 2
            sleep 0.5
            kill $game
            """);
        Assert.True(Count(log, "level paused") == 2, $"{how}: {log}");
        Assert.True(Count(log, "level resumed") >= 1, $"{how}: {log}");
        Assert.True(Count(log, "scene 1 'Level01' loaded") == 2, $"{how}: Restart did not reload the level:\n{log}");
    }

    [WindowFact]
    public void The_options_screen_opens_and_sets_a_volume_and_a_switch_by_keys_alone()
    {
        if (WindowTestEnvironment.FindOnPath("xdotool") == null) return;
        // Each step waits for the log line of the one before: a busy machine may take its time.
        var log = Play("--window 1280x720 --seconds 40", """
            log="$(dirname "$0")/data/brimo.log"
            until_logged() { for i in $(seq 1 200); do grep -q "$1" "$log" 2>/dev/null && return; sleep 0.1; done; }
            until_logged "scene 0 'Menu' loaded"
            sleep 1
            xdotool key o
            until_logged "options screen opened"
            sleep 0.3
            xdotool key Down
            sleep 0.5
            xdotool key Left
            until_logged "option musicVolume"
            xdotool key Down
            sleep 0.5
            xdotool key Down
            sleep 0.5
            xdotool key Return
            until_logged "option fullscreen"
            xdotool key Escape
            sleep 0.5
            xdotool key Escape
            sleep 0.5
            kill $game
            """);
        Assert.True(Count(log, "option musicVolume: 10 -> 9") == 1, log);
        Assert.True(Count(log, "option fullscreen: False -> True") == 1, log);
        // Escape closed the screen and then did what Escape does in the menu, nothing that loads a level.
        Assert.Equal(0, Count(log, "'Level01' loaded"));
    }

    [WindowFact]
    public void Alt_enter_on_the_menu_toggles_fullscreen_and_starts_nothing()
    {
        if (WindowTestEnvironment.FindOnPath("xdotool") == null) return;
        var log = Play("--window 1280x720 --seconds 7", """
            sleep 3
            xdotool key alt+Return
            sleep 1
            xdotool key alt+Return
            """);
        Assert.Equal(1, Count(log, "scene 0 'Menu' loaded"));
        Assert.Equal(0, Count(log, "'Level01' loaded"));
    }

    [WindowFact]
    public void A_replay_ends_on_its_strip_and_plays_again_at_a()
    {
        if (WindowTestEnvironment.FindOnPath("xdotool") == null) return;
        // A short replay (under five seconds of play), watched twice, and the game closed from the
        // strip once the second play has ended too: every step waits on the log, not on the clock,
        // so a busy machine only makes it slower. A is pressed again only while the second play
        // has not begun, which the strip, gone once it starts, could not take twice. The game over
        // card beside the strip keeps R for its own restart.
        var replay = Path.Combine(ScoringHeadlessTests.ContentRoot()!, "replays", "Level03-spike.json");
        var log = Play($"--replay '{replay}' --seconds 600", """
            log="$(dirname "$0")/data/brimo.log"
            count() { n=$(grep -c "$1" "$log" 2>/dev/null); echo "${n:-0}"; }
            for i in $(seq 1 1200); do [ "$(count 'replay finished')" -ge 1 ] && break; sleep 0.1; done
            for try in 1 2 3; do
              xdotool key a
              for i in $(seq 1 200); do [ "$(count "scene 3 'Level03' loaded")" -ge 2 ] && break 2; sleep 0.1; done
            done
            for i in $(seq 1 1200); do [ "$(count 'replay finished')" -ge 2 ] && break; sleep 0.1; done
            for try in 1 2 3; do xdotool key q; for i in $(seq 1 100); do kill -0 $game 2>/dev/null || break 2; sleep 0.1; done; done
            """, timeoutSeconds: 300);
        Assert.True(Count(log, "replay finished") == 2, log);
        Assert.True(Count(log, "scene 3 'Level03' loaded") == 2, $"A did not play the replay again:\n{log}");
    }

    [WindowFact]
    public void Recording_in_a_window_starts_quietly_and_keeps_a_replay_that_plays_headless()
    {
        var dir = Directory.CreateTempSubdirectory("brimo-record-");
        try
        {
            var rec = Path.Combine(dir.FullName, "run.json");
            var run = WindowTestEnvironment.Run(WindowTestEnvironment.XvfbRun!,
                ["-a", "-s", "-screen 0 1280x720x24", "dotnet", WindowTestEnvironment.Executable, "--level", "1", "--record", rec,
                 "--seconds", "2", "--data-dir", Path.Combine(dir.FullName, "data")], TimeSpan.FromSeconds(120));
            Assert.Equal(0, run.ExitCode);
            // The summary line of a run that ended by itself, and at most the game's own one-line
            // warning about sound; nothing from the native libraries, no clock warning.
            var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines, l => l.StartsWith('{'));
            var others = lines.Where(l => !l.StartsWith('{')).ToList();
            Assert.True(others.Count <= 1 && others.All(l => l.StartsWith("[warning] audio:", StringComparison.Ordinal)), run.Output);
            Assert.True(File.Exists(rec), run.Output);
            var (code, summary, output) = ScoringHeadlessTests.RunHeadless("--replay", rec);
            Assert.True(code == 0, output);
            Assert.Equal("Level01", summary.GetProperty("sceneName").GetString());
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [WindowTheory]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void Level_one_shows_solid_ground_below_its_floor_and_rock_above_at_any_shape(int w, int h)
    {
        var dir = Directory.CreateTempSubdirectory("brimo-shape-");
        try
        {
            var shot = Path.Combine(dir.FullName, "level01.png");
            var run = WindowTestEnvironment.Run(WindowTestEnvironment.XvfbRun!,
                ["-a", "-s", $"-screen 0 {w}x{h}x24", "dotnet", WindowTestEnvironment.Executable, "--level", "1", "--window", $"{w}x{h}",
                 "--screenshot", shot, "--after", "1.5", "--data-dir", Path.Combine(dir.FullName, "data")], TimeSpan.FromSeconds(120));
            Assert.True(File.Exists(shot), "no screenshot:\n" + run.Output);
            var png = WindowPng.Read(shot);
            Assert.Equal((w, h), (png.Width, png.Height));
            // The bottom edge is ground, never sky or a bare void.
            var (r, g, b) = png[w / 2, h - 2];
            Assert.True(g > r && g > b && g > 100 && r < 110, $"{w}x{h}: the bottom edge is #{r:x2}{g:x2}{b:x2}");
            // Above the ceiling, between the HUD's badges and its pause button, is rock.
            (r, g, b) = png[(int)(w * 0.78), 4];
            Assert.True(b > g && r > g && r < 160, $"{w}x{h}: above the ceiling is #{r:x2}{g:x2}{b:x2}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
