/*
 * Exercises the parser, the ranking rule and the file naming of ghosts without running an engine.
 * Most tests start from the JSON that Valid builds, spoil one part of it and hand it to
 * GhostFile.Parse. The contract they hold it to is that a text either yields a ghost or raises
 * GhostException, with no other exception type getting out. The rest check how a finished run is
 * ranked against a stored one and which scene names may become file names.
 */
using Brimo.Game.Ghost;
using Brimo.Runtime.Input;

namespace Brimo.Game.Tests.Ghost;

/// <summary>The ghost file read as a file from anyone, and the rule that picks the best run.</summary>
public sealed class GhostFileTests
{
    /// <summary>
    /// Builds a two-tick ghost with three numbers per tick for each character. The raw string opens
    /// with three dollar signs, so single and double braces stay literal JSON and only triple
    /// braces are holes. The arguments go in as bare text, which lets a row pass a broken array or
    /// an out-of-range count; extra has to bring its own leading comma.
    /// </summary>
    private static string Valid(string vertical = "[1,2,0,1.5,2.25,0]", string ticks = "2", string extra = "", string replayScene = "Level01") =>
        $$$"""{"format":"brimo-ghost","version":1,"scene":"Level01","score":10,"ticks":{{{ticks}}},"vertical":{{{vertical}}},"horizontal":[3,4,0,3,4,90]{{{extra}}},"replay":{"format":"brimo-replay","version":1,"scene":{"index":1,"name":"{{{replayScene}}}"},"seed":1,"frameDuration":0.016666668,"frameCount":2,"runs":[{"frames":2,"keys":["W"]}]}}""";

    [Fact]
    public void A_ghost_reads_back_as_written()
    {
        var ghost = GhostFile.Parse(Valid(), "Level01", "test");
        Assert.Equal((10, 2, 2L), (ghost.Score, ghost.Ticks, ghost.Replay.FrameCount));
        // The file holds one array per character, but the track interleaves them tick by tick:
        // 1,2,0 from vertical, then 3,4,0 from horizontal, then the second tick's 1.5,2.25,0 and
        // 3,4,90.
        Assert.Equal([1f, 2f, 0f, 3f, 4f, 0f, 1.5f, 2.25f, 0f, 3f, 4f, 90f], ghost.Track.Values.ToArray());
        var again = GhostFile.Parse(ghost.ToJson(), "Level01", "again");
        Assert.Equal(ghost.Track.Values.ToArray(), again.Track.Values.ToArray());
        Assert.Equal(ghost.Replay.ToJson(), again.Replay.ToJson());
    }

    /// <summary>
    /// Each row departs from the valid text in one argument, and the last column is the JSON path
    /// the message must contain. Two ticks need six numbers, so five are refused at $.vertical.
    /// With ticks at 0 or 15001 the arrays no longer fit the count either, yet $.ticks must be the
    /// path named.
    /// </summary>
    [Theory]
    [InlineData("[1,2,0,1.5,2.25]", "2", "", "Level01", "$.vertical")] // a number short
    [InlineData("[1,2,0,1.5,2.25,\"0\"]", "2", "", "Level01", "$.vertical[5]")]
    [InlineData("[1,2,0,1.5,2e7,0]", "2", "", "Level01", "$.vertical[4]")] // beyond any level
    [InlineData("[1,2,0,1.5,2.25,0]", "0", "", "Level01", "$.ticks")]
    [InlineData("[1,2,0,1.5,2.25,0]", "15001", "", "Level01", "$.ticks")] // longer than a ghost may be
    [InlineData("[1,2,0,1.5,2.25,0]", "2", ",\"speed\":2", "Level01", "$.speed")] // unknown key
    [InlineData("[1,2,0,1.5,2.25,0]", "2", ",\"score\":11", "Level01", "$.score")] // given twice
    [InlineData("[1,2,0,1.5,2.25,0]", "2", "", "Level02", "$.replay.scene.name")] // another level's input
    public void A_ghost_with_a_fault_is_refused_naming_where(string vertical, string ticks, string extra, string replayScene, string path)
    {
        var e = Assert.Throws<GhostException>(() => GhostFile.Parse(Valid(vertical, ticks, extra, replayScene), "Level01", "g.json"));
        Assert.Contains(path, e.Message);
        // The message has to stay on one line, whatever the faulty text held.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// These rows are refused for what they are as a whole: cut-off JSON, another format, another
    /// version, another level, and a lone surrogate as a value and as a key. Only the exception
    /// type is checked, not the path.
    /// </summary>
    [Theory]
    [InlineData("[1,2")]
    [InlineData("""{"format":"brimo-replay","version":1}""")]
    [InlineData("""{"format":"brimo-ghost","version":2,"scene":"Level01"}""")]
    [InlineData("""{"format":"brimo-ghost","version":1,"scene":"Level02","score":1,"ticks":1,"vertical":[0,0,0],"horizontal":[0,0,0],"replay":{}}""")]
    [InlineData("""{"format":"brimo-ghost","version":1,"scene":"\ud800","score":1}""")]
    [InlineData("""{"format":"brimo-ghost","\ud800":1}""")]
    public void Anything_else_than_a_ghost_of_the_level_is_refused(string json) =>
        Assert.Throws<GhostException>(() => GhostFile.Parse(json, "Level01", "g.json"));

    [Theory]
    [InlineData(11, 500, true)] // a higher score, even slower
    [InlineData(10, 399, true)] // the same score in less time
    [InlineData(10, 400, false)] // the same run again
    [InlineData(9, 100, false)] // a lower score, however quick
    public void The_best_run_has_the_highest_score_then_the_least_time(int score, int ticks, bool beats)
    {
        var track = new GhostTrack();
        // The constructor below takes no tick count, so the 400 poses added here are what give the
        // stored run its time. At an equal score of 10, 399 ticks therefore beat it and 400 do
        // not.
        for (int i = 0; i < 400; i++) track.Add(default, 0, default, 0);
        var best = new GhostFile("Level01", 10, track, new ReplayFile(1, "Level01", 1, ReplayFile.GameFrame));
        Assert.Equal(beats, GhostFile.Beats(score, ticks, best));
        // With no stored run, every score and time counts as better, even the rows that lose to
        // the run above.
        Assert.True(GhostFile.Beats(score, ticks, null));
    }

    /// <summary>
    /// Separators, dots, accented letters and the empty name give null, so a scene name cannot lead
    /// out of the ghost folder.
    /// </summary>
    [Theory]
    [InlineData("Level01", "Level01.json")]
    [InlineData("level_2-b", "level_2-b.json")]
    [InlineData("../Level01", null)]
    [InlineData("a/b", null)]
    [InlineData("Lévél", null)]
    [InlineData("", null)]
    public void A_scene_name_makes_a_plain_file_name_or_none(string scene, string? file) =>
        Assert.Equal(file, GhostStore.FileNameOf(scene));

    /// <summary>Pieces that break readers: lone surrogates, extremes, wrong kinds, structure cut or repeated.</summary>
    private static readonly string[] Pieces =
    [
        "\"\\ud800\"", "1e30", "3.4e39", "-1", "2147483648", "null", "true", "[]", "{}", "\"\"", ",", ":", "[", "]", "{", "}", "\"", "NaN", "15000",
    ];

    [Fact]
    public void Mutated_ghosts_are_read_or_refused_cleanly()
    {
        // The fixed seed makes the same 4000 texts on each run, so a failure can be repeated.
        var random = new Brimo.Runtime.Randomness.RandomSource(21);
        var seed = Valid();
        for (int n = 0; n < 4000; n++)
        {
            var text = seed;
            for (int k = random.Range(1, 4); k > 0; k--)
            {
                // The upper bound is exclusive, so the start lies inside the text, and the length
                // is clipped to what remains: 9 characters asked for with 5 left become 5. At most
                // three cuts of 11 characters cannot empty the text.
                int at = random.Range(0, text.Length), length = Math.Min(random.Range(0, 12), text.Length - at);
                var piece = Pieces[random.Range(0, Pieces.Length)];
                // Three kinds of damage: overwrite a stretch with a piece (a plain insertion when
                // the length is 0), cut the stretch out, or repeat it in place.
                text = random.Range(0, 3) switch
                {
                    0 => string.Concat(text.AsSpan(0, at), piece, text.AsSpan(at + length)),
                    1 => text.Remove(at, length),
                    _ => text.Insert(at, text.Substring(at, length)),
                };
            }
            // A text that still parses is fine and its result is ignored. Any exception other than
            // GhostException escapes the catch and fails the test.
            try { GhostFile.Parse(text, "Level01", "fuzz"); }
            catch (GhostException) { }
        }
    }
}
