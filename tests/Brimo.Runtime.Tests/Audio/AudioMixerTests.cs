/*
 * Covers the mixer from decibel arithmetic up to what a device renders. Exposed parameters write
 * group volumes, group gains multiply along the parent chain, and the audio system multiplies the
 * result by a source's own volume. Most tests start from the layout in GameMixer, while the
 * validation test fills the lists by hand to get broken data in. Changes show in EffectiveVolume
 * at once but reach the device only with the next host step.
 */
using Brimo.Runtime.Audio;

namespace Brimo.Runtime.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>The game's layout: everything under "master", music in "soundtrack".</summary>
    private static AudioMixer GameMixer() =>
        AudioMixer.CreateDefault()
            .AddGroup("soundtrack", "master")
            .AddGroup("effects", "master")
            .Expose("masterVol", "master")
            .Expose("soundtrackVol", "soundtrack");

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(20f, 10f)]
    [InlineData(-79.9f, 1.0116e-4f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Decibels_become_gains_and_minus_eighty_is_silence(float db, float gain)
    {
        // The gain is 10^(dB/20), so 20 dB gives 10. Four decimals still tell -79.9 dB (0.0001)
        // from -80 dB, which is cut to exactly 0, as is NaN.
        Assert.Equal(gain, AudioMixer.DecibelsToGain(db), 4);
    }

    [Fact]
    public void Parameters_set_and_get_their_group_volume_within_the_range()
    {
        var m = GameMixer();
        Assert.True(m.GetFloat("masterVol", out var db));
        Assert.Equal(0f, db);

        Assert.True(m.SetFloat("soundtrackVol", -80));
        Assert.True(m.GetFloat("soundtrackVol", out db));
        Assert.Equal(-80f, db);
        // The parameter holds no value of its own: setting it changes the volume of the group it
        // exposes.
        Assert.Equal(-80f, m.groups[m.IndexOfGroup("soundtrack")].volume);

        // Values out of range are clamped rather than refused: -500 becomes the silence level and
        // 90 the maximum.
        m.SetFloat("masterVol", -500);
        m.GetFloat("masterVol", out db);
        Assert.Equal(AudioMixer.SilenceDecibels, db);
        m.SetFloat("masterVol", 90);
        m.GetFloat("masterVol", out db);
        Assert.Equal(AudioMixer.MaxDecibels, db);
    }

    [Theory]
    [InlineData("")]
    [InlineData("nope")]
    [InlineData("master")]
    public void Unknown_parameters_are_ignored(string name)
    {
        // The case "master" is a group name but not an exposed parameter, so it must be as unknown
        // as "nope".
        var m = GameMixer();
        int version = m.Version;
        Assert.False(m.SetFloat(name, -80));
        Assert.False(m.GetFloat(name, out var db));
        Assert.Equal(0f, db);
        // A refused write must leave the version alone, so that nothing takes the mixer for
        // changed.
        Assert.Equal(version, m.Version);
        Assert.Equal(1f, m.GroupGain("master"));
    }

    [Fact]
    public void Not_a_number_changes_nothing()
    {
        var m = GameMixer();
        m.SetFloat("masterVol", -12);
        // NaN cannot be clamped into the range, so it is refused and the earlier -12 dB stays.
        Assert.False(m.SetFloat("masterVol", float.NaN));
        m.GetFloat("masterVol", out var db);
        Assert.Equal(-12f, db);
    }

    [Fact]
    public void A_group_gain_multiplies_down_the_tree()
    {
        var m = GameMixer();
        m.SetFloat("masterVol", -6.0206f);
        m.SetFloat("soundtrackVol", -6.0206f);
        Assert.Equal(0.5f, m.GroupGain("master"), 4);
        // Half from the group itself times half from its parent, 0.5 × 0.5; "effects" is at 0 dB
        // and only takes the master's half.
        Assert.Equal(0.25f, m.GroupGain("soundtrack"), 4);
        Assert.Equal(0.5f, m.GroupGain("effects"), 4);

        m.SetFloat("masterVol", -80);
        // Silence is an exact 0 and not a tiny gain, so the product is 0 whatever the child's own
        // volume is.
        Assert.Equal(0f, m.GroupGain("soundtrack"));
        Assert.Equal(0f, m.GroupGain("effects"));
    }

    [Fact]
    public void A_source_is_heard_at_its_volume_times_its_group_and_an_empty_group_means_the_root()
    {
        using var rig = new AudioRig(mixer: GameMixer());
        var music = rig.Source(AudioRig.Constant(1));
        music.outputGroup = "soundtrack";
        music.volume = 0.8f;
        var fx = rig.Source(AudioRig.Constant(1));

        rig.Audio.Mixer.SetFloat("soundtrackVol", -6.0206f);
        // 0.8 from the source times 0.5 from the group gives 0.4; the other source names no group
        // and stays at 1.
        Assert.Equal(0.4f, rig.Audio.EffectiveVolume(music), 4);
        Assert.Equal(1f, rig.Audio.EffectiveVolume(fx), 4);

        rig.Audio.Mixer.SetFloat("masterVol", -80);
        Assert.Equal(0f, rig.Audio.EffectiveVolume(music));
        Assert.Equal(0f, rig.Audio.EffectiveVolume(fx));
    }

    [Fact]
    public void An_unknown_output_group_warns_once_and_plays_through_the_root()
    {
        using var rig = new AudioRig(mixer: GameMixer());
        var s = rig.Source(AudioRig.Constant(1));
        s.outputGroup = "sfx";
        rig.Audio.Mixer.SetFloat("masterVol", -6.0206f);
        Assert.Equal(0.5f, rig.Audio.EffectiveVolume(s), 4);
        // Changing the mixer between two volume queries makes the unknown group matter again, and
        // the warning must still appear only once.
        rig.Audio.Mixer.SetFloat("masterVol", 0);
        Assert.Equal(1f, rig.Audio.EffectiveVolume(s), 4);
        Assert.Single(rig.Engine.Log.Messages(Diagnostics.LogLevel.Warning), m => m.Contains("no group 'sfx'"));
    }

    [Fact]
    public void Muting_the_master_silences_what_the_device_plays_from_the_next_frame()
    {
        var device = new SoftwareAudioDevice(outputSampleRate: 8000);
        using var rig = new AudioRig(device, mixer: GameMixer());
        var s = rig.Source(AudioRig.Constant(10, 0.5f));
        s.outputGroup = "soundtrack";
        s.Play();
        // Room for 400 stereo frames, 0.05 s at 8000 Hz. The checks read the last sample, so a
        // level that moves at the start of a buffer would not disturb them.
        var buffer = new float[2 * 400];
        device.Render(buffer);
        Assert.Equal(0.5f, buffer[^1], 5);

        rig.Audio.Mixer.SetFloat("masterVol", -80);
        device.Render(buffer);
        // Still the old level: setting a parameter does not touch the device until the host steps.
        Assert.Equal(0.5f, buffer[^1], 5);
        rig.Host.Step();
        device.Render(buffer);
        Assert.Equal(0f, buffer[^1]);
        // Muting is not stopping, so the source keeps its place and is heard again once the gain
        // returns.
        Assert.True(s.isPlaying);

        rig.Audio.Mixer.SetFloat("masterVol", 0);
        rig.Audio.Mixer.SetFloat("soundtrackVol", -6.0206f);
        rig.Host.Step();
        device.Render(buffer);
        // The clip's constant 0.5 times the group's 0.5.
        Assert.Equal(0.25f, buffer[^1], 4);
    }

    [Fact]
    public void Validation_names_each_bad_field()
    {
        var m = new AudioMixer();
        m.groups.Add(new AudioMixerGroup { name = "master" });
        m.groups.Add(new AudioMixerGroup { name = "master" });
        m.groups.Add(new AudioMixerGroup { name = "a", parent = "b" });
        m.groups.Add(new AudioMixerGroup { name = "b", parent = "a" });
        m.groups.Add(new AudioMixerGroup { name = "c", parent = "ghost", volume = 40 });
        m.groups.Add(null!);
        m.parameters.Add(new AudioMixerParameter { name = "v", group = "master" });
        m.parameters.Add(new AudioMixerParameter { name = "v", group = "nowhere" });
        var errors = new List<string>();
        m.Validate((path, message) => errors.Add($"{path}: {message}"));
        // Errors come in list order, groups before parameters, and an entry can give several. Both
        // members of the cycle a → b → a are reported, each under its own index.
        Assert.Equal(
        [
            "groups[1].name: the group name 'master' is used twice",
            "groups[2].parent: the group 'a' is its own ancestor",
            "groups[3].parent: the group 'b' is its own ancestor",
            "groups[4].parent: there is no group 'ghost'",
            "groups[4].volume: 40 dB is outside -80 to 20 dB",
            "groups[5]: is empty",
            "parameters[1].name: the parameter name 'v' is used twice",
            "parameters[1].group: there is no group 'nowhere'",
        ], errors);

        // A cycle in bad data must not hang the frame.
        Assert.Equal(1f, m.GroupGain("a"));
        // Index 5 is the null entry, which must give unity gain rather than throw.
        Assert.Equal(1f, m.GroupGain(5));

        var empty = new List<string>();
        GameMixer().Validate((p, msg) => empty.Add(p));
        Assert.Empty(empty);
    }

    [Fact]
    public void A_default_group_takes_the_sources_that_name_none_and_must_exist()
    {
        using var rig = new AudioRig(mixer: GameMixer());
        rig.Audio.Mixer.defaultGroup = "effects";
        // The field was written directly, so the change has to be announced by hand.
        rig.Audio.Mixer.MarkChanged();
        var fx = rig.Source(AudioRig.Constant(1));
        rig.Audio.Mixer.Expose("effectsVol", "effects").SetFloat("effectsVol", -6.0206f);
        // The source names no group, so the -6.0206 dB on "effects" halves it while the master
        // stays at 0 dB.
        Assert.Equal(0.5f, rig.Audio.EffectiveVolume(fx), 4);

        var errors = new List<string>();
        var bad = GameMixer();
        bad.defaultGroup = "sfx";
        bad.Validate((at, why) => errors.Add(at + ": " + why));
        Assert.Equal(["defaultGroup: there is no group 'sfx'"], errors);
    }
}

