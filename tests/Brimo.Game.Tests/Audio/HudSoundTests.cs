/*
 * Builds the HUD through a ScoringRig and counts plays on the SoundBox cues found by name under
 * its root. Each test attaches its CueEvents before the action it measures, because the counts
 * cover only what happens afterwards.
 */
using Brimo.Game.Audio;
using Brimo.Game.Tests.Scoring;

namespace Brimo.Game.Tests.Audio;

/// <summary>The HUD's own sounds, from its template: the win jingle and the buttons' click.</summary>
public sealed class HudSoundTests
{
    [Fact]
    public void The_win_jingle_sounds_when_the_win_panel_comes_up_and_not_when_the_hud_hides_it_at_the_start()
    {
        using var rig = new ScoringRig();
        var jingle = rig.HudRoot!.Find("Win Sound")!.GetComponent<SoundBox>()!;
        var plays = new CueEvents(jingle);
        // Thirty idle frames give the HUD time to hide its win panel, so a jingle set off by
        // hiding would already be counted here.
        rig.Frames(30);
        Assert.Equal(0, plays.Plays);

        rig.Hud.EnableWinScreen(2, 900, 7, 100, 1.3f);
        rig.Frames(2);
        Assert.Equal(1, plays.Plays);
    }

    [Fact]
    public void A_press_of_a_panel_button_clicks()
    {
        using var rig = new ScoringRig();
        var click = rig.HudRoot!.Find("Click Sound")!.GetComponent<SoundBox>()!;
        var plays = new CueEvents(click);
        rig.Frames(2);
        rig.Hud.EnableGameOverScreen();
        rig.Seconds(rig.Hud.gameOverDelay + 0.5); // the panel comes a moment after the run ended
        var buttons = new List<Brimo.Runtime.UI.UIButton>();
        rig.HudRoot.Find("GameOverPanel")!.GetComponentsInChildren(buttons);
        Assert.NotEmpty(buttons);
        // PerformClick stands for the player's press, and the click must have been counted by the
        // time it returns.
        buttons[0].PerformClick();
        Assert.Equal(1, plays.Plays);
    }
}
