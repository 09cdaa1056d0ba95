/*
 * Checks the modules that work with a cue (a SoundBox): one swaps its settings, two start it from
 * a physics contact or an entered area, and one drives its volume. Each test stages its objects,
 * links cue and module before Bring, then moves bodies or calls the module and steps frames of
 * 0.05 seconds. Contacts and entries arise only while frames run, so a body is moved first and
 * checked after some steps. Where plays are counted, a CueEvents is attached before the first one.
 */
using System.Numerics;
using Brimo.Game.Audio;
using Brimo.Game.Lifecycle;
using Brimo.Game.Tests.Elements;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Audio;

/// <summary>The cue modules: settings swap, contact start, area start and volume drive.</summary>
public sealed class CueModuleTests : IDisposable
{
    private readonly CueWorld _w = new();

    /// <summary>
    /// CueWorld brings only an audio system; the contact and area modules also need physics to
    /// report touching bodies.
    /// </summary>
    public CueModuleTests() => _w.Engine.AddSystem(new PhysicsSystem(new PhysicsLayers()));

    public void Dispose() => _w.Dispose();

    private Scene Scene => _w.Engine.Scenes.Active;

    /// <summary>
    /// The range from CueWorld.Config, 0.2 to 0.8, stays in the settings beside the fixed volume.
    /// Tests below check against those two bounds.
    /// </summary>
    private static SoundBoxConfig Fixed(string name, double seconds, float volume = 0.5f, float pitch = 1f)
    {
        var c = CueWorld.Config(CueWorld.Clip(name, seconds));
        c.AssetName = name;
        c.volume = volume;
        c.pitch = pitch;
        return c;
    }

    // ---------------------------------------------------------------- settings swap

    private (SoundBox Cue, SB_SoundModifier Swap) Swappable(SoundBoxConfig config)
    {
        // Source and swap module are added before the cue, whose set-up links the module. Once
        // live, the module holds the cue's settings as its standard, the ones a reset goes back
        // to.
        var obj = Stage.Obj(_w.Engine, Scene, "Swapped");
        Stage.Add<Brimo.Runtime.Audio.AudioSource>(obj);
        var swap = Stage.Add<SB_SoundModifier>(obj);
        var cue = Stage.Add<SoundBox>(obj, c => { c.configAsset = config; c.soundModifier = swap; });
        _w.Engine.Bring(obj);
        return (cue, swap);
    }

    [Fact]
    public void A_forced_swap_while_playing_changes_volume_and_pitch_at_once_and_the_reset_brings_the_standard_back()
    {
        var standard = Fixed("standard", 2, volume: 0.5f);
        var loud = Fixed("loud", 1, volume: 0.9f, pitch: 1.5f);
        var (cue, swap) = Swappable(standard);
        Assert.Same(standard, swap.standardConfig);
        cue.playSound(0);
        _w.Step();

        swap.setNewSettings(loud);

        Assert.Contains(SB_SoundModifier.LoadMessage, _w.Engine.Log.Messages(LogLevel.Info));
        Assert.Same(loud, cue.configAsset);
        Assert.Equal(0.9f, cue.source!.volume);
        Assert.Equal(1.5f, cue.source.pitch);
        Assert.True(cue.isPlaying);
        // The swap does not cut off the sound: the clip being played is still the standard one,
        // now at the new volume and pitch, while the list to choose from is already the loud one.
        Assert.Same(standard.clipsList[0], cue.loadedClip);
        Assert.Same(loud.clipsList, cue.clipsList);

        swap.resetSBSettings(true);
        Assert.Same(standard, cue.configAsset);
        Assert.Equal(0.5f, cue.source.volume);
    }

    [Fact]
    public void A_swap_when_idle_applies_at_once_and_an_unforced_one_never_reaches_the_cue()
    {
        var standard = Fixed("standard", 2);
        var other = Fixed("other", 1, volume: 0.8f);
        var (cue, swap) = Swappable(standard);
        _w.Step();
        // No play has been started, so the new settings reach the source within the call, without
        // a frame between.
        swap.setNewSettings(other);
        Assert.Equal(0.8f, cue.source!.volume);

        // Unforced, the reset changes only the module's own currentConfig; the cue keeps the other
        // settings.
        swap.resetSBSettings(false);
        Assert.Same(standard, swap.currentConfig);
        Assert.Same(other, cue.configAsset);
        cue.playSound(0);
        // Three seconds are 60 frames, well past the one-second clip, so not even the end of a
        // play brings the standard settings to the cue.
        _w.Run(3);
        Assert.Same(other, cue.configAsset);
    }

    // ---------------------------------------------------------------- contact start

    private (SoundBox Cue, SB_SoundStartOnCollision Module, RigidBody2D Ball) ContactRig(int ballLayer, Action<SB_SoundStartOnCollision>? set = null)
    {
        // The module sits on the wall with the collider, the cue on a child with the source, so
        // the two are linked to each other by hand before Bring. The ball's layer decides the
        // outcome: 1 differs from the wall's and may play, 0 equals it and stays silent.
        var wall = Stage.Obj(_w.Engine, Scene, "Wall");
        Stage.Box(wall, new Vector2(1, 4));
        var module = Stage.Add<SB_SoundStartOnCollision>(wall, set);
        var hit = Stage.Obj(_w.Engine, Scene, "Hit", wall);
        Stage.Add<Brimo.Runtime.Audio.AudioSource>(hit);
        var config = Fixed("hit", 0.2f);
        var cue = Stage.Add<SoundBox>(hit, c => { c.configAsset = config; c.startMethodModifier = module; });
        module.SB = cue;
        _w.Engine.Bring(wall);
        var ballObj = Stage.Obj(_w.Engine, Scene, "Ball", at: new Vector2(-3, 0));
        ballObj.Layer = ballLayer;
        var ball = Stage.FloatingBody(ballObj);
        Stage.Circle(ballObj, 0.4f);
        _w.Engine.Bring(ballObj);
        return (cue, module, ball);
    }

    /// <summary>Throws the ball at the wall, lets it rest there <paramref name="restFrames"/> frames, and pulls it away.</summary>
    private void Bump(RigidBody2D ball, int restFrames = 2)
    {
        // At 12 units a second the ball moves 0.6 a frame, so from -3 it nears -1.2 in about three
        // frames. The velocity check ends the wait when the wall stops the ball earlier.
        ball.Velocity = new Vector2(12, 0);
        _w.StepUntil(() => ball.SceneObject.Position.X > -1.2f || ball.Velocity.X <= 0, 40);
        _w.Step(restFrames);
        // Four frames at this speed move the ball about 2.4 units away. That ends the contact, so
        // the next bump counts as a new one.
        ball.Velocity = new Vector2(-12, 0);
        _w.Step(4);
        ball.Velocity = Vector2.Zero;
    }

    [Fact]
    public void Repeated_contacts_each_play_and_every_one_after_the_first_comes_quieter_from_the_next_load()
    {
        var (cue, module, ball) = ContactRig(ballLayer: 1, m => { m.playOnlyOnce = false; m.soundReductionPerContact = 0.3f; });
        var events = new CueEvents(cue);
        _w.Step();
        // The test never sets playMode: linking a start module is enough to put the cue in this
        // mode.
        Assert.Equal(SB_StartMode.startModule, cue.playMode);

        Bump(ball);
        Assert.Equal(1, events.Plays);
        Assert.True(module.firstContact);
        // The first contact plays at the full 0.5 and is only remembered in firstContact. With
        // playOnlyOnce off the module is ready again afterwards.
        Assert.Equal(0.5f, cue.volume);
        Assert.True(module.readyToPlay);

        // The second play is still at the old level; it ends while touching, and the load after it
        // brings the quieter one.
        Bump(ball, restFrames: 12);
        // Twelve rest frames are 0.6 seconds, three times the clip's 0.2, so the play ends while
        // the ball still touches the wall.
        Assert.Equal(2, events.Plays);
        // A reduction of 0.3 leaves 0.7 of the volume, so the settings' range of 0.2 to 0.8
        // becomes 0.14 to 0.56.
        Assert.InRange(cue.volume, 0.2f * 0.7f, 0.8f * 0.7f);
        Assert.Equal(cue.volume, cue.source!.volume);
    }

    [Fact]
    public void A_contact_on_the_modules_own_layer_is_logged_and_stays_silent()
    {
        var (cue, _, ball) = ContactRig(ballLayer: 0);
        var events = new CueEvents(cue);
        _w.Step();
        Bump(ball);
        // The log entry proves that the ball did touch the wall, so the silence comes from the
        // layer and not from a miss.
        Assert.Contains(SB_SoundStartOnCollision.ContactMessage, _w.Engine.Log.Messages(LogLevel.Info));
        Assert.Equal(0, events.Plays);
    }

    [Fact]
    public void Playing_only_once_the_module_waits_to_be_armed_again_and_by_method_only_it_starts_unarmed()
    {
        // playOnlyOnce is left at its default, which is on: arming the module once allows one
        // play, and the second of the two later bumps does nothing.
        var (cue, module, ball) = ContactRig(ballLayer: 1, m => m.startMode = StartMode.onlyByMethod);
        var events = new CueEvents(cue);
        _w.Step();
        Assert.False(module.readyToPlay);
        Bump(ball);
        Assert.Equal(0, events.Plays);

        module.SetIsReady(true);
        Bump(ball);
        Bump(ball);
        Assert.Equal(1, events.Plays);
        Assert.Equal(0.5f, cue.volume);
    }

    [Fact]
    public void A_contact_module_without_a_collider_warns_and_stays_unarmed()
    {
        // The object gets no collider, so the module's start fails: it warns and never takes the
        // cue as its SB, although the cue names it as its start module.
        var obj = Stage.Obj(_w.Engine, Scene, "Bare");
        var module = Stage.Add<SB_SoundStartOnCollision>(obj);
        Stage.Add<Brimo.Runtime.Audio.AudioSource>(obj);
        Stage.Add<SoundBox>(obj, c => { c.configAsset = Fixed("bare", 0.2f); c.startMethodModifier = module; });
        module.startMode = StartMode.onlyByMethod;
        _w.Engine.Bring(obj);
        // The whole message is compared, so the two spaces before the object's name matter.
        Assert.Contains("cannot start On Collision Module because there are no collider in  Bare", _w.Warnings);
        Assert.Null(module.SB);
    }

    // ---------------------------------------------------------------- area start

    private (SoundBox Cue, SB_SoundStartPlayAreaModule Module) AreaRig(double clipSeconds, Action<SB_SoundStartPlayAreaModule>? set = null, bool loop = false)
    {
        var area = Stage.Obj(_w.Engine, Scene, "Area");
        Stage.Box(area, new Vector2(2, 2));
        // The tag is set before the caller's own settings run, so a test can replace it.
        var module = Stage.Add<SB_SoundStartPlayAreaModule>(area, m => { m.targetTag = "Player"; set?.Invoke(m); });
        Stage.Add<Brimo.Runtime.Audio.AudioSource>(area);
        var config = Fixed("area", clipSeconds);
        config.loop = loop;
        var cue = Stage.Add<SoundBox>(area, c => { c.configAsset = config; c.startMethodModifier = module; });
        _w.Engine.Bring(area);
        return (cue, module);
    }

    private RigidBody2D Visitor(string name, string tag)
    {
        // Visitors start at x = 10, far outside the area, so that nothing enters before a test
        // places them.
        var o = Stage.Obj(_w.Engine, Scene, name, at: new Vector2(10, 0));
        o.Tag = tag;
        var body = Stage.FloatingBody(o);
        Stage.Circle(o, 0.2f);
        _w.Engine.Bring(o);
        return body;
    }

    private void Place(RigidBody2D body, float x)
    {
        // The body jumps to its new place without crossing what lies between. The two frames let
        // physics notice the change and the module react before the checks.
        body.Position = new Vector2(x, 0);
        _w.Step(2);
    }

    [Fact]
    public void With_defaults_one_tagged_visitor_plays_a_second_is_ignored_and_the_first_to_leave_stops_the_cue()
    {
        // The clip lasts five seconds and the whole test only some 11 frames, about half a second,
        // so a cue that stops was stopped by an exit and did not run out.
        var (cue, module) = AreaRig(5);
        var events = new CueEvents(cue);
        var a = Visitor("A", "Player");
        var b = Visitor("B", "Player");
        var stranger = Visitor("C", "Untagged");
        _w.Step();
        Assert.True(module.col!.isTrigger);

        Place(stranger, 0);
        Assert.Equal(0, events.Plays);
        Place(a, 0);
        Assert.Equal(1, events.Plays);
        Assert.True(cue.isPlaying);
        Place(b, 0.3f);
        Assert.Equal(1, events.Plays);

        // The visitor B is still inside at 0.3 when A leaves, yet the cue stops and the module is
        // ready again: visitors are not counted.
        Place(a, 10);
        Assert.False(cue.isPlaying);
        Assert.False(module.insideCollider);
        Assert.True(module.readyToPlay);
        Place(b, 10);
        Assert.False(cue.isPlaying);
        Assert.Equal(1, events.Plays);
    }

    [Fact]
    public void With_a_delay_the_module_refuses_entries_for_two_to_four_seconds_after_each_play()
    {
        // With interruptOnExit off only the clip's end finishes a play, here after 0.5 seconds or
        // about 10 frames.
        var (cue, module) = AreaRig(0.5, m => { m.interruptOnExit = false; m.haveDelay = true; m.minDelay = 2; m.maxDelay = 4; m.onlyPlayOnce = false; });
        var events = new CueEvents(cue);
        var a = Visitor("A", "Player");
        _w.Step();
        Place(a, 0);
        Assert.Equal(1, events.Plays);
        int frames = _w.StepUntil(() => events.Ends == 1);
        Assert.True(frames > 0);
        Assert.False(module.readyToPlay);

        int wait = _w.StepUntil(() => module.readyToPlay, 200);
        // The delay lies between 2 and 4 seconds, 40 to 80 frames, with two frames of tolerance at
        // each end. If the limit of 200 frames ran out, the -1 returned would fall outside this
        // range.
        Assert.InRange(wait * CueWorld.FrameSeconds, 1.9, 4.1);
        // The visitor stood inside during the whole wait without starting a play; it takes a new
        // entry, so it has to leave first.
        Place(a, 10);
        Place(a, 0);
        Assert.Equal(2, events.Plays);
    }

    [Fact]
    public void An_entry_while_the_modules_own_play_runs_asks_for_no_play_when_it_cannot_interrupt()
    {
        var (cue, module) = AreaRig(3, m => { m.canBeInterrupted = false; m.onlyPlayOnce = false; m.interruptOnExit = false; });
        var a = Visitor("A", "Player");
        _w.Step();
        Place(a, 0);
        Assert.True(module.soundIsPlaying);
        Place(a, 10);
        // The cue is stopped directly and not through the module, early in a clip of three
        // seconds. From here on the module's soundIsPlaying and the cue's own state disagree.
        cue.StopSound();
        Place(a, 0);
        // The module still counts its own play as running: the entry leaves the stopped cue silent.
        Assert.False(cue.isPlaying);
    }

    // ---------------------------------------------------------------- volume drive

    [Theory]
    [InlineData(50f, 0f, 0.4f)]
    [InlineData(50f, 0.5f, 0.5f)]
    [InlineData(100f, 0f, 0.8f)]
    [InlineData(250f, 0f, 0.8f)]
    [InlineData(0f, 0.1f, 0.1f)]
    public void The_volume_follows_the_curve_of_the_percentage_clamped_to_its_bounds(float percentage, float min, float expected)
    {
        var obj = Stage.Obj(_w.Engine, Scene, "Scream");
        Stage.Add<Brimo.Runtime.Audio.AudioSource>(obj);
        var cue = Stage.Add<SoundBox>(obj, c => c.configAsset = Fixed("scream", 1));
        var drive = Stage.Add<SB_VolumeModifier>(obj, d =>
        {
            // The curve's value is multiplied by maxVolume and then held between the bounds. 50
            // percent gives 0.5 × 0.8 = 0.4, which a minimum of 0.5 lifts to 0.5; 250 percent ends
            // at 0.8.
            d.curve = new ValueCurve(new CurveKey(0, 0), new CurveKey(1, 1));
            d.maxVolume = 0.8f;
            d.minVolume = min;
        });
        _w.Engine.Bring(obj);
        _w.Step();
        Assert.Same(cue, drive.SB);

        drive.SetPercentage(percentage);
        // The percentage is kept as a fraction without clamping, so 250 is stored as 2.5; only the
        // volume is limited.
        Assert.Equal(percentage / 100f, drive.currentPercentage);
        // The cue's volume is checked after one more frame, which lets the drive apply the new
        // value.
        _w.Step();

        Assert.Equal(expected, cue.volume, 4);
    }

    [Fact]
    public void The_bounds_can_come_from_the_cues_settings()
    {
        var obj = Stage.Obj(_w.Engine, Scene, "Driven");
        Stage.Add<Brimo.Runtime.Audio.AudioSource>(obj);
        var cue = Stage.Add<SoundBox>(obj, c => c.configAsset = Fixed("driven", 1));
        var drive = Stage.Add<SB_VolumeModifier>(obj, d => d.useMinMaxFromSB = true);
        _w.Engine.Bring(obj);
        _w.Step();
        // The bounds are the volumeMin and volumeMax of the cue's settings, taken over once the
        // objects are live.
        Assert.Equal(0.2f, drive.minVolume);
        Assert.Equal(0.8f, drive.maxVolume);
        // 0.05 lies below the lower bound, so the cue gets 0.2.
        drive.SetVolume(0.05f);
        _w.Step();
        Assert.Equal(0.2f, cue.volume);
    }
}
