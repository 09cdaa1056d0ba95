using Brimo.Runtime.Audio.Synthesis;

namespace Brimo.Runtime.Audio;

/// <summary>
/// A few recipes that show what the synthesizer does and give showcases and tests real clips:
/// a click, a bubble pop, a looping hum and a looping tune.
/// </summary>
public static class DemoSounds
{
    public const string Click = "demo.click";
    public const string Bubble = "demo.bubble";
    public const string Hum = "demo.hum";
    public const string Tune = "demo.tune";

    public static void RegisterAll(ClipLibrary library)
    {
        library.Register(Click, () => MakeClick(library.SampleRate));
        library.Register(Bubble, () => MakeBubble(library.SampleRate));
        library.Register(Hum, () => MakeHum(library.SampleRate));
        library.Register(Tune, () => MakeTune(library.SampleRate));
    }

    /// <summary>A 40 ms tick: a bright pulse and a burst of filtered noise, both dying at once.</summary>
    public static AudioClip MakeClick(int sampleRate = Synth.DefaultSampleRate)
    {
        var tone = Synth.Square(Synth.Sweep(2400, 1400, 0.02f), 0.3f) * Synth.Decay(0.025f, 4f);
        var snap = Synth.WhiteNoise(seed: 7).HighPass(3000) * Synth.Decay(0.012f, 2f);
        return Synth.Render(Click, 0.04f, tone * 0.6f + snap * 0.5f, sampleRate, normalizePeak: 0.8f);
    }

    /// <summary>A 180 ms pop: a sine swept steeply upwards under a short swell.</summary>
    public static AudioClip MakeBubble(int sampleRate = Synth.DefaultSampleRate)
    {
        var pitch = Synth.Sweep(320, 1350, 0.11f) * (Synth.Sine(38f) * 0.03f + 1f);
        var body = Synth.Sine(pitch) * Synth.Adsr(0.004f, 0.06f, 0.5f, 0.06f, 0.1f);
        return Synth.Render(Bubble, 0.18f, body.Smooth(5000), sampleRate, normalizePeak: 0.7f);
    }

    /// <summary>
    /// A 2 s loop of a low electric hum: a 55 Hz saw under a moving low-pass, a sine an octave
    /// up and a breath of pink noise, swelling once per loop. Whole periods fit the loop and the
    /// seam is crossfaded, so it repeats without a click.
    /// </summary>
    public static AudioClip MakeHum(int sampleRate = Synth.DefaultSampleRate)
    {
        const float loop = 2f, fade = 0.25f;
        var swell = Synth.Sine(1f / loop, phase: 0.75f) * 0.15f + 0.85f;
        var buzz = Synth.Saw(55f).LowPass(Synth.Sine(1f / loop) * 150f + 450f, 1.2f);
        var tone = buzz * 0.6f + Synth.Sine(110f) * 0.35f + Synth.PinkNoise(seed: 3).LowPass(800) * 0.1f;
        var raw = Synth.Render(Hum, loop + fade, tone * swell, sampleRate);
        return Synth.MakeLoop(raw, fade);
    }

    /// <summary>A 4 s loop at 120 beats per minute: a plucked triangle melody over a soft square bass.</summary>
    public static AudioClip MakeTune(int sampleRate = Synth.DefaultSampleRate)
    {
        var melody = new NoteSequence(120, 8).Pattern(0, 0.5f, "E5 G5 A5 _ G5 E5 D5 _ C5 D5 E5 G5 E5 _ - -");
        var bass = new NoteSequence(120, 8).Pattern(0, 1f, "C3 C3 A2 A2 F2 F2 G2 G2");
        Instrument pluck = static (f, held, v) => (Synth.Triangle(f) + Synth.Sine(f * 2) * 0.2f) * Synth.Decay(held + 0.2f, 2.5f) * v;
        Instrument pad = static (f, held, v) => Synth.Square(f, 0.4f).LowPass(700) * Synth.Adsr(0.02f, 0.1f, 0.7f, 0.15f, held) * v;
        return Synth.Mix(Tune,
            (melody.Render(Tune, pluck, tailSeconds: 0.25f, sampleRate), 0.45f),
            (bass.Render(Tune, pad, tailSeconds: 0.2f, sampleRate), 0.3f));
    }
}
