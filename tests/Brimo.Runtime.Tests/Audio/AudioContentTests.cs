/*
 * Loads mixers and sources from JSON content and checks both the values that arrive and the errors
 * for bad data. Clip names resolve through the audio system's clip library, which Configure
 * connects to the content library while a load is being set up. The failure cases expect a
 * ContentException whose message leads to the faulty field.
 */
using Brimo.Runtime.Audio;
using Brimo.Runtime.Data;
using Brimo.Runtime.Tests.Data;

namespace Brimo.Runtime.Tests.Audio;

public class AudioContentTests
{
    /// <summary>
    /// Passes the lookup itself rather than its results, so a name is resolved when content asks
    /// for it; an unknown name comes back as null from Get.
    /// </summary>
    private static void Configure(ContentLibrary lib, AudioSystem audio) => lib.RegisterNamed<AudioClip>(audio.Clips.Get, "audio clip");

    [Fact]
    public void A_mixer_asset_and_sources_load_from_data_with_clips_by_name()
    {
        using var f = new ContentFolder()
            .With("assets/MainMixer.json", """
                {'type':'AudioMixer','groups':[{'name':'master'},{'name':'soundtrack','parent':'master','volume':-6}],
                 'parameters':[{'name':'masterVol','group':'master'},{'name':'soundtrackVol','group':'soundtrack'}]}
                """)
            .With("scenes/S.json", """
                {'objects':[{'name':'Music','components':[{'type':'AudioSource','clip':'demo.hum','loop':true,'playOnEnable':true,
                  'volume':0.5,'pitch':1.25,'spatialize':true,'spatialBlend':0.5,'outputGroup':'soundtrack'}]}]}
                """);
        var audio = f.Engine.AddSystem(new AudioSystem());
        // The scene names 'demo.hum', so the clips must be registered before the load resolves it.
        DemoSounds.RegisterAll(audio.Clips);
        var lib = f.LoadAndOpen("S", l => Configure(l, audio));
        // The mixer is attached only after the scene has opened, so the source is already playing
        // by then and picks up its group gain afterwards.
        audio.Mixer = lib.GetAsset<AudioMixer>("MainMixer");

        var s = f.Get<AudioSource>("Music");
        Assert.Same(audio.Clips.Get(DemoSounds.Hum), s.clip);
        Assert.Equal((true, true, 0.5f, 1.25f, true, 0.5f, "soundtrack"), (s.loop, s.playOnEnable, s.volume, s.pitch, s.spatialize, s.spatialBlend, s.outputGroup));
        Assert.True(s.isPlaying);
        Assert.True(audio.Mixer.GetFloat("soundtrackVol", out var db));
        Assert.Equal(-6f, db);
        // With the master left at unity this is 0.5 × 10^(-6/20), about 0.251; the half spatial
        // blend does not enter the effective volume.
        Assert.Equal(0.5f * AudioMixer.DecibelsToGain(-6), audio.EffectiveVolume(s), 5);
    }

    [Theory]
    [InlineData("{'type':'AudioMixer','groups':[{'name':'master'},{'name':'a','parent':'ghost'}]}", "groups[1].parent", "there is no group 'ghost'")]
    [InlineData("{'type':'AudioMixer','groups':[{'name':'master'}],'parameters':[{'name':'v','group':'nope'}]}", "parameters[0].group", "there is no group 'nope'")]
    [InlineData("{'type':'AudioMixer','groups':[{'name':'master','volume':30}]}", "groups[0].volume", "30 dB is outside -80 to 20 dB")]
    public void A_bad_mixer_asset_fails_the_load_naming_the_field(string json, string path, string reason)
    {
        using var f = new ContentFolder().With("assets/Bad.json", json);
        // Loads without an audio system, since checking a mixer asset needs neither clips nor a
        // device.
        var e = Assert.Throws<ContentException>(() => f.Load());
        Assert.Contains("Bad.json", e.Message);
        Assert.Contains(path, e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void An_unknown_clip_name_fails_the_load()
    {
        using var f = new ContentFolder().With("scenes/S.json", "{'objects':[{'name':'A','components':[{'type':'AudioSource','clip':'nope'}]}]}");
        var audio = f.Engine.AddSystem(new AudioSystem());
        var e = Assert.Throws<ContentException>(() => f.Load(l => Configure(l, audio)));
        Assert.Contains("unknown audio clip 'nope'", e.Message);
        Assert.Contains("clip", e.Message);
    }
}
