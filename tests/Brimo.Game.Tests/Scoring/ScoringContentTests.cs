/*
 * Checks the scoring content as it is loaded and the summary the game writes about a run. One
 * group loads the HUD template and level balances, good and broken, and checks wiring, values and
 * error messages. The other plays runs, won or lost, through a rig or the HUD demo scene, and
 * reads the outcome back as JSON through the Summary helper. The run lost by time and the demo
 * stop on a condition set on the host.
 */
using Brimo.Game.Level;
using System.Text;
using System.Text.Json;
using Brimo.Game.Scoring;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Scoring;

public class ScoringContentTests
{
    [Fact]
    public void The_hud_template_wires_every_part_the_interface_uses()
    {
        using var rig = new ScoringRig();
        rig.Frames(1);
        var hud = rig.Hud;
        Assert.NotNull(hud.timerPopup);
        Assert.NotNull(hud.gameOverPanel);
        Assert.NotNull(hud.winPanel);
        Assert.NotNull(hud.bubbleScore);
        Assert.NotNull(hud.multiplier);
        Assert.NotNull(hud.timerDisplay);
        Assert.NotNull(hud.timerDisplayOutline);
        Assert.NotNull(hud.currentLevel);
        Assert.NotNull(hud.pausePanel);
        Assert.NotNull(hud.pauseToggle);
        Assert.NotNull(hud.fuelCanvas);
        Assert.Same(hud.fuelCanvas, hud.GetFuelCanvas());
        Assert.Equal(5, hud._hiddableUI.Count);
        Assert.Equal(3, hud.winPanel!.stars.Length);
        Assert.All(hud.winPanel.stars, s => Assert.NotNull(s));
        Assert.False(hud.pausePanel!.ActiveSelf);
        Assert.False(hud.gameOverPanel!.ActiveSelf);
        // A wiring problem that is only logged as a warning would otherwise pass unnoticed.
        Assert.Empty(rig.Engine.Log.Messages(Brimo.Runtime.Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void Level_one_has_its_own_budget_and_thresholds_over_the_default_brackets()
    {
        using var rig = new ScoringRig(hud: false);
        var level = rig.Library.GetAsset<LevelBalancerConfig>("Level01");
        Assert.Equal(1, level.index);
        Assert.Equal(20, level.maxTime);
        Assert.Equal(3, level.addTimePerBubble);
        // The brackets equal the defaults, while the star thresholds of 10, 5 and 1 replace the
        // default 50, 20 and 5 for this 20-second budget.
        Assert.Equal([20, 30, 35, 100], Array.ConvertAll(level.multiplierBrackets, b => b.timePercent));
        Assert.Equal([1.3f, 1.2f, 1.1f, 1.0f], Array.ConvertAll(level.multiplierBrackets, b => b.multiplier));
        Assert.Equal((10, 5, 1), (level.scoreFor3Stars, level.scoreFor2Stars, level.scoreFor1Stars));
        Assert.Equal((0, 1), (level.bubbleCount, level.adCount));
    }

    /// <summary>
    /// One asset has a value out of range, the other a string where a number belongs. The second
    /// must name the array index as well, so that the faulty bracket can be found.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"LevelBalancerConfig\", \"maxTime\": 0 }", "maxTime")]
    [InlineData("{ \"type\": \"LevelBalancerConfig\", \"multiplierBrackets\": [{ \"timePercent\": \"20\" }] }", "multiplierBrackets[0].timePercent")]
    public void A_bad_balance_asset_fails_the_load_naming_the_file_and_field(string json, string field)
    {
        var dir = Directory.CreateTempSubdirectory("brimo-scoring-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "assets"));
            File.WriteAllText(Path.Combine(dir.FullName, "assets", "Broken.json"), json);
            // Declared inside the try, the engine is disposed before the finally block deletes the
            // folder, which goes even if an assertion fails.
            using var engine = new Engine(new EngineOptions { LogToConsole = false });
            var e = Assert.Throws<ContentException>(() => ContentLibrary.Load(engine, dir.FullName, GameSetup.ContentAssemblies));
            Assert.Contains("Broken.json", e.Message);
            Assert.Contains(field, e.Message);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// WriteSummary writes only properties, so the caller opens and closes the object. Disposing
    /// the writer flushes it before the stream is read, and Clone frees the element from its
    /// document's lifetime.
    /// </summary>
    private static JsonElement Summary(Engine engine)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            GameSetup.WriteSummary(engine, w);
            w.WriteEndObject();
        }
        return JsonDocument.Parse(Encoding.UTF8.GetString(stream.ToArray())).RootElement.Clone();
    }

    [Fact]
    public void A_run_lost_by_time_reports_it_and_is_over_one_game_second_after_the_game_over_panel_opens()
    {
        using var rig = new ScoringRig(new LevelBalancerConfig { maxTime = 3 });
        rig.Frames(1);
        rig.Timer.Initialize();
        rig.Score.Bubbles++;
        var before = Summary(rig.Engine);
        // Before an ending the cause is present as a JSON null; GetProperty would throw if it were
        // left out.
        Assert.Equal("none", before.GetProperty("outcome").GetString());
        Assert.Equal(JsonValueKind.Null, before.GetProperty("cause").ValueKind);

        // The host stops as soon as the clock has run out; the 10 s below are only a limit.
        rig.Host.StopWhen = () => rig.Timer.TimeRanOut;
        rig.Seconds(10);
        rig.Hud.EnableGameOverScreen(LossCause.OutOfTime); // what the flow controller does on the timer's game over
        Assert.False(GameSetup.RunIsOver(rig.Engine));
        Assert.True(GameSetup.KeepRunningAfterReplay(rig.Engine));
        // The condition is swapped so that the next stretch stops when the run counts as over,
        // which makes the game time since lostAt the measured length.
        rig.Host.StopWhen = () => GameSetup.RunIsOver(rig.Engine);
        double lostAt = rig.Engine.Time.GameSeconds;
        rig.Seconds(5);
        // The panel waits for the death effect, then the run shows it for a second.
        Assert.Equal(rig.Hud.gameOverDelay + 1.0, rig.Engine.Time.GameSeconds - lostAt, 2);
        Assert.False(GameSetup.KeepRunningAfterReplay(rig.Engine));

        var after = Summary(rig.Engine);
        Assert.Equal("lost", after.GetProperty("outcome").GetString());
        Assert.Equal("Time", after.GetProperty("cause").GetString());
        Assert.Equal("Out of time", after.GetProperty("lossCause").GetString());
        Assert.Equal(1, after.GetProperty("bubbles").GetInt32());
        Assert.Equal(3, after.GetProperty("timeUsed").GetInt32());
        // HandleScore was not called on this lost run, so the score stays 0, while the time used
        // is the whole budget of 3.
        Assert.Equal(0, after.GetProperty("score").GetInt32());
        Assert.Equal(2, after.GetProperty("position").GetArrayLength());
    }

    [Fact]
    public void A_won_run_reports_its_score_and_stars_and_an_obstacle_loss_its_cause()
    {
        // Each rig is disposed before the next one is made, because the managers publish
        // themselves in static sInstance members.
        using (var rig = new ScoringRig())
        {
            rig.Frames(1);
            rig.Timer.Initialize();
            // 11 s make 10 used, since the first second takes nothing off the clock. 10 of 60 is
            // under 17 %, within the 20 % bracket, so the multiplier is 1.3, and 65 points earn
            // three stars.
            rig.Seconds(11);
            rig.Timer.StopTimer();
            rig.Score.HandleScore();
            rig.Hud.EnableWinScreen(0, rig.Score.CurrentTotalScore, rig.Timer.TimeLeft, 0, rig.Score.CurrentMultiplier);
            var won = Summary(rig.Engine);
            Assert.Equal("won", won.GetProperty("outcome").GetString());
            Assert.Equal(JsonValueKind.Null, won.GetProperty("cause").ValueKind);
            Assert.Equal(65, won.GetProperty("score").GetInt32()); // 1.3 × (60 − 10)
            Assert.Equal(3, won.GetProperty("stars").GetInt32());
            Assert.Equal(10, won.GetProperty("timeUsed").GetInt32());
            Assert.Equal(JsonValueKind.Null, won.GetProperty("position").ValueKind);
        }
        using (var rig = new ScoringRig())
        {
            rig.Frames(1);
            rig.Hud.EnableGameOverScreen();
            Assert.Equal("Obstacle", Summary(rig.Engine).GetProperty("cause").GetString());
        }
    }

    [Fact]
    public void The_hud_demo_walks_through_its_panels_and_ends_one_second_after_its_game_over()
    {
        // The demo runs on its own engine without a rig, so singletons that other tests may have
        // left are cleared here, and its own after the last check.
        ScoringRig.ResetSingletons();
        var clock = new Brimo.Runtime.Timing.SimulatedClock();
        using var engine = new Engine(CheckedContent.Options(clock));
        GameSetup.Install(engine, ContentLibrary.FindContentRoot()!);
        engine.Scenes.LoadSceneNow(engine.Scenes.IndexOf("HudDemo"));
        var host = new Brimo.Runtime.Hosting.HeadlessHost(engine, clock, ScoringRig.Frame) { StopWhen = () => GameSetup.RunIsOver(engine) };
        host.RunSeconds(30);
        var summary = Summary(engine);
        Assert.Equal("lost", summary.GetProperty("outcome").GetString());
        Assert.Equal("Obstacle", summary.GetProperty("cause").GetString());
        Assert.Equal(2, summary.GetProperty("bubbles").GetInt32());
        // 8 + 1 + 1 = 10 s: the game over, the wait for its panel, and the second the panel is
        // shown before the run counts as over.
        Assert.InRange(engine.Time.RealSeconds, 9.9, 10.1); // the demo's game over comes at 8 s of real time, its panel a second later
        Assert.Empty(engine.Log.Messages(Brimo.Runtime.Diagnostics.LogLevel.Warning));
        Assert.Empty(engine.Log.Messages(Brimo.Runtime.Diagnostics.LogLevel.Error));
        ScoringRig.ResetSingletons();
    }
}
