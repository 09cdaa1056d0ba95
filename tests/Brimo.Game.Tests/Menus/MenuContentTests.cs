/*
 * Runs the game's real menu and level scenes without a window and checks what the player sees on
 * the way between them. Start writes a save into a temporary folder, builds the engine over it,
 * brings up the progress and loads one scene, and it must be called before anything else in a
 * test. The tests then act through MenuManager, InterfaceManager or button clicks, run frames, and
 * read the objects below the menu canvas. Changes of scene take a number of frames, so
 * RunUntilScene waits for them. The game's singletons are static and outlive an engine, so they
 * are reset both before a start and after the test.
 */
using Brimo.Game.Tests.Levels;
using Brimo.Game.Menus;
using Brimo.Game.Progress;
using Brimo.Game.Scoring;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Rendering;
using Brimo.Game.Services;
using Brimo.Runtime.Services;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;
using Brimo.Runtime.UI;

namespace Brimo.Game.Tests.Menus;

/// <summary>The shipped menu over a prepared save: what its level selection shows, and the ways back to it from a level.</summary>
public sealed class MenuContentTests : IDisposable
{
    /// <summary>Levels 1 to 4 won (3 stars, 1 star, 2 stars, perfect), level 5 next, level 6 locked.</summary>
    public const string PreparedSave =
        """{"totalScore":84,"totalStars":9,"completedLevelsCount":4,"noAdsLevelsCount":1,"bubblesLevelsCount":1,"allStarsLevelsCount":2,"perfectLevelsCount":1,"levelUnlocked":5,"winOrLossCount":1,"levelsData":[{"level":1,"score":17,"stars":3,"finishedLevelState":1},{"level":2,"score":9,"stars":1,"finishedLevelState":1},{"level":3,"score":28,"stars":2,"finishedLevelState":1},{"level":4,"score":30,"stars":3,"finishedLevelState":4}],"isAudioOn":true,"isSoundtrackOn":true}""";

    /// <summary>
    /// Each test has its own instance and so its own folder; saves written by one test are not read
    /// by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brimo-menu-").FullName;
    private readonly SimulatedClock _clock = new();
    private Engine? _engine;
    private HeadlessHost? _host;

    /// <summary>
    /// A null save leaves the folder without a save file; any other text is written as it stands,
    /// which lets a test supply a damaged one.
    /// </summary>
    private Engine Start(int scene, string? save = PreparedSave, bool dev = false)
    {
        GameSingletons.Reset();
        // The file has to be in place before the engine and the game are set up, so that the
        // progress loads from it.
        if (save != null) File.WriteAllText(Path.Combine(_dir, SaveGameHandler.FileName), save);
        _engine = new Engine(CheckedContent.Options(_clock, dataFolder: _dir, developerMode: dev));
        GameSetup.Install(_engine, ContentLibrary.FindContentRoot()!);
        _host = new HeadlessHost(_engine, _clock);
        // Progress is brought up for the scene before the scene itself loads. A test that starts
        // in scene 3 then finds level 3 as the current level without passing through the menu.
        _engine.GetSystem<ProgressStarter>()!.BringUp(scene);
        _engine.Scenes.LoadSceneNow(scene);
        _host.RunFrames(2);
        return _engine;
    }

    /// <summary>
    /// Looked up anew at each use, because a change of scene replaces the canvas. It exists only
    /// while the menu scene is active.
    /// </summary>
    private SceneObject Canvas => _engine!.Scenes.Active.FindRoot("Menu Canvas")!;

    /// <summary>
    /// Gives up after 600 frames without failing, so callers still have to check the scene or
    /// something in it. The two frames at the end let the new scene's objects start and draw up
    /// their state.
    /// </summary>
    private void RunUntilScene(int index)
    {
        for (int i = 0; i < 600 && _engine!.Scenes.Active.Index != index; i++) _host!.RunFrames(1);
        _host!.RunFrames(2);
    }

    public void Dispose()
    {
        // The engine goes first, so that it is finished with the folder before the folder is
        // deleted. It is null when a test failed before Start had built it.
        _engine?.Dispose();
        GameSingletons.Reset();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void The_level_selection_shows_what_is_done_what_is_next_and_what_is_locked()
    {
        Start(0);
        MenuManager.sInstance!.DirectLevelSelection();
        _host!.RunFrames(1);
        var slots = Canvas.Find("LevelSelectionPanel")!.GetComponent<LevelSelector>()!.slot;
        Assert.Equal(6, slots.Count);
        string Shows(LevelSlot s) =>
            (s.IsLocked ? "locked" : "open") + " " + string.Concat(s.starIcons.Select((img, k) => img.SceneObject.ActiveSelf ? k + "*" : ""))
            + (s.perfectIcon!.SceneObject.ActiveSelf ? "perfect" : "") + (s.scoreText!.SceneObject.ActiveSelf ? " " + s.scoreText.Text : "");
        // The digit is the position of the star picture shown, so level 5, open but not played,
        // reads "0*" and has no score. The perfect level 4 shows its own picture instead of stars.
        // "locked " keeps its trailing space because the helper adds one after the state in every
        // case.
        Assert.Equal(["open 3* 17", "open 1* 9", "open 2* 28", "open perfect 30", "open 0*", "locked "], slots.Select(Shows));
        Assert.Equal(["First Flight", "Bubble Time", "Mind the Spikes", "Hungry Plant", "Windy Hall", "Button Rooms"], slots.Select(s => s.levelText!.Text));
        // More levels than slots: the page buttons are there. The developer panel only comes with --dev.
        Assert.Equal(LevelWalkTests.LevelCount > slots.Count, Canvas.Find("LevelSelectionPanel/PageNext")!.ActiveSelf);
        Assert.False(Canvas.Find("LevelSelectionPanel/DevPanel")!.ActiveSelf);
        // The save's levels add up to these totals: 3 + 1 + 2 + 3 stars are 9, and 17 + 9 + 28 +
        // 30 points are 84. A perfect level counts as three stars of the possible total.
        Assert.Equal($"9 of {3 * LevelWalkTests.LevelCount} stars, 84 points", Canvas.Find("LevelSelectionPanel/Totals")!.GetComponent<UIText>()!.Text);
    }

    /// <summary>
    /// At every window shape the level selection's parts lie inside the window and apart: no slot
    /// under the heading, the totals, an arrow or the bottom row; the menu's banner steps aside
    /// while it is up and its shade covers the service buttons, which a click no longer reaches.
    /// </summary>
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(900, 700)]
    [InlineData(1280, 720)]
    [InlineData(1440, 900)]
    [InlineData(2560, 1080)]
    public void The_level_selection_keeps_its_parts_apart_and_inside_the_window(int w, int h)
    {
        Start(0);
        _engine!.GetSystem<RenderSystem>()!.SetScreenSize(w, h);
        var ads = (HouseAds)_engine.GetSystem<ServiceSystem>()!.Ads;
        // The banner needs time to come up, and it must be up first; otherwise finding it gone
        // later would prove nothing.
        _host!.RunSeconds(2);
        Assert.True(ads.BannerShown);
        MenuManager.sInstance!.DirectLevelSelection();
        _host.RunFrames(2);
        Assert.False(ads.BannerShown);

        var panel = Canvas.Find("LevelSelectionPanel")!;
        ScreenRect Box(string path) => panel.Find(path)!.GetComponent<UIRect>()!.ScreenRect;
        var slots = panel.GetComponent<LevelSelector>()!.slot.Select(s => s.GetComponent<UIRect>()!.ScreenRect).ToList();
        var others = new[] { "Heading", "Totals", "PageBack", "PageNext", "PageText", "Back" }.Select(p => (p, Box(p))).ToList();
        // A part may touch the window's edge but not cross it. The messages carry the window size,
        // the part and its box, since one failing shape is hard to picture from a bare false.
        foreach (var (name, box) in others.Concat(slots.Select((b, i) => ($"slot {i + 1}", b))))
            Assert.True(box.X >= 0 && box.Y >= 0 && box.X + box.Width <= w && box.Y + box.Height <= h, $"{w}x{h}: {name} ({box.X:F0}, {box.Y:F0}, {box.Width:F0}x{box.Height:F0}) reaches out of the window");
        // Slots are checked against the other parts only, not against one another.
        for (int i = 0; i < slots.Count; i++)
        foreach (var (name, box) in others)
            Assert.False(Overlaps(slots[i], box), $"{w}x{h}: slot {i + 1} ({slots[i].X:F0}, {slots[i].Y:F0}, {slots[i].Width:F0}x{slots[i].Height:F0}) covers the {name} ({box.X:F0}, {box.Y:F0}, {box.Width:F0}x{box.Height:F0})");

        var ui = _engine.GetSystem<UISystem>()!;
        foreach (var button in new[] { "Achievements Button", "Leaderboard Button" })
        {
            var services = _engine.Scenes.Active.FindRoot("Menu Services")!.Find(button)!;
            // The centre of the service button may hit the shade or nothing at all; it only must
            // not hit the button itself.
            Assert.NotEqual(services.GetComponent<UIButton>(), ui.SelectableAt(services.GetComponent<UIRect>()!.ScreenRect.Center));
        }
        MenuManager.sInstance.CloseLevelSelection();
        _host.RunFrames(2);
        Assert.True(ads.BannerShown);
    }

    [Fact]
    public void The_banner_steps_aside_for_the_options_and_their_controls_panel_and_comes_back_after()
    {
        Start(0);
        var ads = (HouseAds)_engine!.GetSystem<ServiceSystem>()!.Ads;
        // As above, the banner has to be showing before the options can push it aside.
        _host!.RunSeconds(2);
        var options = Game.Options.OptionsScreen.Show(_engine)!;
        _host.RunFrames(2);
        Assert.False(ads.BannerShown);
        // The controls panel opens over the options, so the banner must stay away through the
        // change from one to the other.
        options.ControlsButton!.PerformClick();
        _host.RunFrames(2);
        Assert.True(options.ControlsOpen);
        Assert.False(ads.BannerShown);
        // Back on the controls panel comes back to the options, and closing those uncovers the title.
        _engine.Scenes.Active.FindAll<ControlsPanel>(true).Single().backButton!.PerformClick();
        _host.RunFrames(2);
        Assert.True(options.IsOpen);
        Assert.False(ads.BannerShown);
        options.Close();
        _host.RunFrames(2);
        Assert.True(ads.BannerShown);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: one from 0 to
    /// 100 and one starting at 100 give 100 &lt; 100, which is false.
    /// </summary>
    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void With_developer_tools_the_panel_unlocks_every_level_and_clears_the_save()
    {
        Start(0, dev: true);
        MenuManager.sInstance!.DirectLevelSelection();
        _host!.RunFrames(1);
        var panel = Canvas.Find("LevelSelectionPanel")!;
        var slots = panel.GetComponent<LevelSelector>()!.slot;
        Assert.True(panel.Find("DevPanel")!.ActiveSelf);
        // The save unlocks up to level 5, so the sixth slot is the one the button has to change.
        Assert.True(slots[5].IsLocked);
        panel.Find("DevPanel/UnlockAll")!.GetComponent<UIButton>()!.PerformClick();
        // No frame runs between the click and this check, so the click itself has to refresh the
        // slots.
        Assert.False(slots[5].IsLocked);
        // A setting outside the save file shows that clearing reaches the stored settings as well.
        _engine!.StoredSettings.SetFloat("Other", 1);
        panel.Find("DevPanel/ClearSave")!.GetComponent<UIButton>()!.PerformClick();
        Assert.Equal(Progress.SaveStoreTests.NewSave, File.ReadAllText(Path.Combine(_dir, SaveGameHandler.FileName)));
        Assert.False(_engine.StoredSettings.HasKey("Other"));
        // After clearing, only level 1 is open, and the slots on screen show it at once.
        Assert.Equal([false, true, true, true, true, true], slots.Select(s => s.IsLocked));
    }

    [Fact]
    public void Back_to_the_menu_from_a_level_opens_on_the_level_selection()
    {
        // The menu is scene 0 and the levels follow it, so scene 3 is level 3.
        Start(3);
        Assert.Equal("Mind the Spikes", PlayerSettings.sInstance!.GetCurrentLevel()!.title);
        // The HUD names the level by its title, not its scene.
        Assert.Equal("Mind the Spikes", InterfaceManager.sInstance!.currentLevel!._text!.Text);
        InterfaceManager.sInstance!.QuitToMenu();
        RunUntilScene(0);
        Assert.True(Canvas.Find("LevelSelectionPanel")!.ActiveSelf);
        Assert.False(Canvas.Find("CompletionPanel")!.ActiveSelf);
        // The menu scene's own progress object gave way to the one that came from the level.
        Assert.Single(_engine!.Scenes.Kept.Roots, r => r.GetComponent<PlayerSettings>() != null);
    }

    [Fact]
    public void Next_after_the_last_level_shows_the_totals_then_the_level_selection()
    {
        // With the menu as scene 0, the level count is also the scene index of the last level.
        Start(LevelWalkTests.LevelCount);
        InterfaceManager.sInstance!.NextLevel();
        RunUntilScene(0);
        var completion = Canvas.Find("CompletionPanel")!;
        Assert.True(completion.ActiveSelf);
        // Leaving the level through NextLevel wins nothing, so the totals are still those of the
        // prepared save.
        Assert.Equal($"9 / {3 * LevelWalkTests.LevelCount}", completion.Find("Card/Stars/Text")!.GetComponent<UIText>()!.Text);
        Assert.Equal("Total 84", completion.Find("Card/Score")!.GetComponent<UIText>()!.Text);
        // The totals close by themselves; the extra tenth of a second steps past the moment they
        // do.
        _host!.RunSeconds(MenuManager.CompletionSeconds + 0.1);
        Assert.False(completion.ActiveSelf);
        Assert.True(Canvas.Find("LevelSelectionPanel")!.ActiveSelf);
    }

    [Fact]
    public void The_completion_screen_rains_confetti_and_the_pair_hops_on_it()
    {
        Start(LevelWalkTests.LevelCount);
        InterfaceManager.sInstance!.NextLevel();
        RunUntilScene(0);
        var completion = Canvas.Find("CompletionPanel")!;
        var panel = completion.GetComponent<CompletionPanel>()!;
        var pieces = completion.Find("Confetti")!.Children;
        Assert.Equal(panel.confettiCount, pieces.Count);
        // The heights are copied into an array now. Left as a lazy query they would be read only
        // after the frames had run, and would then equal the later ones.
        var before = pieces.Select(p => p.GetComponent<UIRect>()!.AnchorMin.Y).ToArray();
        var vertical = completion.Find("Pair/Vertical")!;
        // Over one beat the orange character rests a while and hops once (the canvas counts y downwards).
        float rest = float.MinValue, highest = float.MaxValue;
        // One beat at 60 frames a second and one frame more; a beat of 0.5 s would run 31 frames.
        for (int f = 0; f < (int)(panel.hopSeconds * 60) + 1; f++)
        {
            _host!.RunFrames(1);
            // With Y counted downwards the resting place is the largest value seen and the top of
            // the hop the smallest.
            rest = MathF.Max(rest, vertical.LocalPosition.Y);
            highest = MathF.Min(highest, vertical.LocalPosition.Y);
        }
        // Every piece fell, none left the screen's width.
        Assert.All(pieces.Zip(before), p => Assert.True(p.First.GetComponent<UIRect>()!.AnchorMin.Y > p.Second));
        Assert.All(pieces, p => Assert.InRange(p.GetComponent<UIRect>()!.AnchorMin.X, 0f, 1f));
        // The frames may fall on either side of the very top of the hop, so a tenth of the height
        // may be missing; above it only rounding is allowed.
        Assert.InRange(rest - highest, 0.9f * panel.hopHeight, panel.hopHeight + 0.01f);

        // Shown again, it reuses its pieces.
        MenuManager.sInstance!.CloseAllLevelsComplete();
        MenuManager.sInstance.ShowAllLevelsComplete();
        _host!.RunFrames(2);
        Assert.Equal(panel.confettiCount, completion.Find("Confetti")!.Children.Count);
    }

    [Fact]
    public void Next_level_walks_the_menu_order_and_sets_the_current_level()
    {
        // Scene 2 is level 2, at position 1 in the menu's order. The next one is scene 3, whose
        // position counts from 0 and is therefore 2 while its level number is 3.
        Start(2);
        InterfaceManager.sInstance!.NextLevel();
        RunUntilScene(3);
        Assert.Equal(3, _engine!.Scenes.Active.Index);
        Assert.Equal(2, PlayerSettings.sInstance!.CurrentIndex);
        Assert.Equal(3, PlayerSettings.sInstance.GetCurrentLevel()!.index);
    }

    [Fact]
    public void A_damaged_save_is_told_in_one_line_on_the_menu()
    {
        // The text breaks off after the first key, so it cannot be read as JSON.
        Start(0, save: "{\"totalScore\":");
        var notice = Canvas.Find("Notice")!;
        Assert.True(notice.ActiveSelf);
        Assert.Contains("new save", notice.GetComponent<UIText>()!.Text);
        // The notice takes itself down after its set time, without a click.
        _host!.RunSeconds(MenuManager.NoticeSeconds + 0.1);
        Assert.False(notice.ActiveSelf);
    }

    [Fact]
    public void The_title_plays_the_first_level_not_yet_won_behind_the_loading_screen()
    {
        Start(0);
        MenuManager.sInstance!.PlayNext();
        // Checked before any frame runs: the loading screen has to go up within the call, ahead of
        // the load it covers.
        Assert.True(Canvas.Find("LoadingScreen")!.ActiveSelf);
        Assert.True(Canvas.Find("LoadingScreen")!.GetComponent<Runtime.Animation.Animator>()!.GetBool(MenuManager.LoadingParameter));
        // The prepared save has levels 1 to 4 won, so the first one left to win is level 5, in
        // scene 5.
        RunUntilScene(5);
        Assert.Equal(5, _engine!.Scenes.Active.Index);
    }
}
