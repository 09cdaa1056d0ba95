namespace Brimo.EndToEnd.Tests;

/// <summary>The level selection played with a real mouse in a real window: Levels, then a level's slot.</summary>
public class WindowLevelSelectionTests
{
    /// <summary>Levels 1 and 2 won, level 3 next.</summary>
    private const string Save =
        """{"totalScore":26,"totalStars":4,"completedLevelsCount":2,"noAdsLevelsCount":0,"bubblesLevelsCount":0,"allStarsLevelsCount":1,"perfectLevelsCount":0,"levelUnlocked":3,"winOrLossCount":0,"levelsData":[{"level":1,"score":17,"stars":3,"finishedLevelState":1},{"level":2,"score":9,"stars":1,"finishedLevelState":1}],"isAudioOn":true,"isSoundtrackOn":true}""";

    [WindowFact]
    public void Clicking_a_level_slot_in_the_window_loads_that_level()
    {
        if (WindowTestEnvironment.FindOnPath("xdotool") == null) return; // installed by .ci/run with the display
        var dir = Directory.CreateTempSubdirectory("brimo-select-");
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(dir.FullName, "data")).FullName;
            File.WriteAllText(Path.Combine(data, "BrimoSaveData.json"), Save);
            var shot = Path.Combine(dir.FullName, "level.png");
            var script = Path.Combine(dir.FullName, "click.sh");
            // Levels sits below Play; the third slot is the top right one of the 3 by 2 grid. A
            // press is held a moment, as a hand holds it: a click shorter than a frame is not seen.
            File.WriteAllText(script, $$"""
                dotnet '{{WindowTestEnvironment.Executable}}' --window 1280x720 --screenshot '{{shot}}' --after 14 --data-dir '{{data}}' &
                game=$!
                for i in $(seq 1 100); do w=$(xdotool search --name Brimo 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.1; done
                sleep 4
                xdotool windowfocus --sync "$w" 2>/dev/null
                xdotool mousemove --window "$w" 640 476; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
                sleep 2
                xdotool mousemove --window "$w" 992 264; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
                wait $game
                """);
            var run = WindowTestEnvironment.Run(WindowTestEnvironment.XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "bash", script], TimeSpan.FromSeconds(120));
            Assert.False(run.TimedOut, "the window did not end after its screenshot:\n" + run.Output);
            var log = File.ReadAllText(Path.Combine(data, "brimo.log"));
            Assert.Contains("scene 3 'Level03' is active", log);
            Assert.True(File.Exists(shot), "no screenshot:\n" + run.Output);
            // The level's HUD puts its orange pause button in the top right corner; the menu has none.
            var (r, g, b) = WindowPng.Read(shot)[1215, 60];
            Assert.True(r > 200 && g is > 80 and < 180 && b < 120, $"the top right corner is #{r:x2}{g:x2}{b:x2}: not in a level?\n{run.Output}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
