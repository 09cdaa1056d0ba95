/*
 * Starts the built game on a virtual display, has it save a screenshot of the showcase scene, and
 * compares chosen pixels with the colours the layout predicts from the palette. The run has to end
 * by itself with exit code 0 before the picture is read. Screenshot and game data lie below one
 * temporary directory, deleted even when a check fails.
 */
using Brimo.Game.Showcase;
using Brimo.Runtime.Rendering;

namespace Brimo.EndToEnd.Tests;

public class WindowShowcaseTests
{
    /// <summary>How the executable is told to open the showcase scene.</summary>
    private static readonly string[] ShowcaseLevel = ["--demo", ShowcaseScene.Name];

    [WindowFact]
    public void The_showcase_screenshot_shows_its_known_colours()
    {
        var dir = Directory.CreateTempSubdirectory("brimo-window-");
        try
        {
            // The "nested" folder is not created here, so the test also needs the game to create
            // missing folders of the path.
            var shot = Path.Combine(dir.FullName, "nested", "showcase.png");
            string[] args =
            [
                "-a", "-s", "-screen 0 1280x720x24",
                "dotnet", WindowTestEnvironment.Executable, .. ShowcaseLevel,
                "--window", "1280x720", "--screenshot", shot, "--after", "1.5",
                "--data-dir", Path.Combine(dir.FullName, "data"),
            ];
            var run = WindowTestEnvironment.Run(WindowTestEnvironment.XvfbRun!, args, TimeSpan.FromSeconds(120));
            Assert.False(run.TimedOut, "the window did not end after its screenshot:\n" + run.Output);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
            Assert.True(File.Exists(shot), "no screenshot at the exact path given:\n" + run.Output);

            var png = WindowPng.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            var palette = Palette.LoadOrDefault(PalettePath(), null);
            foreach (var k in ShowcaseLayout.KnownPixels(palette, png.Width, png.Height))
            {
                var (r, g, b) = png[k.X, k.Y];
                // Each channel may be off by 8 either way: an expected 200 accepts 192 to 208.
                bool close = Math.Abs(r - k.Colour.R8) <= 8 && Math.Abs(g - k.Colour.G8) <= 8 && Math.Abs(b - k.Colour.B8) <= 8;
                Assert.True(close, $"{k.What} at ({k.X}, {k.Y}) is #{r:x2}{g:x2}{b:x2}, expected {k.Colour.ToHex()[..7]}");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static string PalettePath()
    {
        // The copy beside the tests wins, then the nearest parent folder that has one. When none
        // has, the first path is returned although no file is there.
        var beside = Path.Combine(AppContext.BaseDirectory, "content", "style", "palette.json");
        if (File.Exists(beside)) return beside;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "content", "style", "palette.json");
            if (File.Exists(p)) return p;
        }
        return beside;
    }
}
