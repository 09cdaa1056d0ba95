using System.Text.Json;

namespace Brimo.EndToEnd.Tests;

/// <summary>A window run that ends by itself prints the summary line too, and a replay ends there exactly as it does headless.</summary>
[Collection(WindowTestEnvironment.Collection)]
public class WindowSummaryTests
{
    [WindowFact]
    public void A_replay_in_a_window_ends_as_it_does_headless_and_reports_its_frame_times()
    {
        var replay = Path.Combine(ScoringHeadlessTests.ContentRoot()!, "replays", "Level01-win.json");
        var (code, headless, output) = ScoringHeadlessTests.RunHeadless("--replay", replay);
        Assert.True(code == 0, output);

        var dir = Directory.CreateTempSubdirectory("brimo-window-summary-");
        try
        {
            // The replay's frames (its ad bubble's advertisement among them), its win and the seconds after it fit in twenty seconds.
            string[] args =
            [
                "-a", "-s", "-screen 0 1280x720x24",
                "dotnet", WindowTestEnvironment.Executable, "--replay", replay, "--seconds", "20",
                "--data-dir", Path.Combine(dir.FullName, "data"),
            ];
            var run = WindowTestEnvironment.Run(WindowTestEnvironment.XvfbRun!, args, TimeSpan.FromSeconds(120));
            Assert.False(run.TimedOut, run.Output);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
            var line = run.Output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
            Assert.True(line != null, "a window run that ended by itself printed no summary:\n" + run.Output);
            var window = JsonDocument.Parse(line).RootElement;

            foreach (var field in new[] { "outcome", "cause", "score", "stars", "bubbles", "timeUsed", "pair" })
                Assert.Equal(headless.GetProperty(field).GetRawText(), window.GetProperty(field).GetRawText());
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
