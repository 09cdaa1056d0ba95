/*
 * Checks when a cue draws its random clip, pitch, volume and delays, and when a value written by
 * changeVolume reaches the audio source. A cue loads a sound ahead of its play, so the fields on
 * the cue can already differ from what the source is sounding. Looping builds a config that varies
 * one kind of value, and Value reads that same value back inside onPlay, so both must handle each
 * Drawn member. Several tests step one frame before playing, because the first frame reads the
 * settings again.
 */
using Brimo.Game.Audio;
using Brimo.Runtime.Audio;

namespace Brimo.Game.Tests.Audio;

/// <summary>Which random values a cue draws at which load, and when a written volume is heard.</summary>
public sealed class SoundBoxDrawTests : IDisposable
{
    private readonly CueWorld _w = new();

    public void Dispose() => _w.Dispose();

    public enum Drawn { Clip, Pitch, Volume, LoopDelay }

    /// <summary>
    /// Builds a loop in which one value can vary. For pitch and volume the basic random flag is on
    /// in both cases and onLoop sets only the on-loop flag; for clip and loop delay, onLoop sets
    /// the one flag there is.
    /// </summary>
    private static SoundBoxConfig Looping(Drawn what, bool onLoop)
    {
        var clips = new AudioClip[6];
        // Lengths run from 0.5 to 0.75 s in steps of 0.05, all different, so Value can tell the
        // clips apart by length alone.
        for (int i = 0; i < clips.Length; i++) clips[i] = CueWorld.Clip($"c{i}", 0.5 + 0.05 * i);
        var c = CueWorld.Config(clips);
        c.loop = true;
        c.loopDelay = 0.2f;
        c.volume = 0.5f;
        switch (what)
        {
            case Drawn.Clip: c.randomizeClipsOnLoop = onLoop; break;
            case Drawn.Pitch: c.randomizePitch = true; c.randomizePitchOnLoop = onLoop; c.pitchMin = 0.5f; c.pitchMax = 2f; break;
            case Drawn.Volume: c.randomizeVolume = true; c.randomizeVolumeOnLoop = onLoop; break;
            case Drawn.LoopDelay: c.randomizeLoopDelay = onLoop; c.loopDelayMin = 0.1f; c.loopDelayMax = 0.6f; break;
        }
        return c;
    }

    private static float Value(SoundBox cue, Drawn what) => what switch
    {
        Drawn.Clip => cue.loadedClip!.Length,
        Drawn.Pitch => cue.source!.pitch,
        Drawn.Volume => cue.source!.volume,
        _ => cue.loopDelay,
    };

    /// <summary>
    /// Four repeats of a loop: whether the value heard changes from play to play. The clip changes
    /// only with randomizeClipsOnLoop; pitch and volume keep being drawn only with their on-loop
    /// flag (without it the repeats sound at the fields' values); the loop delay is drawn at every
    /// repeat while its own flag is set.
    /// </summary>
    [Theory]
    [InlineData(Drawn.Clip, false, false)]
    [InlineData(Drawn.Clip, true, true)]
    [InlineData(Drawn.Pitch, false, false)]
    [InlineData(Drawn.Pitch, true, true)]
    [InlineData(Drawn.Volume, false, false)]
    [InlineData(Drawn.Volume, true, true)]
    [InlineData(Drawn.LoopDelay, false, false)]
    [InlineData(Drawn.LoopDelay, true, true)]
    public void Repeats_draw_anew_only_as_the_on_loop_settings_say(Drawn what, bool onLoop, bool changes)
    {
        var cue = _w.Cue(Looping(what, onLoop));
        // Lets the first frame read the settings again before the play, so that it does not
        // disturb the values being compared.
        _w.Step();
        var heard = new List<float>();
        cue.onPlay.AddListener(() => heard.Add(Value(cue, what)));
        cue.playSound(0);
        while (heard.Count < 5) _w.Step();

        // The first play is left out because it may carry a value drawn at set-up. The four
        // repeats after it must show one distinct value, or more than one where changes is true.
        var repeats = heard.Skip(1).Distinct().Count();
        if (changes) Assert.True(repeats > 1, $"{what} stayed {heard[1]} over the repeats");
        else Assert.Equal(1, repeats);
    }

    [Fact]
    public void Volume_drawn_once_then_repeats_at_the_base_volume_the_first_frame_put_back()
    {
        var cue = _w.Cue(Looping(Drawn.Volume, onLoop: false));
        float drawnAtSetUp = cue.source!.volume;
        Assert.InRange(drawnAtSetUp, 0.2f, 0.8f);
        _w.Step();
        // The cue's field is back at the configured 0.5, but the source keeps the volume drawn at
        // set-up, so the first play below still sounds at the drawn value.
        Assert.Equal(0.5f, cue.volume);

        var heard = new List<float>();
        cue.onPlay.AddListener(() => heard.Add(cue.source.volume));
        cue.playSound(0);
        while (heard.Count < 3) _w.Step();
        Assert.Equal(drawnAtSetUp, heard[0]);
        Assert.Equal([0.5f, 0.5f], heard.Skip(1));

        // The on-loop flag stays in charge after the loop is stopped, until the settings are read again.
        cue.stopLoop(false);
        // stopLoop lets the current play run out, so the test waits for the main loop to end
        // before it asks for a new play.
        _w.StepUntil(() => !cue.insideMainLoop);
        cue.playSound(0);
        Assert.Equal(0.5f, cue.source.volume);
    }

    [Fact]
    public void A_play_that_ends_without_repeating_prepares_a_fresh_clip()
    {
        var clips = new AudioClip[8];
        // The clips are all 0.1 s long, so they are told apart by reference in the set, not by
        // length.
        for (int i = 0; i < clips.Length; i++) clips[i] = CueWorld.Clip($"c{i}", 0.1);
        var cue = _w.Cue(CueWorld.Config(clips));
        var seen = new HashSet<AudioClip>();
        for (int i = 0; i < 8; i++)
        {
            cue.playSound(0);
            seen.Add(cue.loadedClip!);
            // 0.15 s outlasts the 0.1 s clip, so each round starts after the previous play has
            // ended and the next clip is loaded.
            _w.Run(0.15);
        }
        Assert.True(seen.Count > 2, $"only {seen.Count} clips over 8 plays");
    }

    [Theory]
    [InlineData(SB_StartMode.enable, true)]
    [InlineData(SB_StartMode.atStart, true)]
    [InlineData(SB_StartMode.methodOnly, false)]
    public void The_random_start_delay_applies_only_when_the_cue_starts_by_itself(SB_StartMode mode, bool drawn)
    {
        var config = CueWorld.Config(CueWorld.Clip("a", 1));
        config.startMode = mode;
        config.randomizeStartDelay = true;
        config.startDelayMin = 0.5f;
        config.startDelayMax = 1f;
        var cue = _w.Cue(config);
        // A methodOnly cue does not start by itself, so it is asked to play here. The zero passed
        // in is the delay it must use, in spite of the random range in the config.
        if (mode == SB_StartMode.methodOnly) cue.playSound(0);
        // An enable-mode cue draws at set-up, an at-start one on its first frame.
        float setUpDelay = cue.startDelay;
        _w.Step();
        float delay = mode == SB_StartMode.enable ? setUpDelay : cue.startDelay;

        // The added 1 is the frame already stepped above. A drawn delay of 0.75 s, for example,
        // should take 15 frames of 0.05 s.
        int frames = 1 + _w.StepUntil(() => cue.isPlaying);
        if (drawn)
        {
            Assert.InRange(delay, 0.5f, 1f);
            Assert.Equal((int)Math.Round(delay / CueWorld.FrameSeconds), frames, tolerance: 1);
        }
        else
        {
            Assert.Equal(0f, delay);
            Assert.True(cue.isPlaying);
        }
    }

    [Fact]
    public void ChangeVolume_is_heard_from_the_next_load_at_the_factor_times_a_fresh_draw()
    {
        var cue = _w.Cue(CueWorld.Config(CueWorld.Clip("a", 1)));
        cue.playSound(0);
        float before = cue.source!.volume;

        cue.changeVolume(0.5f);
        // A fresh draw between 0.2 and 0.8 times the factor 0.5 gives 0.1 to 0.4.
        Assert.InRange(cue.volume, 0.1f, 0.4f);
        _w.Run(0.5);
        // The sound is still playing here, and its source has not taken up the written volume.
        Assert.Equal(before, cue.source.volume);

        float written = cue.volume;
        // With the 0.5 s above this makes 1.1 s, past the end of the one-second clip, so the next
        // sound has been loaded.
        _w.Run(0.6);
        cue.playSound(0);
        Assert.Equal(written, cue.source.volume);
    }

    [Fact]
    public void ChangeVolume_on_a_cue_with_random_volume_is_replaced_by_the_next_draw()
    {
        var config = CueWorld.Config(CueWorld.Clip("a", 1));
        config.randomizeVolume = true;
        config.volumeMin = 0.6f;
        config.volumeMax = 0.8f;
        var cue = _w.Cue(config);
        cue.playSound(0);
        cue.changeVolume(0.5f);
        // The draw lies between 0.6 and 0.8, and half of that is 0.3 to 0.4.
        Assert.InRange(cue.volume, 0.3f, 0.4f);

        _w.Run(1.1);
        // The load after the play's end has drawn again without the factor, so the written value
        // is gone before the next request.
        Assert.InRange(cue.volume, 0.6f, 0.8f);
        cue.playSound(0);
        Assert.InRange(cue.source!.volume, 0.6f, 0.8f);
    }
}
