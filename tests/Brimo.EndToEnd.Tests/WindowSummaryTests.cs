using System.Text.Json;

namespace Brimo.EndToEnd.Tests;

/// <summary>
/// A window run that ends by itself prints the summary line too, and a replay ends there exactly as
/// it does headless and as stored, whatever the window's shape (a level whose camera follows the
/// pair, in a 4:3 window, against its recording at 16:9).
/// </summary>
[CasesSideBySide]
public class WindowSummaryTests
{
    [WindowTheory]
    // The replay's frames (its ad bubble's advertisement among them), its win and the seconds after it fit in twenty seconds.
    [InlineData("Level01-win", "1280x720", 20)]
    [InlineData("Level05-win", "1024x768", 24)]
    public void A_replay_in_a_window_ends_as_it_does_headless_and_reports_its_frame_times(string name, string screen, int seconds)
    {
        var replays = Path.Combine(ScoringHeadlessTests.ContentRoot()!, "replays");
        var replay = Path.Combine(replays, name + ".json");
        var expect = JsonDocument.Parse(File.ReadAllText(Path.Combine(replays, name + ".expect.json"))).RootElement;
        var (code, headless, output) = ScoringHeadlessTests.RunHeadless("--replay", replay);
        Assert.True(code == 0, output);

        var dir = Directory.CreateTempSubdirectory("brimo-window-summary-");
        try
        {
            string[] args =
            [
                "-a", "-s", $"-screen 0 {screen}x24",
                "dotnet", WindowTestEnvironment.Executable, "--replay", replay, "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--window", screen, "--data-dir", Path.Combine(dir.FullName, "data"),
            ];
            // The clock steps a fixed frame per drawn frame: on a busy machine the game's seconds take longer.
            var run = WindowTestEnvironment.Run(WindowTestEnvironment.XvfbRun!, args, TimeSpan.FromSeconds(10 * seconds));
            Assert.False(run.TimedOut, run.Output);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
            var line = run.Output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
            Assert.True(line != null, "a window run that ended by itself printed no summary:\n" + run.Output);
            var window = JsonDocument.Parse(line).RootElement;

            foreach (var field in new[] { "outcome", "cause", "score", "stars", "bubbles", "timeUsed", "pair" })
                Assert.Equal(headless.GetProperty(field).GetRawText(), window.GetProperty(field).GetRawText());
            foreach (var field in new[] { "outcome", "cause", "score", "stars" })
                Assert.Equal(expect.GetProperty(field).GetRawText(), window.GetProperty(field).GetRawText());
            Assert.True(window.GetProperty("startupSeconds").GetDouble() > 0, line);
            var ms = window.GetProperty("frameMs");
            Assert.True(ms.GetProperty("p50").GetDouble() <= ms.GetProperty("p99").GetDouble(), line);
            Assert.True(ms.GetProperty("p99").GetDouble() <= ms.GetProperty("max").GetDouble(), line);
            Assert.True(headless.GetProperty("startupSeconds").GetDouble() > 0);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
