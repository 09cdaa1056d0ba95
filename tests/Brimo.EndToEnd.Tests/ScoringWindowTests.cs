namespace Brimo.EndToEnd.Tests;

public class ScoringWindowTests
{
    /// <summary>Checks a pixel of the HUD demo's play screen (1280×720) against an expected colour.</summary>
    private static void Near(WindowPng png, int x, int y, (int R, int G, int B) want, string what)
    {
        var (r, g, b) = png[x, y];
        bool close = Math.Abs(r - want.R) <= 24 && Math.Abs(g - want.G) <= 24 && Math.Abs(b - want.B) <= 24;
        Assert.True(close, $"{what} at ({x}, {y}) is #{r:x2}{g:x2}{b:x2}, expected about #{want.R:x2}{want.G:x2}{want.B:x2}");
    }

    [WindowFact]
    public void The_hud_is_drawn_over_the_level()
    {
        var dir = Directory.CreateTempSubdirectory("brimo-hud-");
        try
        {
            var shot = Path.Combine(dir.FullName, "hud.png");
            string[] args =
            [
                "-a", "-s", "-screen 0 1280x720x24",
                "dotnet", WindowTestEnvironment.Executable, "--demo", "HudDemo",
                "--window", "1280x720", "--screenshot", shot, "--after", "0.5",
                "--data-dir", Path.Combine(dir.FullName, "data"),
            ];
            var run = WindowTestEnvironment.Run(WindowTestEnvironment.XvfbRun!, args, TimeSpan.FromSeconds(120));
            Assert.False(run.TimedOut, run.Output);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
            var png = WindowPng.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Near(png, 214, 34, (255, 255, 255), "the time pill, right of its digits");
            Near(png, 1190, 88, (255, 125, 44), "the pause button, below its shine");
            Near(png, 36, 60, (91, 42, 134), "the left of the clock's rim");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
