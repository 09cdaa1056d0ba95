/*
 * Loads real levels in a headless engine at several window sizes, raises an achievement toast and
 * checks its rectangle against the window, the HUD parts and the hints. The hints are gathered
 * before the toast appears, so that the same objects can be checked while it shows and again after
 * it has gone.
 */
using Brimo.Game.Progress;
using Brimo.Game.Services;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Timing;
using Brimo.Runtime.UI;

namespace Brimo.Game.Tests.Services;

/// <summary>An achievement's toast in play: clear of the HUD row and of every hint still shown, at every window shape; the hints it moved aside come back with its going.</summary>
[CasesSideBySide]
public class ToastPlacementTests
{
    /// <summary>
    /// Five levels by five window sizes give 25 cases, with shapes from 900x700 (about 1.29 to 1)
    /// to 2560x1080 (about 2.37 to 1).
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var level in new[] { "Level01", "Level02", "Level05", "Level07", "Level12" })
        foreach (var (w, h) in new[] { (1024, 768), (900, 700), (1280, 720), (1440, 900), (2560, 1080) })
            data.Add(level, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_toast_covers_neither_the_hud_nor_a_hint_and_the_hints_come_back(string level, int w, int h)
    {
        // Statics left by an earlier case's engine would otherwise be picked up by this one.
        Scoring.ScoringRig.ResetSingletons();
        var clock = new SimulatedClock();
        using var engine = new Engine(CheckedContent.Options(clock));
        GameSetup.Install(engine, ContentLibrary.FindContentRoot()!);
        engine.GetSystem<RenderSystem>()!.SetScreenSize(w, h);
        int position = engine.Scenes.IndexOf(level);
        engine.GetSystem<ProgressStarter>()!.BringUp(position);
        engine.Scenes.LoadSceneNow(position);
        var host = new HeadlessHost(engine, clock);
        host.RunFrames(2);
        var screens = GamesScreens.sInstance!;
        var hints = engine.Scenes.Active.FindRoot(GamesScreens.HintsRoot);
        var texts = new List<UIText>();
        // A level without a hints root leaves the list empty, and the hint checks then pass with
        // nothing to look at.
        hints?.GetComponentsInChildren(texts, includeInactive: true);
        // Without this, a hint that was hidden from the start would be reported at the end as not
        // having come back.
        Assert.All(texts, t => Assert.True(t.SceneObject.ActiveInHierarchy));

        screens.Toast(new AchievementDefinition { id = "test", title = "First Flight" });
        host.RunFrames(2);
        Assert.True(screens.ToastShown);
        var toast = screens.ToastRect;
        string what = $"{level} {w}x{h}: the toast ({toast.X:F0}, {toast.Y:F0}, {toast.Width:F0}x{toast.Height:F0})";
        Assert.True(toast.X >= 0 && toast.Y >= 0 && toast.X + toast.Width <= w && toast.Y + toast.Height <= h, $"{what} leaves the window");
        var hud = engine.Scenes.Active.FindRoot("HUD")!.Find("Interface")!;
        foreach (var part in new[] { "Time", "Bubbles", "Multiplier", "PauseToggle" })
            Assert.False(Overlap(toast, hud.Find(part)!.GetComponent<UIRect>()!.ScreenRect), $"{what} covers the HUD's {part}");
        // Hints moved aside for the toast are inactive and cannot be covered, so only those still
        // shown count.
        foreach (var t in texts)
            if (t.SceneObject.ActiveInHierarchy)
                Assert.False(Overlap(toast, t.SceneObject.GetComponent<UIRect>()!.ScreenRect), $"{what} covers the hint \"{t.SceneObject.Name}\"");

        host.RunSeconds(GamesScreens.ToastSeconds + 0.5);
        Assert.False(screens.ToastShown);
        Assert.All(texts, t => Assert.True(t.SceneObject.ActiveInHierarchy, $"{level} {w}x{h}: the hint \"{t.SceneObject.Name}\" did not come back"));
    }

    /// <summary>
    /// Strict comparisons: rectangles that only share an edge, such as 0 to 10 and 10 to 20, do not
    /// overlap.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
