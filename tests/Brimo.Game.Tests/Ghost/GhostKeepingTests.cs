/*
 * Plays whole levels through GhostRig to see what is left in the ghost folder afterwards. The
 * shared fixture supplies one won run, and the tests store edited copies of its file before
 * playing the same input again. Since the replayed run repeats itself exactly, a newly kept ghost
 * must match the fixture's text character for character, while an untouched one still matches the
 * edited copy.
 */
using System.Text.Json.Nodes;
using Brimo.Game.Ghost;

namespace Brimo.Game.Tests.Ghost;

/// <summary>Which won runs replace the kept one, and a level that meets a ghost it cannot use.</summary>
public sealed class GhostKeepingTests(GhostRunFixture runs) : IClassFixture<GhostRunFixture>
{
    /// <summary>
    /// Null if the fixture's run left no ghost file, in which case the tests that use it fail too.
    /// </summary>
    private string Kept => runs.First.GhostText!;

    private int KeptScore => GhostFile.Parse(Kept, GhostRig.Scene, "kept").Score;

    [Theory]
    [InlineData(-1, false, true)] // a better score replaces the kept run
    [InlineData(+1, false, false)] // a worse one leaves it
    [InlineData(-1, true, false)] // an assisted run never counts, however good
    public void A_win_replaces_the_kept_run_only_when_it_scores_higher_unassisted(int storedAgainstRun, bool assisted, bool replaced)
    {
        // The replayed win scores KeptScore again, so an offset of -1 makes it one better than the
        // stored run and +1 one worse. The changed score also makes the stored text differ from
        // Kept, which is how the last line tells the two outcomes apart.
        var stored = GhostRig.Edit(Kept, o => o["score"] = KeptScore + storedAgainstRun);
        var run = GhostRig.Play(GhostRig.Stored(stored), g => g.IsAssistedRun = () => assisted);
        Assert.Equal(replaced ? Kept : stored, run.GhostText);
    }

    [Fact]
    public void An_assisted_win_with_no_kept_run_keeps_nothing()
    {
        var run = GhostRig.Play(setup: g => g.IsAssistedRun = () => true);
        Assert.Equal("won", run.Ending.Outcome);
        Assert.Empty(run.GhostFolder);
    }

    [Fact]
    public void A_replay_run_shows_no_ghost_and_keeps_none()
    {
        bool shown = false;
        // A stored score of 0 is one the win would beat, so finding 0 afterwards shows that the
        // run was not kept.
        var run = GhostRig.Play(GhostRig.Stored(GhostRig.Edit(Kept, o => o["score"] = 0)),
            g => (g.PlaysBack, g.KeepsRuns) = (false, false),
            (_, g) => shown |= g.GhostPair != null);
        Assert.False(shown);
        Assert.Equal(0, GhostFile.Parse(run.GhostText!, GhostRig.Scene, "kept").Score);
    }

    [Fact]
    public void The_ghost_switch_hides_and_shows_the_ghost_at_once()
    {
        var seen = new List<bool>();
        GhostRig.Play(GhostRig.Stored(Kept), g => g.ShowGhost = false, (e, g) =>
        {
            if (e.Time.FrameCount == 200) g.ShowGhost = true;
            if (e.Time.FrameCount == 400) g.ShowGhost = false;
            // Samples fall on frames 50, 150, 250 and so on, with the switch thrown at 200 and
            // 400. That gives two samples hidden, two shown and two hidden; a missing pair counts
            // as hidden, and samples after the sixth are ignored.
            if (e.Time.FrameCount % 100 == 50) seen.Add(g.GhostPair?.ActiveInHierarchy ?? false);
        });
        Assert.Equal([false, false, true, true, false, false], seen.Take(6));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"format":"brimo-ghost","version":1}""")]
    [InlineData("ticks")] // a track shorter than it says
    public void A_ghost_that_cannot_be_read_is_kept_aside_and_the_win_keeps_a_new_one(string bad)
    {
        // The kept text is only known at run time, so the row passes a marker instead. One tick
        // more than recorded leaves both arrays three numbers short.
        if (bad == "ticks") bad = GhostRig.Edit(Kept, o => o["ticks"] = o["ticks"]!.GetValue<int>() + 1);
        bool shown = false;
        var run = GhostRig.Play(GhostRig.Stored(bad), eachFrame: (_, g) => shown |= g.GhostPair != null);
        Assert.False(shown);
        Assert.Equal(runs.First.Ending, run.Ending);
        Assert.Equal(Kept, run.GhostText);
        // The folder listing is sorted by ordinal, so the new ghost comes before the longer name
        // set aside. Exactly these two entries may exist.
        Assert.Collection(run.GhostFolder, n => Assert.Equal(GhostRig.Scene + ".json", n), n => Assert.StartsWith(GhostRig.Scene + ".json.bad-", n));
    }

    [Fact]
    public void A_ghost_folder_that_is_a_link_is_neither_read_nor_written()
    {
        var elsewhere = Directory.CreateTempSubdirectory("brimo-ghost-elsewhere-").FullName;
        try
        {
            var stored = Path.Combine(elsewhere, GhostRig.Scene + ".json");
            // With a score of 0 this file would be replaced by the win if the link were followed.
            File.WriteAllText(stored, GhostRig.Edit(Kept, o => o["score"] = 0));
            bool shown = false;
            GhostRig.Play(dir => Directory.CreateSymbolicLink(Path.Combine(dir, GhostStore.FolderName), elsewhere),
                eachFrame: (_, g) => shown |= g.GhostPair != null);
            Assert.False(shown);
            // Rules out a new ghost, and also a set-aside copy, appearing behind the link.
            Assert.Equal([stored], Directory.GetFiles(elsewhere));
            Assert.Equal(0, (int)JsonNode.Parse(File.ReadAllText(stored))!["score"]!);
        }
        finally
        {
            // The rig deletes only its own data folder with the link in it, so the target has to
            // be removed here.
            Directory.Delete(elsewhere, recursive: true);
        }
    }
}
