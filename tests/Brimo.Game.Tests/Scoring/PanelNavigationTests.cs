/*
 * Opens one of the level's three panels, plays a list of key or gamepad steps and compares where
 * the game ends up. Open brings up the panel, Do presses the steps one after another, and Outcome
 * reduces the result to a word: a scene name, or restarted, paused or playing while the level is
 * still the active scene. The last test covers the wait before the game-over panel opens.
 */
using Brimo.Game.Level;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Input;

namespace Brimo.Game.Tests.Scoring;

/// <summary>The level's panels driven by keys alone and by a gamepad, as a player without a mouse plays them.</summary>
public class PanelNavigationTests
{
    private static void Open(ScoringRig rig, string panel)
    {
        rig.Frames(2);
        switch (panel)
        {
            case "win":
                rig.Hud.EnableWinScreen(0, 10, 5, 0, 1f);
                break;
            case "gameover":
                rig.Hud.EnableGameOverScreen(LossCause.Spiked);
                // The panel opens only when the delay has run out; the extra 0.1 s puts the wait
                // clearly past it.
                rig.Seconds(rig.Hud.gameOverDelay + 0.1);
                break;
            case "pause":
                rig.Tap(Key.Escape);
                Assert.True(rig.Find("PausePanel").ActiveSelf);
                break;
        }
        rig.Frames(1);
    }

    /// <summary>Steps like "Enter", "N" (keys) or "pad:FaceDown" (the first gamepad).</summary>
    private static void Do(ScoringRig rig, string steps)
    {
        foreach (var step in steps.Split(' '))
        {
            if (step.StartsWith("pad:"))
            {
                ref var pad = ref rig.Input.Next.Gamepad(0);
                pad.Connected = true;
                var b = Enum.Parse<GamepadButton>(step[4..]);
                pad.SetButton(b, true);
                rig.Frames(1);
                // The release gets a frame of its own, so a repeated button, as in DPadDown twice,
                // counts as two presses.
                rig.Input.Next.Gamepad(0).SetButton(b, false);
                rig.Frames(1);
            }
            else rig.Tap(Enum.Parse<Key>(step));
        }
        rig.Frames(2);
    }

    private static string Outcome(ScoringRig rig)
    {
        // A restart leaves the scene name unchanged, so the log tells it apart: the first load
        // writes one such line, a restart a second.
        var loads = rig.Engine.Log.Messages(LogLevel.Info).Count(m => m.StartsWith("scene ", StringComparison.Ordinal) && m.EndsWith(" loaded", StringComparison.Ordinal));
        var scene = rig.Engine.Scenes.Active.Name;
        if (scene == "TestLevel") return loads > 1 ? "restarted" : rig.Find("PausePanel").ActiveSelf ? "paused" : "playing";
        return scene;
    }

    /// <summary>
    /// Enter and FaceDown press the focused button, and directions move the focus first: on the
    /// pause panel one Down reaches restart and two reach the menu. Escape and FaceRight go to the
    /// menu from an end panel but resume from the pause panel.
    /// </summary>
    [Theory]
    [InlineData("win", "Enter", "After0")] // Next is focused when the panel opens
    [InlineData("win", "N", "After0")]
    [InlineData("win", "R", "restarted")]
    [InlineData("win", "M", "Menu")]
    [InlineData("win", "Escape", "Menu")]
    [InlineData("win", "Left Space", "restarted")]
    [InlineData("win", "Right Right Enter", "Menu")]
    [InlineData("win", "pad:FaceDown", "After0")]
    [InlineData("win", "pad:DPadLeft pad:FaceDown", "restarted")]
    [InlineData("win", "pad:FaceRight", "Menu")]
    [InlineData("gameover", "Enter", "restarted")]
    [InlineData("gameover", "R", "restarted")]
    [InlineData("gameover", "Down Enter", "Menu")]
    [InlineData("gameover", "Escape", "Menu")]
    [InlineData("gameover", "pad:DPadDown pad:FaceDown", "Menu")]
    [InlineData("gameover", "pad:FaceRight", "Menu")]
    [InlineData("pause", "Enter", "playing")] // Resume is focused
    [InlineData("pause", "Escape", "playing")]
    [InlineData("pause", "pad:FaceRight", "playing")]
    [InlineData("pause", "Down Enter", "restarted")]
    [InlineData("pause", "M", "Menu")]
    [InlineData("pause", "pad:DPadDown pad:DPadDown pad:FaceDown", "Menu")]
    public void Every_panel_works_from_the_keyboard_and_the_gamepad(string panel, string steps, string expected)
    {
        // One level follows this one, so Next leads to After0 instead of the menu.
        using var rig = new ScoringRig(levelsAfter: 1);
        Open(rig, panel);
        Do(rig, steps);
        Assert.Equal(expected, Outcome(rig));
    }

    [Fact]
    public void The_game_over_panel_waits_for_the_death_effect_and_keys_before_it_do_nothing()
    {
        using var rig = new ScoringRig(levelsAfter: 1);
        rig.Frames(2);
        rig.Hud.EnableGameOverScreen(LossCause.Bitten);
        rig.Tap(Key.R); // the panel is not up yet
        Assert.Equal("playing", Outcome(rig));
        Assert.False(rig.Find("GameOverPanel").ActiveSelf);
        // The tap's frames already counted towards the delay, so waiting the full delay on top
        // passes its end.
        rig.Seconds(rig.Hud.gameOverDelay);
        Assert.True(rig.Find("GameOverPanel").ActiveSelf);
        Assert.Equal("Bitten", rig.Text("GameOverPanel/Card/Cause"));
    }
}
