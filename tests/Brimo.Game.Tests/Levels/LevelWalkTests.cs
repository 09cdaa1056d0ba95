/*
 * Checks the shipped levels against the scene list, whose entry 0 is the menu and whose later
 * entries are the levels. The list is read once into a static array, which sets how many steps the
 * walk takes and which positions the per-level test receives. The walk runs a headless engine and
 * presses on from scene to scene, while the per-level test parses the scene's JSON and compares
 * the templates it places with the loaded balance asset.
 */
using System.Text.Json;
using Brimo.Game.Scoring;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Levels;

/// <summary>The shipped levels as a whole: their order, the next-level walk and what each scene promises its balance asset.</summary>
public class LevelWalkTests
{
    /// <summary>The player's levels in list order (the scene list after the menu).</summary>
    public static readonly string[] LevelNames = ListedLevels();

    public static int LevelCount => LevelNames.Length;

    /// <summary>
    /// Static fields initialise in textual order, so this is set only after ListedLevels has run;
    /// that method therefore parses with the default options.
    /// </summary>
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    [Fact]
    public void The_next_level_button_walks_every_level_in_list_order_then_returns_to_the_menu()
    {
        // The HUD is reached through a static instance, so state left by an earlier test is
        // cleared before the new engine starts.
        Elements.ElementWorld.ResetSingletons();
        Scoring.ScoringRig.ResetSingletons();
        var clock = new SimulatedClock();
        using var engine = new Engine(CheckedContent.Options(clock));
        GameSetup.Install(engine, ContentLibrary.FindContentRoot()!);
        var host = new HeadlessHost(engine, clock);
        engine.GetSystem<Brimo.Game.Progress.ProgressStarter>()!.BringUp(1);
        engine.Scenes.LoadSceneNow(1);
        var walked = new List<string> { engine.Scenes.Active.Name };
        for (int i = 0; i < LevelCount; i++)
        {
            host.RunFrames(2);
            int from = engine.Scenes.Active.Index;
            Assert.True(InterfaceManager.sInstance != null && InterfaceManager.sInstance.IsLive && InterfaceManager.sInstance.Engine == engine, $"no HUD in {engine.Scenes.Active.Name}");
            InterfaceManager.sInstance!.NextLevel();
            // Stops at the first change of scene, or after 600 frames; a stuck level is then
            // recorded twice and fails the final comparison.
            for (int f = 0; f < 600 && engine.Scenes.Active.Index == from; f++) host.RunFrames(1);
            walked.Add(engine.Scenes.Active.Name);
        }
        // With three levels, the starting name plus three presses gives four entries, the last
        // being the menu.
        Assert.Equal([.. LevelNames, "Menu"], walked);
    }

    public static TheoryData<int> Levels() => new(Enumerable.Range(1, LevelCount));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_has_one_goal_and_a_balance_asset_that_matches_what_it_places(int position)
    {
        var content = ContentLibrary.FindContentRoot()!;
        using var engine = new Engine(CheckedContent.Options(new SimulatedClock()));
        var library = GameSetup.Install(engine, content);
        string scene = library.SceneList[position];
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "scenes", scene + ".json")), Lenient);
        var placed = new Dictionary<string, int>();
        Count(doc.RootElement.GetProperty("objects"), placed);
        Assert.Equal(1, placed.GetValueOrDefault("Goal"));
        Assert.Equal(1, placed.GetValueOrDefault("HUD"));

        var systems = Find(doc.RootElement.GetProperty("objects"), "LevelSystems");
        string assetName = systems.GetProperty("overrides").GetProperty("").GetProperty("LevelBalancer").GetProperty("config").GetProperty("asset").GetString()!;
        var balance = library.GetAsset<LevelBalancerConfig>(assetName);
        Assert.Equal(position, balance.index);
        // A template the scene never places counts as 0, so the asset must then say 0 too.
        Assert.Equal(placed.GetValueOrDefault("TimeBubble"), balance.bubbleCount);
        Assert.Equal(placed.GetValueOrDefault("AdBubble"), balance.adCount);
        Assert.True(balance.scoreFor1Stars <= balance.scoreFor2Stars && balance.scoreFor2Stars <= balance.scoreFor3Stars, "star thresholds out of order");
    }

    private static string[] ListedLevels()
    {
        var list = JsonSerializer.Deserialize<string[]>(File.ReadAllText(Path.Combine(ContentLibrary.FindContentRoot()!, "scenes", "list.json")))!;
        // Dropping the menu shifts the indexes: LevelNames[0] is the scene at position 1.
        return list[1..];
    }

    private static void Count(JsonElement objects, Dictionary<string, int> placed)
    {
        foreach (var o in objects.EnumerateArray())
        {
            // An object with both a template and children adds to the tally itself, and its
            // children are then counted into the same dictionary.
            if (o.TryGetProperty("template", out var t)) placed[t.GetString()!] = placed.GetValueOrDefault(t.GetString()!) + 1;
            if (o.TryGetProperty("children", out var c)) Count(c, placed);
        }
    }

    private static JsonElement Find(JsonElement objects, string template)
    {
        // Searches the given array only, without descending into children, and the first match
        // wins.
        foreach (var o in objects.EnumerateArray())
            if (o.TryGetProperty("template", out var t) && t.GetString() == template) return o;
        throw new Xunit.Sdk.XunitException($"no {template} placed");
    }
}
