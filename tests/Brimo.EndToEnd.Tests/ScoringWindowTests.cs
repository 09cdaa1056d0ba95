/*
 * Takes a screenshot of the HUD demo and compares single pixels with expected colours, in a
 * temporary folder deleted afterwards.
 */
namespace Brimo.EndToEnd.Tests;

public class ScoringWindowTests
{
    [WindowFact]
    public void The_hud_is_drawn_over_the_level()
    {
        var dir = Directory.CreateTempSubdirectory("brimo-hud-");
        try
        {
            var shot = Path.Combine(dir.FullName, "hud.png");
            var png = WindowTestEnvironment.Screenshot(shot, "--demo", "HudDemo", "--after", "0.5", "--data-dir", Path.Combine(dir.FullName, "data"));
            // The points lie clear of the digits and the shine, which would give another colour.
            png.AssertNear(214, 34, (255, 255, 255), "the time pill, right of its digits");
            png.AssertNear(1190, 88, (255, 125, 44), "the pause button, below its shine");
            png.AssertNear(36, 60, (91, 42, 134), "the left of the clock's rim");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
