namespace Brimo.EndToEnd.Tests;

/// <summary>
/// The window's first frame: the textures go to the driver while the content still loads, and
/// whatever had no time to go before then still has to be in that frame. A screenshot of the
/// first frame (<c>--after 0</c>) must show the whole menu, the backdrop's pages, the buttons'
/// page and the texts.
/// </summary>
public class WindowStartTests
{
    /// <summary>How many pixels of the rectangle are near <paramref name="want"/>: a label's letters, whatever the system's font.</summary>
    private static int Count(WindowPng png, int x0, int y0, int x1, int y1, (int R, int G, int B) want)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (png.IsNear(x, y, want)) n++;
        return n;
    }

    [WindowFact]
    public void The_first_frame_shows_the_whole_menu()
    {
        var dir = Directory.CreateTempSubdirectory("brimo-first-frame-");
        try
        {
            var shot = Path.Combine(dir.FullName, "first.png");
            var png = WindowTestEnvironment.Screenshot(shot, "--after", "0", "--data-dir", Path.Combine(dir.FullName, "data"));
            png.AssertNear(100, 20, (111, 201, 255), "the sky");
            png.AssertNear(345, 150, (238, 247, 255), "the cloud left of the title");
            png.AssertNear(60, 560, (164, 232, 140), "the hill on the left");
            png.AssertNear(640, 700, (61, 160, 68), "the ground");
            png.AssertNear(640, 350, (255, 143, 63), "the Play button");
            png.AssertNear(540, 470, (76, 169, 249), "the Levels button");
            png.AssertNear(1212, 67, (91, 42, 134), "the sound button's note");
            Assert.True(Count(png, 560, 355, 720, 400, (255, 255, 255)) > 200, "the Play button has no label");
            Assert.True(Count(png, 440, 110, 840, 210, (91, 42, 134)) > 500, "the title has no outline");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
