/*
 * Checks how the clip library turns registered recipes into clips: lazily, at most once per
 * registration, on demand or in the background. Get yields a clip or null, while Reference hands
 * one out before its recipe has run, and reading its data then fills it. Failures are logged once
 * per recipe and do not affect the others. The last class covers a file of clip lengths that lets
 * a later library know sizes without synthesis.
 */
using Brimo.Runtime.Audio;
using Brimo.Runtime.Audio.Synthesis;
using Brimo.Runtime.Diagnostics;

namespace Brimo.Runtime.Tests.Audio;

public class ClipLibraryTests
{
    [Fact]
    public void A_recipe_runs_once_on_first_use_and_its_clip_takes_the_registered_name()
    {
        var lib = new ClipLibrary(8000);
        int runs = 0;
        // The name given inside the recipe is dropped in favour of the registered one, "beep".
        lib.Register("beep", () => { runs++; return Synth.Render("whatever", 0.1f, Synth.Sine(440), 8000); });
        lib.Register("tone", 0.5f, () => Synth.Triangle(220));
        Assert.Equal(0, runs);
        var a = lib.Get("beep");
        Assert.Same(a, lib.Get("beep"));
        Assert.Equal(1, runs);
        Assert.Equal("beep", a!.Name);
        Assert.True(lib.TryGet("tone", out var tone));
        // The overload with a length renders at the library's rate: 0.5 s × 8000 Hz = 4000 frames.
        Assert.Equal((4000, 8000), (tone.Frames, tone.SampleRate));
        Assert.Null(lib.Get("missing"));
        Assert.Null(lib.Get(""));
    }

    [Fact]
    public void A_failing_recipe_is_reported_once_and_leaves_the_others_alone()
    {
        using var log = new Log { WriteToConsole = false };
        var lib = new ClipLibrary { Log = log };
        // The "?" is the second step of the pattern and cannot be read as a note, hence "step 2"
        // in the message.
        lib.Register("bad", () => new NoteSequence(120, 4).Pattern(0, 1, "C4 ?").Render("bad", (f, s, v) => Synth.Sine(f)));
        lib.Register("null", () => null!);
        DemoSounds.RegisterAll(lib);
        Assert.Equal(4, lib.GenerateAll());
        // A second pass gives the same count and must not log the two failures again.
        Assert.Equal(4, lib.GenerateAll());
        Assert.Null(lib.Get("bad"));
        var errors = log.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("audio clip 'bad': the recipe failed: step 2", errors[0]);
        Assert.StartsWith("audio clip 'null'", errors[1]);
    }

    [Fact]
    public void Registering_again_replaces_the_recipe_and_its_clip()
    {
        var lib = new ClipLibrary(8000);
        lib.Register("x", 0.1f, () => Synth.Sine(100));
        var first = lib.Get("x");
        lib.Register("x", 0.2f, () => Synth.Sine(100));
        // Registering again discards the clip already made, and the new one has 0.2 × 8000 = 1600
        // frames.
        Assert.NotSame(first, lib.Get("x"));
        Assert.Equal(1600, lib.Get("x")!.Frames);
        // A finished clip can replace a recipe too; it is filed under its own name.
        lib.Add(AudioRig.Constant(1, name: "x"));
        Assert.Equal(8000, lib.Get("x")!.Frames);
    }

    [Fact]
    public void The_audio_system_reports_recipe_failures_in_the_engine_log()
    {
        using var rig = new AudioRig();
        rig.Audio.Clips.Register("boom", () => throw new InvalidOperationException("no"));
        // The throwing recipe gives null instead of an exception, and the message reaches the
        // engine log without the test connecting the two.
        Assert.Null(rig.Audio.Clips.Get("boom"));
        Assert.Contains("audio clip 'boom': the recipe failed: no", rig.Engine.Log.Messages(LogLevel.Error));
    }
}

public class ClipLibraryBackgroundTests
{
    [Fact]
    public async Task A_clip_handed_out_before_its_recipe_ran_fills_itself_once_whoever_asks_first()
    {
        var lib = new ClipLibrary(8000);
        int runs = 0;
        // Recipes may run on a background thread, so the counter is raised atomically.
        lib.Register("beep", () => { Interlocked.Increment(ref runs); return Synth.Render("x", 0.25f, Synth.Sine(440), 8000); });
        lib.Register("late", 0.5f, () => Synth.Sine(220));
        var beep = lib.Reference("beep")!;
        Assert.False(beep.IsReady);
        Assert.Equal(0, runs);
        // Asking for the length is what runs the recipe here, as the counter shows on the next
        // line.
        Assert.Equal(0.25, beep.LengthSeconds, 6);
        Assert.Equal(1, runs);
        Assert.Same(beep, lib.Get("beep"));
        Assert.Null(lib.Reference("missing"));

        var late = lib.Reference("late")!;
        // Awaiting the background work proves "late" gets filled without being read. "beep" is not
        // made again, and the time limit turns a hang into a failure.
        await lib.StartBackground().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(late.IsReady);
        Assert.Equal((4000, 8000, 1), (late.Frames, late.SampleRate, runs));
        Assert.Same(late, lib.Get("late"));
    }

    [Fact]
    public async Task A_failing_recipe_behind_a_handed_out_clip_leaves_it_silent_and_is_reported_once()
    {
        using var log = new Log { WriteToConsole = false };
        var lib = new ClipLibrary(8000) { Log = log };
        lib.Register("boom", () => throw new InvalidOperationException("no"));
        var boom = lib.Reference("boom")!;
        await lib.StartBackground().WaitAsync(TimeSpan.FromSeconds(30));
        // The clip was handed out before the failure and cannot become null, so it turns into an
        // empty one with no frames.
        Assert.Equal(0, boom.Frames);
        Assert.Equal(0, boom.LengthSeconds);
        lib.ReportFailures();
        // The repeated call must add nothing; the log ends up with a single line even after the
        // lookups below.
        lib.ReportFailures();
        Assert.Null(lib.Get("boom"));
        Assert.Null(lib.Reference("boom"));
        Assert.Equal(["audio clip 'boom': the recipe failed: no"], log.Messages(LogLevel.Error).ToList());
    }
}

public class ClipLengthRecordTests
{
    /// <summary>
    /// The counter is called for "beep" only, since the recipe of "tone" does not touch it.
    /// </summary>
    private static ClipLibrary Library(Func<int> counter)
    {
        var lib = new ClipLibrary(8000);
        lib.Register("beep", () => { counter(); return Synth.Render("beep", 0.25f, Synth.Sine(440), 8000); });
        lib.Register("tone", 0.5f, () => Synth.Triangle(220));
        return lib;
    }

    [Fact]
    public async Task A_length_recorded_by_this_build_is_known_without_synthesis_and_a_foreign_record_is_ignored()
    {
        var dir = Directory.CreateTempSubdirectory("brimo-clip-lengths-");
        try
        {
            var path = Path.Combine(dir.FullName, "lengths.txt");
            int runs = 0;
            var first = Library(() => ++runs);
            // False because the file does not exist yet, but the path is remembered: the
            // background run below writes the record there.
            Assert.False(first.UseLengthRecord(path));
            await first.StartBackground().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(File.Exists(path));

            runs = 0;
            var second = Library(() => ++runs);
            Assert.True(second.UseLengthRecord(path));
            var beep = second.Reference("beep")!;
            // Frames, rate and length come from the record (0.25 s × 8000 Hz = 2000), so the
            // counter stays at 0 and the clip is not ready.
            Assert.Equal((2000, 8000, 0.25), (beep.Frames, beep.SampleRate, beep.LengthSeconds));
            Assert.Equal((2000, 0), (beep.Frames, runs));
            Assert.False(beep.IsReady);
            // The sound itself still comes from the recipe, and agrees with the record.
            Assert.Equal(2000, beep.Samples.Length);
            // Reading the samples needed the real sound, so the recipe ran once.
            Assert.Equal(1, runs);

            var other = new ClipLibrary(8000);
            other.Register("beep", () => Synth.Render("beep", 0.25f, Synth.Sine(440), 8000));
            // Same names, but "tone" is now 0.75 s instead of 0.5 s, so the record does not fit
            // this library and is refused as a whole.
            other.Register("tone", 0.75f, () => Synth.Triangle(220));
            Assert.False(other.UseLengthRecord(path));
            // 0.75 × 8000 = 6000, not the 4000 frames of the library that wrote the record.
            Assert.Equal(6000, other.Reference("tone")!.Frames);

            // An unreadable record must be turned down with false, not with an exception.
            File.WriteAllText(path, "garbage\n\0");
            Assert.False(Library(() => 0).UseLengthRecord(path));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
