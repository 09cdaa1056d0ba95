/*
 * Drives the audio manager, a mixer with two exposed parameters and the menu's audio buttons in a
 * headless world, and checks that mixer, stored choices and shown images agree. Each test brings a
 * manager to life over the mixer of its own test instance, and adds a staged button where it needs
 * one. Stored choices reach the mixer and the images in the first frame, so tests of that step the
 * world once before they check; later switches are checked without another frame.
 */
using Brimo.Game.Audio;
using Brimo.Game.Menus;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Tests.Audio;

/// <summary>The audio manager's two mixer switches and the menu's audio buttons.</summary>
public sealed class AudioSwitchTests : IDisposable
{
    private readonly CueWorld _world;
    private readonly AudioMixer _mixer = AudioMixer.CreateDefault()
        .AddGroup("soundtrack", "master")
        .Expose(AudioManager.MasterParameter, "master")
        .Expose(AudioManager.SoundtrackParameter, "soundtrack");

    public AudioSwitchTests()
    {
        // Static state such as sInstance outlives a test, and a manager that finds another one
        // registered removes itself. So the reset runs before the world is built and again after
        // it is disposed.
        GameSingletons.Reset();
        _world = new CueWorld();
        _world.Engine.AddSystem(new UISystem());
    }

    public void Dispose()
    {
        _world.Dispose();
        GameSingletons.Reset();
    }

    private AudioManager Manager()
    {
        // The object stays staged until Bring, so the manager already has its mixer when it comes
        // to life.
        var obj = _world.Engine.CreateStagedObject("Audio", null, _world.Engine.Scenes.Active);
        var m = obj.AddComponent<AudioManager>();
        m._mixer = _mixer;
        _world.Engine.Bring(obj);
        return m;
    }

    private float Db(string parameter)
    {
        Assert.True(_mixer.GetFloat(parameter, out var db));
        return db;
    }

    [Theory]
    [InlineData(MixerType.mainAudio, AudioManager.MasterParameter, AudioManager.SoundtrackParameter)]
    [InlineData(MixerType.soundTrack, AudioManager.SoundtrackParameter, AudioManager.MasterParameter)]
    public void Switching_a_group_off_and_on_moves_only_its_parameter_and_stores_the_choice(MixerType group, string own, string other)
    {
        // No frame runs in this test: SetSoundActive has to reach the mixer within the call.
        var m = Manager();
        m.SetSoundActive(group, false);
        Assert.Equal(-80f, Db(own));
        Assert.Equal(0f, Db(other));
        Assert.False(m.GetIsAudioOn(group));
        Assert.True(m.GetIsAudioOn(group == MixerType.mainAudio ? MixerType.soundTrack : MixerType.mainAudio));
        // At -80 dB the usual formula would give a gain of 0.0001. The check wants exactly 0, so a
        // group that is switched off is truly silent.
        Assert.Equal(0f, _mixer.GroupGain(group == MixerType.mainAudio ? "master" : "soundtrack"));

        m.SetSoundActive(group, true);
        Assert.Equal(0f, Db(own));
        Assert.True(m.GetIsAudioOn(group));
    }

    [Fact]
    public void A_value_that_is_no_group_switches_nothing_and_reads_as_off()
    {
        var m = Manager();
        // Comparing the version covers the whole mixer at once, where reading parameters would
        // cover only those asked for.
        int version = _mixer.Version;
        m.SetSoundActive((MixerType)7, false);
        Assert.Equal(version, _mixer.Version);
        Assert.True(AudioChoices.Read(MixerType.mainAudio));
        Assert.True(AudioChoices.Read(MixerType.soundTrack));
        Assert.False(m.GetIsAudioOn((MixerType)7));
    }

    [Fact]
    public void The_stored_choices_reach_the_mixer_at_the_end_of_the_first_frame_and_the_audio_system_plays_through_it()
    {
        // The choice is stored before the manager exists. Bringing the manager to life only hands
        // its mixer to the audio system; the soundtrack still reads 0 dB until the first frame
        // applies the stored choice.
        AudioChoices.Write(MixerType.soundTrack, false);
        var m = Manager();
        Assert.Same(_mixer, _world.Audio.Mixer);
        Assert.Equal(0f, Db(AudioManager.SoundtrackParameter));
        _world.Step();
        Assert.True(m.initialized);
        Assert.Equal(-80f, Db(AudioManager.SoundtrackParameter));
        Assert.Equal(0f, Db(AudioManager.MasterParameter));
    }

    [Fact]
    public void A_second_manager_removes_only_its_own_component()
    {
        // The first manager brought to life keeps sInstance. The second loses its component, but
        // its object stays live, so whatever else sits on that object is kept.
        var first = Manager();
        var second = Manager();
        _world.Step();
        Assert.Same(first, AudioManager.sInstance);
        Assert.False(second.IsLive);
        Assert.True(second.SceneObject.IsLive);
    }

    /// <summary>A staged button object with an on and an off image below it.</summary>
    private (SceneObject Obj, UIButton Button, UIImage On, UIImage Off) Button(string name)
    {
        // The object is returned still staged: the caller adds its controller, links images and
        // button, and only then calls Bring.
        var obj = _world.Engine.CreateStagedObject(name, null, _world.Engine.Scenes.Active);
        obj.AddComponent<UIRect>();
        return (obj, obj.AddComponent<UIButton>(), Image(obj, "On"), Image(obj, "Off"));
    }

    private (UIAudioController Toggle, UIImage On, UIImage Off, UIButton Button) Toggle(MixerType group)
    {
        var (obj, button, on, off) = Button("Toggle " + group);
        var toggle = obj.AddComponent<UIAudioController>();
        toggle.on = on;
        toggle.off = off;
        toggle.toggleButton = button;
        toggle.mixerType = group;
        // One click must call Toggle once. A second listener for it would flip the state back, and
        // the click tests would fail.
        button.OnClick.AddListener(toggle.Toggle);
        _world.Engine.Bring(obj);
        return (toggle, on, off, button);
    }

    private UIImage Image(SceneObject parent, string name)
    {
        // A child names its parent and no scene; only the root object is given the active scene.
        var obj = _world.Engine.CreateStagedObject(name, parent, null);
        obj.AddComponent<UIRect>();
        return obj.AddComponent<UIImage>();
    }

    private static void AssertShows(bool on, (UIAudioController Toggle, UIImage On, UIImage Off, UIButton Button) t)
    {
        // Just one of the two images is active, and the button's target graphic has to be that
        // one, not the hidden one.
        Assert.Equal(on, t.On.SceneObject.ActiveSelf);
        Assert.Equal(!on, t.Off.SceneObject.ActiveSelf);
        Assert.Same(on ? t.On : t.Off, t.Button.TargetGraphic);
    }

    [Fact]
    public void A_toggle_shows_the_stored_choice_after_its_first_frame_and_two_clicks_bring_everything_back()
    {
        // Starting from a stored "off" shows that the toggle reads the choice and does not simply
        // start as on. The clicks then go off, on, off.
        AudioChoices.Write(MixerType.mainAudio, false);
        Manager();
        var t = Toggle(MixerType.mainAudio);
        _world.Step();
        AssertShows(false, t);
        Assert.Equal(-80f, Db(AudioManager.MasterParameter));

        // Images, mixer and stored choice all have to change within the click, as no frame runs
        // before the checks.
        t.Button.PerformClick();
        AssertShows(true, t);
        Assert.Equal(0f, Db(AudioManager.MasterParameter));
        Assert.True(AudioChoices.Read(MixerType.mainAudio));

        t.Button.PerformClick();
        AssertShows(false, t);
        Assert.Equal(-80f, Db(AudioManager.MasterParameter));
        Assert.False(AudioChoices.Read(MixerType.mainAudio));
    }

    [Fact]
    public void The_music_toggle_switches_only_the_soundtrack_parameter()
    {
        Manager();
        var t = Toggle(MixerType.soundTrack);
        _world.Step();
        // Nothing was stored in this test, so the toggle starts as on.
        AssertShows(true, t);
        t.Button.PerformClick();
        AssertShows(false, t);
        Assert.Equal(-80f, Db(AudioManager.SoundtrackParameter));
        Assert.Equal(0f, Db(AudioManager.MasterParameter));
        Assert.False(AudioChoices.Read(MixerType.soundTrack));
        Assert.True(AudioChoices.Read(MixerType.mainAudio));
    }

    [Fact]
    public void The_display_only_toggle_logs_the_state_and_switches_nothing()
    {
        Manager();
        var (obj, button, on, off) = Button("Display");
        var display = obj.AddComponent<ToggleImage>();
        display._on = on;
        display.off = off;
        display.toggleButton = button;
        _world.Engine.Bring(obj);
        _world.Step();
        // The version is taken after the first frame, because that frame may itself write the
        // stored choices to the mixer.
        int version = _mixer.Version;

        display.Toggle();

        // The logged state is the one already shown: after the call the on image is still active
        // and still the button's target.
        Assert.Contains("Toggling: True", _world.Engine.Log.Messages(LogLevel.Info));
        Assert.Equal(version, _mixer.Version);
        Assert.True(on.SceneObject.ActiveSelf);
        Assert.False(off.SceneObject.ActiveSelf);
        Assert.Same(on, button.TargetGraphic);
        Assert.True(AudioChoices.Read(MixerType.mainAudio));
    }
}
