/*
 * Drives the soundtrack controller frame by frame through a rig whose level scene holds it with
 * three silent looping cues of 4, 3 and 2 s. A test changes something by a time check, a pause, a
 * resume or a scene load, steps a frame, and then reads which cues sound and which one the
 * controller calls active. The controller is reached through a static instance that outlives scene
 * loads, so a rig clears the game's singletons when it is made and when it is disposed; tests must
 * dispose it.
 */
using Brimo.Game.Audio;

namespace Brimo.Game.Tests.Audio;

/// <summary>The soundtrack: music by the share of time used, pause and resume, scene loads.</summary>
public sealed class SoundTrackControllerTests
{
    /// <summary>
    /// The rows sit on both sides of each threshold: good below 50, medium from 50, critical from
    /// 90, and silence at 100.
    /// </summary>
    [Theory]
    [InlineData(0, "good")]
    [InlineData(49, "good")]
    [InlineData(50, "medium")]
    [InlineData(89, "medium")]
    [InlineData(90, "critical")]
    [InlineData(99, "critical")]
    [InlineData(100, "none")]
    public void The_share_of_time_used_picks_one_music_and_silences_the_others(float percent, string expected)
    {
        using var rig = new SoundtrackRig();
        rig.Load(1);
        // The level load alone starts the good-time music, so the "good" rows show that it is kept
        // and the others show a real switch.
        Assert.Equal("good", rig.Sounding());

        rig.Controller.CheckSound(percent);
        rig.Step();

        Assert.Equal(expected, rig.Sounding());
        var active = rig.Controller.activeMusic;
        // At 100 the active cue becomes null, unlike a pause, which silences the music but keeps
        // the cue.
        Assert.Equal(expected, active == null ? "none" : active == rig.Good ? "good" : active == rig.Medium ? "medium" : "critical");
    }

    [Fact]
    public void Asking_again_for_the_music_that_plays_neither_restarts_it_nor_starts_a_second_play()
    {
        using var rig = new SoundtrackRig();
        rig.Load(1);
        // Attached after the music has started, so that first play is not counted and any count
        // means a later one.
        var plays = new CueEvents(rig.Good);
        rig.Run(1);
        // 1 s into a 4 s clip: a restart in the next ten frames would put the position below this
        // value.
        float at = rig.Good.source!.time;
        for (int i = 0; i < 10; i++)
        {
            rig.Controller.CheckSound(10);
            rig.Step();
        }
        Assert.Equal(0, plays.Plays);
        Assert.True(rig.Good.source.time > at, "the good-time music went back to its start");
        // Through the loop's end and into its repeat: still one play at a time.
        rig.Run(4);
        rig.Controller.CheckSound(20);
        rig.Step();
        // The one play counted is the loop's own repeat after the 4 s clip ended.
        Assert.Equal(1, plays.Plays);
    }

    [Fact]
    public void Paused_music_ignores_the_timer_and_resumes_where_it_stopped()
    {
        using var rig = new SoundtrackRig();
        rig.Load(1);
        rig.Run(1.5);
        rig.Controller.PauseMusic();
        rig.Step();
        float heldAt = rig.Good.source!.time;
        Assert.Equal("none", rig.Sounding());

        // 95 would pick the critical music if the controller were not paused.
        rig.Controller.CheckSound(95);
        rig.Run(1);
        Assert.Equal("none", rig.Sounding());
        Assert.Same(rig.Good, rig.Controller.activeMusic);
        // The second run above did not move the position, so the cue is held and not playing on
        // unheard.
        Assert.Equal(heldAt, rig.Good.source.time, 3);

        rig.Controller.ResumeMusic();
        rig.Step();
        Assert.Equal("good", rig.Sounding());
        // The leeway covers the frame stepped after the resume; a restart would land near 0, far
        // below the roughly 1.5 s held.
        Assert.InRange(rig.Good.source.time, heldAt, heldAt + 0.11f);
        Assert.DoesNotContain(SoundTrackController.CantResumeMessage, rig.Infos);

        // With nothing paused a resume only logs its message, and the music that plays is left
        // alone.
        rig.Controller.ResumeMusic();
        Assert.Contains(SoundTrackController.CantResumeMessage, rig.Infos);
        Assert.Equal("good", rig.Sounding());
    }

    [Fact]
    public void Without_active_music_pause_and_resume_only_move_the_flag()
    {
        using var rig = new SoundtrackRig();
        rig.Load(1);
        // Full time clears the active music, which gives the case under test: pause and resume
        // with no cue to act on.
        rig.Controller.CheckSound(100);
        rig.Step();
        rig.Controller.PauseMusic();
        Assert.True(rig.Controller.isPaused);
        rig.Controller.ResumeMusic();
        Assert.False(rig.Controller.isPaused);
        rig.Step();
        Assert.Equal("none", rig.Sounding());
    }

    [Fact]
    public void A_level_load_after_a_game_over_in_medium_time_restarts_the_good_time_music_which_then_follows_the_timer()
    {
        using var rig = new SoundtrackRig();
        rig.Load(1);
        var controller = rig.Controller;
        rig.Controller.CheckSound(60);
        rig.Run(1);
        rig.Controller.PauseMusic();

        // The load finds the medium music active and paused, so the good-time cue has to start
        // afresh instead of being resumed.
        rig.Load(1);

        // The level data brings its own controller again, and the first one must stay in charge.
        Assert.Same(controller, SoundTrackController.sInstance);
        Assert.True(controller.IsLive);
        Assert.False(controller.isPaused);
        Assert.Equal("good", rig.Sounding());
        Assert.InRange(rig.Good.source!.time, 0f, 0.11f);
        rig.Controller.CheckSound(92);
        rig.Step();
        Assert.Equal("critical", rig.Sounding());
    }

    [Fact]
    public void A_level_load_after_a_game_over_in_good_time_continues_that_music_where_it_was_paused()
    {
        using var rig = new SoundtrackRig();
        rig.Load(1);
        rig.Run(2);
        rig.Controller.PauseMusic();
        float heldAt = rig.Good.source!.time;

        rig.Load(1);

        Assert.False(rig.Controller.isPaused);
        Assert.Equal("good", rig.Sounding());
        // Here the paused cue is already the good-time one, so the load resumes it at about 2 s;
        // compare the test above, where it starts near 0.
        Assert.InRange(rig.Good.source.time, heldAt, heldAt + 0.11f);
    }

    [Fact]
    public void The_menu_silences_all_music_and_the_next_level_brings_it_back()
    {
        using var rig = new SoundtrackRig();
        rig.Load(1);
        rig.Controller.CheckSound(70);
        rig.Run(1);
        rig.Controller.PauseMusic();

        rig.Load(0);
        rig.Run(1);
        Assert.Equal("none", rig.Sounding());
        // The menu silences the music but leaves the controller's state as it was, paused with
        // medium active; it is the next level load that returns to good.
        Assert.Same(rig.Medium, rig.Controller.activeMusic);
        Assert.True(rig.Controller.isPaused);

        rig.Load(1);
        Assert.Equal("good", rig.Sounding());
    }

    [Fact]
    public void The_kept_controller_outlives_the_loads_and_a_copy_from_the_new_scene_removes_itself()
    {
        using var rig = new SoundtrackRig();
        rig.Load(1);
        var first = rig.Controller;
        // Going through the menu and back builds the level a second time, and with it a second
        // "Soundtrack" root.
        rig.Load(0);
        rig.Load(1);
        rig.Step();

        Assert.Same(first, SoundTrackController.sInstance);
        // The survivor lives among the kept roots, outside the active scene; the IsLive filter
        // leaves out roots that are destroyed but still listed.
        Assert.Equal(1, rig.Engine.Scenes.Kept.Roots.Count(r => r.IsLive && r.Name == "Soundtrack"));
        Assert.DoesNotContain(rig.Engine.Scenes.Active.Roots, r => r.IsLive && r.Name == "Soundtrack");
    }
}
