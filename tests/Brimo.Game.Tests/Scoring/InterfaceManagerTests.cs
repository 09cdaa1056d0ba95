/*
 * Drives the level's interface through a scoring rig and checks what the player would see: panels,
 * popups, the banner, pausing and scene changes. Apart from the clock-text test, each test builds
 * its own rig and runs one frame before it touches the HUD. It then calls the HUD or feeds input,
 * advances frames or seconds, and reads scene objects by their path. Scene loads take effect in a
 * later frame, so a frame is run before they are checked.
 */
using Brimo.Game.Level;
using Brimo.Game.Scoring;
using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Tests.Scoring;

public class InterfaceManagerTests
{
    /// <summary>
    /// Reads the pictures in path order, Star1 first, so index 2 is the star that only a three-star
    /// win lights. A star without its image component throws here and fails the test.
    /// </summary>
    private static string[] StarPictures(ScoringRig rig)
    {
        var names = new string[3];
        for (int i = 0; i < 3; i++) names[i] = rig.Find($"WinPanel/Card/Stars/Star{i + 1}").GetComponent<UIImage>()!.Picture;
        return names;
    }

    [Fact]
    public void The_win_panel_lights_only_this_run_stars_after_an_earlier_three_star_win()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        Assert.False(rig.Find("WinPanel").ActiveSelf);
        // 100 percent falls in the default bracket with multiplier 1.0, so the score is the plain
        // sum of 60, above the default 50 for three stars.
        rig.Score.HandleMultiplier(100);
        rig.Score.HandleScore(); // 1.0 × 60, no second used
        Assert.Equal(60, rig.Score.CurrentTotalScore);
        rig.Hud.EnableWinScreen(0, 60, 60, 0, 1.0f);
        Assert.Equal([ScoringPictures.StarOn, ScoringPictures.StarOn, ScoringPictures.StarOn], StarPictures(rig));

        rig.Config.scoreFor3Stars = 61; // the same score is now worth two
        // The star count is no argument: 60 is under the new 61 but at least 20, so it must come
        // out as two. The third star was lit by the first call and has to be switched off again.
        // The other numbers need not add up; they are checked only as printed.
        rig.Hud.EnableWinScreen(3, 60, 12, 5, 1.1f);
        Assert.Equal([ScoringPictures.StarOn, ScoringPictures.StarOn, ScoringPictures.StarOff], StarPictures(rig));
        Assert.Equal("+3", rig.Text("WinPanel/Card/Bubbles/Value"));
        Assert.Equal("+5", rig.Text("WinPanel/Card/Bonus/Value"));
        Assert.Equal("+12", rig.Text("WinPanel/Card/Time/Value"));
        Assert.Equal("x1.1", rig.Text("WinPanel/Card/Multiplier/Value"));
        Assert.Equal("Total 60", rig.Text("WinPanel/Card/Total"));
        Assert.Equal(LevelEnding.Won, rig.Hud.Ending);
    }

    [Fact]
    public void An_end_screen_hides_the_play_screen_and_the_arrows()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        PublishArrows(rig);
        rig.Hud.EnableGameOverScreen(LossCause.Spiked);
        // The play screen goes at once; the panel waits until the death effect has played.
        Assert.False(rig.Find("GameOverPanel").ActiveSelf);
        Assert.False(rig.Find("Interface/Time").ActiveSelf);
        Assert.False(rig.Find("Interface/OnScreenControls").ActiveSelf);
        Assert.Equal(LevelEnding.Lost, rig.Hud.Ending);
        rig.Seconds(rig.Hud.gameOverDelay * 0.5f);
        Assert.False(rig.Find("GameOverPanel").ActiveSelf);
        // Together the two waits make the delay plus 0.05 s, so the panel must open after half the
        // delay and no later than just past its end.
        rig.Seconds(rig.Hud.gameOverDelay * 0.5f + 0.05f);
        Assert.True(rig.Find("GameOverPanel").ActiveSelf);
        Assert.Equal("Spiked", rig.Find("GameOverPanel/Card/Cause").GetComponent<UIText>()!.Text);
    }

    // The arrows' controller publishes itself; a stand-in of it may not, so the test makes sure.
    private static void PublishArrows(ScoringRig rig)
    {
        if (!OnScreenController.sInstance.IsAlive())
            OnScreenController.sInstance = rig.Find("Interface/OnScreenControls").GetComponent<OnScreenController>();
    }

    [Fact]
    public void Time_popups_add_up_until_their_animation_has_played_out()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        rig.Hud.PlusTimePopup(3);
        // Ten frames on, the first popup's animation still runs, so 3 + 3 shows as 6. After two
        // seconds it has ended and hidden the text, and the sum starts again at 3. A minus popup
        // hides a running plus popup.
        rig.Frames(10);
        rig.Hud.PlusTimePopup(3);
        Assert.Equal(" + 6", rig.Text("Interface/TimePopup/Plus"));
        Assert.True(rig.Find("Interface/TimePopup/Plus").ActiveSelf);
        Assert.False(rig.Find("Interface/TimePopup/Minus").ActiveSelf);
        rig.Seconds(2);
        Assert.False(rig.Find("Interface/TimePopup/Plus").ActiveSelf);
        rig.Hud.PlusTimePopup(3);
        Assert.Equal(" + 3", rig.Text("Interface/TimePopup/Plus"));
        rig.Hud.MinusTimePopup(1);
        Assert.Equal(" - 1", rig.Text("Interface/TimePopup/Minus"));
        Assert.False(rig.Find("Interface/TimePopup/Plus").ActiveSelf);
    }

    [Fact]
    public void The_level_name_goes_after_one_point_eight_five_seconds_of_game_time_and_stays_while_paused()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        rig.Hud.PrintLevel();
        var banner = rig.Find("Interface/LevelName");
        Assert.True(banner.ActiveSelf);
        Assert.Equal("TestLevel", rig.Text("Interface/LevelName/Text"));
        rig.Seconds(1);
        rig.Engine.Time.TimeScale = 0;
        rig.Seconds(5);
        Assert.True(banner.ActiveSelf);
        rig.Engine.Time.TimeScale = 1;
        // 1 + 0.828125 s is still under 1.85, and the next 0.03125 s reach 1.859375. The five
        // seconds at time scale 0 must not count, or the banner would already be gone.
        rig.Seconds(0.828125); // 1.828 s of game time shown
        Assert.True(banner.ActiveSelf);
        rig.Seconds(0.03125);
        Assert.False(banner.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Next_level_loads_the_next_scene_or_after_the_last_one_the_menu(int scenesAfter, bool next)
    {
        // A bare scene without the progress controller; the walk with it is in the menu tests.
        using var rig = new ScoringRig(levelsAfter: scenesAfter);
        rig.Frames(1);
        rig.Engine.Time.TimeScale = 0; // left by a pause
        // The load happens in the next frame, which must work although the time scale is 0; both
        // ways out have to set it back to 1.
        rig.Hud.NextLevel();
        rig.Frames(1);
        Assert.Equal(next ? rig.LevelIndex + 1 : 0, rig.Engine.Scenes.Active.Index);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    [Fact]
    public void Restart_reloads_the_level_and_quitting_loads_the_menu()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        // Kept from before the restart, since the rig's property gives the new level's object
        // afterwards. The unchanged scene index alone would not prove a reload.
        var firstLevel = rig.LevelObject;
        rig.Hud.Restart();
        rig.Frames(1);
        Assert.Equal(rig.LevelIndex, rig.Engine.Scenes.Active.Index);
        Assert.False(firstLevel.IsLive);
        Assert.True(rig.LevelObject.IsLive);
        rig.Hud.QuitToMenu();
        rig.Frames(1);
        Assert.Equal(0, rig.Engine.Scenes.Active.Index);
    }

    [Fact]
    public void Escape_P_and_Start_pause_and_resume_like_the_toggle_and_show_the_pause_panel()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        var toggle = rig.Find("Interface/PauseToggle").GetComponent<UIToggle>()!;
        var panel = rig.Find("PausePanel");
        rig.Tap(Key.Escape);
        Assert.True(toggle.IsOn);
        Assert.True(panel.ActiveSelf);
        rig.Tap(Key.P);
        Assert.False(toggle.IsOn);
        Assert.False(panel.ActiveSelf);
        // A ref into the next input state, so the writes below are what the coming frames read.
        // Index 1 is the second gamepad: Start must work from there too.
        ref var pad = ref rig.Input.Next.Gamepad(1);
        pad.Connected = true;
        pad.SetButton(GamepadButton.Start, true);
        rig.Frames(1);
        Assert.True(panel.ActiveSelf);
        pad.SetButton(GamepadButton.Start, false);
        rig.Frames(1);
        toggle.IsOn = false; // the toggle itself resumes
        Assert.False(panel.ActiveSelf);

        rig.Hud.EnableGameOverScreen();
        rig.Tap(Key.Escape); // an end screen is up: the keys do nothing
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_getting_it_back_does_not_resume()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        rig.Engine.WindowFocused = false;
        rig.Frames(1);
        Assert.True(rig.Find("PausePanel").ActiveSelf);
        rig.Engine.WindowFocused = true;
        rig.Frames(3);
        Assert.True(rig.Find("PausePanel").ActiveSelf);
        Assert.True(rig.Find("Interface/PauseToggle").GetComponent<UIToggle>()!.IsOn);
    }

    [Fact]
    public void A_replay_plays_on_without_the_window_focus_and_pausing_comes_back_after_it()
    {
        using var rig = new ScoringRig();
        var replay = new ReplayFile(0, rig.Engine.Scenes.Active.Name, 1, ReplayFile.GameFrame);
        // Ten frames with no key held. The one plus five frames below stay inside the replay,
        // where the lost focus must not pause; the ten after them pass its end with the focus
        // still gone, so the pause comes then.
        for (int i = 0; i < 10; i++) replay.Append(new RawInputState { ScreenSize = new System.Numerics.Vector2(1280, 720) });
        var input = rig.Engine.GetSystem<InputSystem>()!;
        input.Device = new ReplayInputDevice(replay);
        rig.Frames(1);
        rig.Engine.WindowFocused = false;
        rig.Frames(5);
        Assert.False(rig.Find("PausePanel").ActiveSelf);
        rig.Frames(10); // past its last frame live input is back, and so is the player's option
        Assert.True(rig.Find("PausePanel").ActiveSelf);
    }

    [Fact]
    public void The_debug_key_flips_each_hideable_part()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        var time = rig.Find("Interface/Time");
        var pause = rig.Find("Interface/PauseToggle");
        // The parts start in different states, so the test tells flipping each one from switching
        // them all to the same state.
        pause.SetActive(false);
        rig.Tap(Key.NumLock);
        Assert.False(time.ActiveSelf);
        Assert.True(pause.ActiveSelf);
        rig.Tap(Key.RightBracket);
        Assert.True(time.ActiveSelf);
        Assert.False(pause.ActiveSelf);
    }

    [Fact]
    public void After_an_ad_that_asked_for_a_pause_the_level_stays_paused_with_its_panel()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        PublishArrows(rig);
        var interfaceObject = rig.Find("Interface");
        // PreAd hides the whole interface object and SpecialPause brings it back. The pause flag
        // is set before SpecialPause in both rounds; in the second, without a pause, the arrows
        // end up hidden.
        rig.Hud.PreAd(true);
        Assert.False(interfaceObject.ActiveSelf);
        rig.Hud.SetIsPaused(true); // what the flow controller reports back
        rig.Hud.SpecialPause(true);
        Assert.True(interfaceObject.ActiveSelf);
        Assert.True(rig.Find("PausePanel").ActiveSelf);
        Assert.True(rig.Find("Interface/OnScreenControls").ActiveSelf);

        rig.Hud.SetIsPaused(false);
        rig.Hud.PreAd(false);
        rig.Hud.SpecialPause(false);
        Assert.False(rig.Find("Interface/OnScreenControls").ActiveSelf);
    }

    [Fact]
    public void The_clock_text_shows_hours_minutes_and_seconds()
    {
        // Format is static, so no rig is needed. 3600 s carries into a full hour, and each part is
        // padded to two digits.
        Assert.Equal("00:01:05", TimerUI.Format(TimeSpan.FromSeconds(65)));
        Assert.Equal("01:00:00", TimerUI.Format(TimeSpan.FromSeconds(3600)));
    }
}
