/*
 * Checks the sound content in three ways: the shipped assets as data, the demo scene as it plays,
 * and deliberately broken assets that have to stop the load. The first two install the whole game
 * from the real content folder, while the third writes a single asset into a temporary root and
 * sets up only the audio system and its clips. The engines run on a simulated clock, so the demo's
 * timings depend on frames run and not on the speed of the machine.
 */
using Brimo.Game.Audio;
using Brimo.Runtime;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Data;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Audio;

/// <summary>The game's sound assets and demo scene as shipped, and bad sound assets.</summary>
[StartsEarly]
public sealed class SoundContentTests
{
    /// <summary>
    /// Looked up anew on each use; a null result becomes an exception here, so a run without the
    /// folder stops with a clear reason.
    /// </summary>
    private static string ContentRoot => ContentLibrary.FindContentRoot() ?? throw new InvalidOperationException("no content folder above the tests");

    [Fact]
    public async Task The_shipped_sound_assets_name_real_clips_and_loop_where_a_game_would()
    {
        using var engine = new Engine(new EngineOptions { Clock = new SimulatedClock(), LogToConsole = false });
        var library = GameSetup.Install(engine, ContentRoot);
        var clips = engine.GetSystem<AudioSystem>()!.Clips;
        // Every clip is made here (its peak is measured below): on several cores at once, as a window makes them.
        await clips.StartBackground();

        // ToDictionary throws on a repeated key, so two sound assets with the same name fail here
        // before any check below.
        var configs = library.Assets.OfType<SoundBoxConfig>().ToDictionary(c => c.AssetName);
        string[] looping = ["ThrustIdleSound", "ThrustSound", "StrongWindSound", "ScreamSound", "MusicGoodTime", "MusicMediumTime", "MusicCriticalTime"];
        string[] once = ["BubbleContactSound", "TimeBubblePickupSound", "PlusTimeShortSound", "DeathFirstSound", "DeathSecondSound",
            "ButtonActivateSound", "ButtonDeactivateSound", "AdBubblePickupSound", "CrumbleSound", "CrateDropSound", "ToyBumpSound", "SpikeHitSound", "PlantBiteSound", "UIClickSound", "PageTurnSound", "WinJingleSound"];
        // Both sides are sorted, so order does not matter but the set must match exactly: a sound
        // asset added to the content has to be entered in one of the two lists above, or this
        // fails.
        Assert.Equal(looping.Concat(once).Order(), configs.Keys.Order());
        foreach (var name in looping) Assert.True(configs[name].loop, $"{name} does not loop");
        foreach (var name in once) Assert.False(configs[name].loop, $"{name} loops");
        foreach (var music in looping.Where(n => n.StartsWith("Music", StringComparison.Ordinal)))
            Assert.False(configs[music].playMultipleSounds, $"{music} lets plays overlap");
        Assert.Equal(3, configs["BubbleContactSound"].clipsList.Count);

        foreach (var (name, config) in configs)
        {
            Assert.NotEmpty(config.clipsList);
            foreach (var clip in config.clipsList)
            {
                // Same instance, not just same name: the asset has to point at the clip held by
                // the audio system's own registry.
                Assert.Same(clips.Get(clip.Name), clip);
                // The lower bound catches a clip that came out silent or nearly so.
                Assert.InRange(clip.Peak(), 0.3f, 1f);
            }
        }
        // The three music loops are the same theme, quicker as time runs out.
        Assert.True(clips.Get(GameSounds.MusicGood)!.Length > clips.Get(GameSounds.MusicMedium)!.Length);
        // Together with the line above this gives a strict order, good longer than medium longer
        // than critical; equal lengths fail.
        Assert.True(clips.Get(GameSounds.MusicMedium)!.Length > clips.Get(GameSounds.MusicCritical)!.Length);
    }

    [Fact]
    public void The_sound_demo_plays_its_cues_on_time_without_a_warning()
    {
        var clock = new SimulatedClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, LogToConsole = false });
        GameSetup.Install(engine, ContentRoot);
        int scene = engine.Scenes.IndexOf("SoundDemo");
        // Strictly above 0, so the demo must be in the list and must not be its first scene.
        Assert.True(scene > 0);
        engine.Scenes.LoadSceneNow(scene);
        // The host gets the same clock object as the engine, so the seconds it runs are the
        // seconds the cues see.
        var host = new HeadlessHost(engine, clock, 1.0 / 60.0);
        var pair = engine.Scenes.Active.FindRoot("Pair")!;
        var idle = pair.Find("Vertical/ThrustIdleSound")!.GetComponent<SoundBox>()!;
        var thrust = pair.Find("Vertical/ThrustSound")!.GetComponent<SoundBox>()!;
        var music = engine.Scenes.Active.FindRoot("Soundtrack")!;

        // The runs add up: the checks below happen at 5, 7, 19, 21 and 28 s after the load.
        host.RunSeconds(5);
        Assert.True(idle.isPlaying);
        Assert.False(thrust.isPlaying);
        host.RunSeconds(2);
        Assert.True(thrust.isPlaying);
        host.RunSeconds(12);
        // Only the loop flag is read here, so an ending that still sounds after the main loop is
        // allowed.
        Assert.False(thrust.insideMainLoop);
        host.RunSeconds(2);
        Assert.True(music.Find("GoodTime")!.GetComponent<SoundBox>()!.isPlaying);
        host.RunSeconds(7);
        Assert.True(music.Find("MediumTime")!.GetComponent<SoundBox>()!.isPlaying);
        Assert.False(music.Find("GoodTime")!.GetComponent<SoundBox>()!.isPlaying);

        // Checked last so that it covers installing, loading and all 28 s of play.
        Assert.Empty(engine.Log.Messages(LogLevel.Warning));
        Assert.Empty(engine.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Each row gives a piece of JSON in single quotes, the field the error must name, and a part
    /// of the reason it must give.
    /// </summary>
    [Theory]
    [InlineData("'clipsList':['nope']", "clipsList[0]", "unknown audio clip 'nope'")]
    [InlineData("'clipsList':['scream',null]", "clipsList[1]", "is empty")]
    [InlineData("'loopDelay':-1", "loopDelay", "-1 s is negative")]
    [InlineData("'volume':1.5", "volume", "1.5 is outside 0 to 1")]
    [InlineData("'pitch':0", "pitch", "holds the sound forever")]
    [InlineData("'randomizePitch':true,'pitchMin':0,'pitchMax':1", "pitchMin", "reaches 0")]
    [InlineData("'startMode':'sometimes'", "startMode", "sometimes")]
    public void A_bad_sound_asset_fails_the_load_naming_the_file_and_field(string fields, string path, string reason)
    {
        var root = Directory.CreateTempSubdirectory("brimo-sounds-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "assets"));
            // The row "'volume':1.5" ends up as {"type":"SoundBoxConfig","volume":1.5}. Every
            // apostrophe turns into a double quote, so a row cannot hold a literal one.
            File.WriteAllText(Path.Combine(root, "assets", "BadSound.json"), ("{'type':'SoundBoxConfig'," + fields + "}").Replace('\'', '"'));
            using var engine = new Engine(new EngineOptions { Clock = new SimulatedClock(), LogToConsole = false });
            var audio = engine.AddSystem(new AudioSystem());
            // The clips must be registered before the load: the row with 'scream' and null relies
            // on the first name being found, so that the error lands on index 1.
            GameSounds.RegisterAll(audio.Clips);
            var e = Assert.Throws<ContentException>(() => ContentLibrary.Load(engine, root, GameSetup.ContentAssemblies,
                lib => lib.RegisterNamed<AudioClip>(audio.Clips.Get, "audio clip")));
            Assert.Contains("BadSound.json", e.Message);
            Assert.Contains(path, e.Message);
            Assert.Contains(reason, e.Message);
        }
        finally
        {
            // The engine is declared inside the try block, so it is already disposed when the
            // folder is deleted, also after a failed assert.
            Directory.Delete(root, recursive: true);
        }
    }
}
