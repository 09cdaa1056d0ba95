/*
 * Runs the options from end to end: the data, its file, the systems it is applied to, and the
 * screen that edits it. Most tests build an OptionsRig, which is the whole game without a window,
 * on a temporary folder, change options through the system or by key taps, run some frames and
 * look at the engine. A restart is a second rig on the same folder, built once the first is
 * disposed. The two parser tests need no engine and call OptionsFile directly.
 */
using Brimo.Game.Options;
using Brimo.Game.Scoring;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.UI;

namespace Brimo.Game.Tests.Options;

public sealed class OptionsTests : IDisposable
{
    /// <summary>
    /// A new folder for each test case, so no saved options leak between cases. The rigs are
    /// disposed inside the tests, before Dispose deletes the folder under them.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brimo-options-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string OptionsPath => Path.Combine(_dir, OptionsFile.FileName);

    /// <summary>
    /// Used both to change the live options and to build the expected ones. The values must be ones
    /// the reader accepts as they are, because the test compares what is read back with this same
    /// set.
    /// </summary>
    private static void ChangeEverything(OptionsData d)
    {
        d.masterVolume = 7;
        d.musicVolume = 3;
        d.effectsVolume = 0;
        d.fullscreen = true;
        d.vsync = false;
        d.frameCap = 144;
        d.uiScale = 150;
        d.screenShake = false;
        d.reducedEffects = true;
        d.hazardOutline = true;
        d.shapeCues = true;
        d.assist = true;
        d.gameSpeed = 50;
        d.unlimitedClock = true;
        d.pauseOnFocusLoss = false;
        d.ghost = false;
    }

    [Fact]
    public void Every_option_changed_is_kept_in_its_file_and_applied_again_after_a_restart()
    {
        // The block ends the first engine before the file is read, so what the second rig finds
        // can only have come from disk.
        using (var first = new OptionsRig(_dir))
        {
            first.Load("Menu");
            first.Options.Change(ChangeEverything);
        }
        var expected = new OptionsData();
        ChangeEverything(expected);
        Assert.Equal(OptionsFile.Write(expected), File.ReadAllText(OptionsPath));

        using var rig = new OptionsRig(_dir);
        Assert.True(rig.Options.Current.SameAs(expected));
        // The volumes sit under the two switches, which keep their 0 dB.
        var mixer = rig.Engine.RequireSystem<AudioSystem>().Mixer;
        // Volumes count in tenths and the master multiplies the group: 7 and 3 give 0.7 × 0.3 =
        // 0.21. The effects, at 0, are silent whatever the master is.
        Assert.Equal(0.7f * 0.3f, mixer.GroupGain("soundtrack"), 3);
        Assert.Equal(0f, mixer.GroupGain("effects"));
        Assert.True(mixer.GetFloat("masterVol", out var master) && master == 0);
        var display = rig.Engine.Display;
        Assert.Equal((true, false, 144), (display.Fullscreen, display.VSync, display.FrameCap));
        Assert.Equal(1.5f, rig.Engine.RequireSystem<UISystem>().UserScale);
        var render = rig.Engine.RequireSystem<RenderSystem>();
        Assert.Equal((OptionsSystem.ReducedParticleShare, true), (render.ParticleShare, render.HazardOutline));
        Assert.False(GameOptions.ScreenShake(rig.Engine));
        Assert.False(GameOptions.GhostEnabled(rig.Engine));

        // In a level: half speed, the clock standing still, the run assisted, the hazards and the characters' arrows marked.
        rig.Load("Level03");
        Assert.Equal(0.5f, rig.Engine.Time.SpeedFactor);
        Assert.True(GameOptions.IsAssisted(rig.Engine));
        // Six seconds of frames at a factor of 0.5 advance the game time by 3. The difference is
        // taken because loading the level has already run some frames.
        double game = rig.Engine.Time.GameSeconds;
        rig.Run(6);
        Assert.Equal(3, rig.Engine.Time.GameSeconds - game, 1);
        var timer = TimerHandler.sInstance!;
        // Game time has moved on by now, so a total of 0 shows that the unlimited clock holds only
        // the level's timer.
        Assert.Equal(0, timer.TotalTime);
        var sprites = rig.Engine.Scenes.Active.FindAll<SpriteDrawer>();
        // The outlined drawer sits on a child of the spike's object, hence the look at the parent.
        Assert.Contains(sprites, s => s.Outlined && s.SceneObject.Parent?.GetComponent<Brimo.Game.Elements.Spike>() != null);
        var marks = sprites.Where(s => s.SceneObject.Name == ShapeCues.MarkName).ToList();
        Assert.Equal(4, marks.Count(m => m.IsActiveAndEnabled));
        Assert.Equal(2, marks.Count(m => m.Picture == ShapeCues.Circle));

        // The menu plays at normal speed whatever the assist says.
        rig.Load("Menu");
        Assert.Equal(1f, rig.Engine.Time.SpeedFactor);
    }

    /// <summary>
    /// The cases fail at different depths: text that is no JSON, JSON that is no object, a value of
    /// the wrong type, a key given twice, and a number beyond the range of a double.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("""{"vsync": "yes"}""")]
    [InlineData("""{"ghost": true, "ghost": false}""")]
    [InlineData("""{"masterVolume": 1e400}""")]
    public void A_damaged_options_file_is_kept_aside_and_the_defaults_apply(string text)
    {
        File.WriteAllText(OptionsPath, text);
        using var rig = new OptionsRig(_dir);
        Assert.True(rig.Options.Current.SameAs(new OptionsData()));
        // The file has to leave its usual place and turn up under the ".bad-" name with its text
        // unchanged, so a player's hand-edited options can still be recovered.
        Assert.False(File.Exists(OptionsPath));
        var aside = Assert.Single(Directory.GetFiles(_dir, OptionsFile.FileName + ".bad-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Single(rig.Engine.Log.Messages(LogLevel.Warning), m => m.Contains(OptionsFile.FileName));
    }

    [Fact]
    public void Values_out_of_range_snap_to_what_the_screen_offers_and_unknown_keys_are_left_alone()
    {
        // Volumes are clamped, 40 to 10 and -3 to 0. A frame cap of 100 moves to 120, while the
        // scale and the speed rise to their lowest choices, 75 and 50. The unknown "later" key
        // does not make the parse fail.
        Assert.True(OptionsFile.TryParse("""{"masterVolume": 40, "musicVolume": -3, "frameCap": 100, "uiScale": 10, "gameSpeed": 5, "later": {"a": 1}}""", out var d, out _));
        Assert.Equal((10, 0, 120, 75, 50), (d.masterVolume, d.musicVolume, d.frameCap, d.uiScale, d.gameSpeed));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_window_s_focus_pauses_the_level_only_with_the_option_on(bool option, bool paused)
    {
        using var rig = new OptionsRig(_dir);
        rig.Options.Change(d => d.pauseOnFocusLoss = option);
        rig.Load("Level01");
        rig.Run(2);
        // Focus is a plain property of the engine, so a run without a window can lose it too; the
        // frames after it give the level time to react.
        rig.Engine.WindowFocused = false;
        rig.Run(0.5);
        Assert.Equal(paused, InterfaceManager.sInstance!.pausePanel!.ActiveSelf);
        Assert.Equal(paused ? 0f : 1f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_options_screen_opens_from_the_menu_and_works_by_keys_alone()
    {
        using (var rig = new OptionsRig(_dir))
        {
            rig.Load("Menu");
            rig.Tap(Key.O);
            var screen = OptionsScreen.For(rig.Engine)!;
            Assert.True(screen.IsOpen);
            var ui = rig.Engine.RequireSystem<UISystem>();
            // Opening the screen must already put the focus on the first row, or a player without
            // a pointer would have nowhere to start.
            Assert.Same(screen.ControlOf("Master volume"), ui.Focused);
            rig.Tap(Key.Down);
            Assert.Same(screen.ControlOf("Music volume"), ui.Focused);
            rig.Tap(Key.Left);
            rig.Tap(Key.Left);
            // One setting in three forms: 80 % on the row, 0.8 in the mixer and 8 in the saved
            // data checked after the restart.
            Assert.Equal("80 %", screen.ValueOf("Music volume"));
            Assert.Equal(0.8f, rig.Engine.RequireSystem<AudioSystem>().Mixer.GroupGain("soundtrack"), 3);
            // Down to a switch, across to the other column (left and right step a slider) and a switch pressed with Enter.
            rig.Tap(Key.Down);
            rig.Tap(Key.Down);
            Assert.Same(screen.ControlOf("Fullscreen"), ui.Focused);
            rig.Tap(Key.Right);
            Assert.Same(screen.ControlOf("Shape cues"), ui.Focused);
            rig.Tap(Key.Enter);
            Assert.Equal("On", screen.ValueOf("Shape cues"));
            rig.Tap(Key.Escape);
            Assert.False(screen.IsOpen);
            Assert.True(screen.HasControlsButton);
        }
        // No save step was called: changes made on the screen must have reached the file by
        // themselves.
        using var again = new OptionsRig(_dir);
        Assert.Equal((8, true), (again.Options.Current.musicVolume, again.Options.Current.shapeCues));
    }

    /// <summary>A scale the window cannot hold looks the same as a smaller one: the row says what is shown.</summary>
    [Theory]
    [InlineData(1280, 720, 100, "100 %")]
    [InlineData(1280, 720, 75, "75 %")]
    [InlineData(1280, 720, 150, "150 % (fits: 112 %)")]
    [InlineData(1280, 720, 200, "200 % (fits: 112 %)")]
    [InlineData(1024, 768, 125, "125 % (fits: 100 %)")]
    [InlineData(1280, 720, 0, "Auto (100 %)")]  // the monitor's own scale, which a headless run has as 1
    public void The_ui_scale_row_says_when_the_window_holds_the_scale_back(int w, int h, int scale, string shown)
    {
        using var rig = new OptionsRig(_dir);
        rig.Load("Menu");
        // The limit belongs to the window, so at 1280 by 720 both 150 and 200 fit only 112 %,
        // while the row still leads with the player's choice. The short run lets the screen lay
        // itself out for the new size.
        rig.Engine.RequireSystem<RenderSystem>().SetScreenSize(w, h);
        rig.Options.Change(d => d.uiScale = scale);
        var screen = OptionsScreen.Show(rig.Engine)!;
        rig.Run(0.1);
        Assert.Equal(shown, screen.ValueOf("UI scale"));
    }

    [Fact]
    public void The_controls_button_opens_the_controls_panel_and_its_back_comes_back_to_the_options()
    {
        using var rig = new OptionsRig(_dir);
        rig.Load("Menu");
        var screen = OptionsScreen.Show(rig.Engine)!;
        screen.ControlsButton!.PerformClick();
        rig.Run(0.1);
        Assert.False(screen.IsOpen);
        Assert.True(screen.ControlsOpen);
        // IsOpen speaks of the options panel alone, whereas IsOpenIn stays true while the controls
        // panel stands in for it.
        Assert.True(OptionsScreen.IsOpenIn(rig.Engine));
        var panel = Assert.Single(rig.Engine.Scenes.Active.FindAll<Brimo.Game.Menus.ControlsPanel>());
        panel.Back();
        rig.Run(0.1);
        Assert.True(screen.IsOpen);
        Assert.False(screen.ControlsOpen);
    }

    [Fact]
    public void The_pause_panel_opens_the_screen_and_escape_closes_it_leaving_the_level_paused()
    {
        using var rig = new OptionsRig(_dir);
        rig.Load("Level01");
        rig.Run(1.5);
        rig.Tap(Key.Escape);
        var ui = InterfaceManager.sInstance!;
        Assert.True(ui.pausePanel!.ActiveSelf);
        rig.Tap(Key.O);
        var screen = OptionsScreen.For(rig.Engine)!;
        Assert.True(screen.IsOpen);
        rig.Tap(Key.P); // the pause key leaves the level paused under the screen
        Assert.True(ui.pausePanel.ActiveSelf);
        // Escape also works the pause panel underneath. The open screen must take this tap for
        // itself, or the same press would resume the level.
        rig.Tap(Key.Escape);
        Assert.False(screen.IsOpen);
        Assert.True(ui.pausePanel.ActiveSelf);
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(true, "Assisted run")]
    [InlineData(false, "Level Complete!")]
    public void The_win_panel_says_when_the_run_was_assisted(bool assisted, string title)
    {
        using var rig = new OptionsRig(_dir);
        // The speed is 70 in both cases, so the second one shows that a lower speed stored with
        // the assist off does not make the run assisted.
        rig.Options.Change(d => (d.assist, d.gameSpeed) = (assisted, 70));
        rig.Load("Level01");
        rig.Run(1);
        // Winning directly spares flying the level; the half second after it lets the win panel
        // open.
        Brimo.Game.Level.GameManager.sInstance!.Win();
        rig.Run(0.5);
        var panel = InterfaceManager.sInstance!.winPanel!;
        Assert.Equal(title, panel.title!.Text);
        Assert.Equal(assisted, panel.total!.Text.EndsWith("(not counted)", StringComparison.Ordinal));
        Assert.Equal(assisted, File.Exists(Path.Combine(_dir, AssistedRuns.FileName)));
    }

    [Fact]
    public void A_run_that_had_the_assist_on_at_any_moment_stays_assisted_until_the_level_loads_again()
    {
        using var rig = new OptionsRig(_dir);
        rig.Load("Level01");
        Assert.False(GameOptions.IsAssisted(rig.Engine));
        // No frame runs between the two changes, so the mark must be set by the change itself and
        // not by a later look at the options. The unlimited clock is still stored as on, yet has
        // no effect once the assist is off.
        rig.Options.Change(d => (d.assist, d.unlimitedClock) = (true, true));
        rig.Options.Change(d => d.assist = false);
        Assert.True(GameOptions.IsAssisted(rig.Engine));
        Assert.False(GameOptions.UnlimitedClock(rig.Engine));
        rig.Load("Level01");
        Assert.False(GameOptions.IsAssisted(rig.Engine));
    }

    [Fact]
    public void Any_cut_or_any_value_swapped_for_another_kind_is_read_in_range_or_refused_and_never_throws()
    {
        var whole = OptionsFile.Write(new OptionsData());
        // Every proper prefix of a valid file, from the empty text to the one lacking just its
        // last character, as an interrupted write might leave it.
        var texts = Enumerable.Range(0, whole.Length).Select(n => whole[..n]).ToList();
        string[] tokens = ["null", "\"x\"", "1e999", "-1e9", "[]", "{}", "true", "0.5", "\"\\ud800\""];
        var lines = whole.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int colon = lines[i].IndexOf(':');
            if (colon < 0) continue;
            foreach (var t in tokens)
            {
                var copy = (string[])lines.Clone();
                // Only the value changes: the key, the colon and a trailing comma stay, so a line
                // like "vsync": true, becomes "vsync": null, and the rest of the file remains well
                // formed.
                copy[i] = lines[i][..(colon + 1)] + " " + t + (lines[i].EndsWith(',') ? "," : "");
                texts.Add(string.Join('\n', copy));
            }
        }
        foreach (var text in texts)
        {
            // Nothing is caught here, so an exception from the parser fails the test. A refusal
            // must give its reason.
            if (!OptionsFile.TryParse(text, out var d, out var why))
            {
                Assert.NotEmpty(why);
                continue;
            }
            // Accepted data must already be normalized: doing it once more on a copy may change
            // nothing. The text is passed as the message so that a failure shows which input
            // caused it.
            var again = d.Copy();
            again.Normalize();
            Assert.True(again.SameAs(d), text);
            Assert.InRange(d.masterVolume, 0, 10);
            Assert.InRange(d.gameSpeed, OptionsData.MinGameSpeed, OptionsData.MaxGameSpeed);
            Assert.Contains(d.frameCap, OptionsData.FrameCaps);
            Assert.Contains(d.uiScale, OptionsData.UiScales);
        }
    }
}

