using Brimo.Game.Level;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Data;
using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests;

/// <summary>
/// The unseen play-through of a window run's first level: it must reach the level's end on its
/// own engine, leave no file behind, and keep its singletons off every other thread.
/// </summary>
public class RehearsalTests
{
    private static string Content => ContentLibrary.FindContentRoot()!;

    // A loaded test machine plays slower than a player's; the rehearsal must still get to the end here.
    private static readonly TimeSpan Patient = TimeSpan.FromMinutes(2);

    private static Rehearsal Rehearse(string level, ReplayFile? replay = null)
    {
        var r = Rehearsal.Start(Content, CheckedContent.Folder, new ClipLibrary(), int.Parse(level[5..]), level, replay, 1280, 720, Patient);
        Assert.True(r.WaitForEnd(Patient), "the rehearsal did not end");
        return r;
    }

    [Theory]
    [InlineData("Level01")]
    [InlineData("Level24")]
    public void The_level_is_played_to_its_stored_win_and_its_data_folder_goes(string level)
    {
        var stored = ReplayFile.Load(Path.Combine(Content, "replays", level + "-win.json"));
        var r = Rehearse(level);
        Assert.Null(r.Failure);
        Assert.True(r.RunEnded, "the stored win did not end the run");
        Assert.InRange(r.FramesPlayed, stored.FrameCount, stored.FrameCount + 200);
        Assert.NotNull(r.DataFolder);
        Assert.False(Directory.Exists(r.DataFolder), "the throwaway data folder was left behind");
    }

    [Fact]
    public void The_rehearsals_game_stays_on_its_own_thread()
    {
        Assert.False(GameManager.sInstance.IsAlive());
        var r = Rehearse("Level01");
        Assert.Null(r.Failure);
        // Its level had a game manager the whole time: none of it may show here.
        Assert.False(GameManager.sInstance.IsAlive());
    }

    [Fact]
    public void A_replay_given_is_played_instead_of_the_stored_win()
    {
        var win = ReplayFile.Load(Path.Combine(Content, "replays", "Level01-win.json"));
        var timeout = ReplayFile.Load(Path.Combine(Content, "replays", "Level01-timeout.json"));
        var r = Rehearse("Level01", timeout);
        Assert.Null(r.Failure);
        // The countdown runs out long after the stored win would have ended the run.
        Assert.True(r.RunEnded);
        Assert.InRange(r.FramesPlayed, win.FrameCount + 300, timeout.FrameCount + 200);
    }

    [Fact]
    public void What_runs_before_a_replays_frames_in_the_window_runs_before_each_rehearsed_frame_past_the_replays_end()
    {
        var win = ReplayFile.Load(Path.Combine(Content, "replays", "Level01-win.json"));
        Brimo.Runtime.Engine? given = null;
        long calls = 0, pastTheEnd = 0;
        var r = Rehearsal.Start(Content, CheckedContent.Folder, new ClipLibrary(), 1, "Level01", win, 1280, 720, Patient,
            (engine, replay, playing) =>
            {
                given = engine;
                Assert.Same(win, replay);
                return () =>
                {
                    calls++;
                    if (playing.FramesPlayed >= replay.FrameCount) pastTheEnd++;
                };
            });
        Assert.True(r.WaitForEnd(Patient), "the rehearsal did not end");
        Assert.Null(r.Failure);
        Assert.NotNull(given);
        Assert.Equal(r.FramesPlayed, calls);
        // The strip a watched replay ends on opens once the replay has run out: those frames are played too.
        Assert.InRange(pastTheEnd, 60, 200);
    }
}
