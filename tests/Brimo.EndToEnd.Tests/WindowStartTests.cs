namespace Brimo.EndToEnd.Tests;

/// <summary>
/// The window's first frame: the textures go to the driver while the content still loads, and
/// whatever had no time to go before then still has to be in that frame. A screenshot of the
/// first frame (<c>--after 0</c>) must show the whole menu, the backdrop's pages, the buttons'
/// page and the texts.
/// </summary>
public class WindowStartTests
{
    private static bool Near((byte R, byte G, byte B) got, (int R, int G, int B) want) =>
        Math.Abs(got.R - want.R) <= 24 && Math.Abs(got.G - want.G) <= 24 && Math.Abs(got.B - want.B) <= 24;

    private static void At(WindowPng png, int x, int y, (int R, int G, int B) want, string what)
    {
        var (r, g, b) = png[x, y];
        Assert.True(Near((r, g, b), want), $"{what} at ({x}, {y}) is #{r:x2}{g:x2}{b:x2}, expected about #{want.R:x2}{want.G:x2}{want.B:x2}");
    }

    /// <summary>How many pixels of the rectangle are near <paramref name="want"/>: a label's letters, whatever the system's font.</summary>
    private static int Count(WindowPng png, int x0, int y0, int x1, int y1, (int R, int G, int B) want)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Near(png[x, y], want)) n++;
        return n;
    }

    [WindowFact]
    public void The_first_frame_shows_the_whole_menu()
    {
        var dir = Directory.CreateTempSubdirectory("brimo-first-frame-");
        try
        {
            var shot = Path.Combine(dir.FullName, "first.png");
            string[] args =
            [
                "-a", "-s", "-screen 0 1280x720x24",
                "dotnet", WindowTestEnvironment.Executable,
                "--window", "1280x720", "--screenshot", shot, "--after", "0",
                "--data-dir", Path.Combine(dir.FullName, "data"),
            ];
            var run = WindowTestEnvironment.Run(WindowTestEnvironment.XvfbRun!, args, TimeSpan.FromSeconds(120));
            Assert.False(run.TimedOut, run.Output);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
            var png = WindowPng.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
            At(png, 100, 20, (111, 201, 255), "the sky");
            At(png, 345, 150, (238, 247, 255), "the cloud left of the title");
            At(png, 60, 560, (164, 232, 140), "the hill on the left");
            At(png, 640, 700, (61, 160, 68), "the ground");
            At(png, 640, 350, (255, 143, 63), "the Play button");
            At(png, 540, 470, (76, 169, 249), "the Levels button");
            At(png, 1212, 67, (91, 42, 134), "the sound button's note");
            Assert.True(Count(png, 560, 355, 720, 400, (255, 255, 255)) > 200, "the Play button has no label");
            Assert.True(Count(png, 440, 110, 840, 210, (91, 42, 134)) > 500, "the title has no outline");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
