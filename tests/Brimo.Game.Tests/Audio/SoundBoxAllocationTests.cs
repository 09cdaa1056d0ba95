using Brimo.Game.Audio;

namespace Brimo.Game.Tests.Audio;

/// <summary>A cue on its own audio source allocates nothing per play once it has warmed up.</summary>
public sealed class SoundBoxAllocationTests : IDisposable
{
    private readonly CueWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Plays_loops_delays_and_loop_restores_on_the_cues_own_source_allocate_nothing()
    {
        var loopConfig = CueWorld.Config(CueWorld.Clip("hum", 0.3), CueWorld.Clip("hum2", 0.35));
        loopConfig.loop = true;
        loopConfig.randomizePitch = true;
        loopConfig.randomizePitchOnLoop = true;
        loopConfig.pitchMin = 0.9f;
        loopConfig.pitchMax = 1.1f;
        loopConfig.randomizeClipsOnLoop = true;
        var thrust = _w.Cue(loopConfig, "Thrust");
        var bump = _w.Cue(CueWorld.Config(CueWorld.Clip("bump", 0.1), CueWorld.Clip("bump2", 0.15)), "Bump");
        int ends = 0;
        bump.onSoundEnd.AddListener(() => ends++);

        void Cycle(int i)
        {
            // Thrust held for half of each second, released for the other half; a bump every 0.25 s.
            if (i % 20 < 10) { if (!thrust.isPlaying) thrust.playSound(0); }
            else thrust.stopLoop(true);
            if (i % 5 == 0) bump.playSound(i % 10 == 0 ? 0.05f : 0f);
            if (i % 40 == 39) bump.StopSound();
            _w.Step();
        }

        for (int i = 0; i < 200; i++) Cycle(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 600; i++) Cycle(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(ends > 50, $"only {ends} bumps ended");
    }

    [Fact]
    public void A_cue_that_plays_as_its_object_comes_back_on_takes_the_routines_of_its_last_time()
    {
        // A pooled crate's drop: the cue plays each time its object comes on, and the object goes
        // off again while it still sounds.
        var config = CueWorld.Config(CueWorld.Clip("drop", 0.4));
        config.startMode = SB_StartMode.enable;
        void Cycle(SoundBox cue)
        {
            cue.SceneObject.SetActive(false);
            _w.Step();
            cue.SceneObject.SetActive(true);
            _w.Step(2);
        }
        // The code runs once on another cue first.
        var first = _w.Cue(config, "First");
        _w.Step(2);
        Cycle(first);
        Cycle(first);

        var crate = _w.Cue(config, "Crate");
        _w.Step(2);
        Assert.True(crate.isPlaying);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(crate);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(crate.isPlaying);
        Assert.Equal(0, allocated);
    }
}
