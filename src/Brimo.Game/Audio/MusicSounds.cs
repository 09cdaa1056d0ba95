using Brimo.Runtime.Audio;
using Brimo.Runtime.Audio.Synthesis;

namespace Brimo.Game.Audio;

/// <summary>
/// The three soundtrack loops: one theme, played calmly while time is good, quicker with a ticking
/// hi-hat in the middle, and fast over a minor bass, pulsing eighths and a kick when time runs out.
/// Each is 16 beats long and loops seamlessly (note tails wrap round to the start).
/// </summary>
public static class MusicSounds
{
    private const string Melody = "E5 G5 A5 _ G5 E5 D5 _ C5 D5 E5 G5 E5 _ D5 - E5 G5 A5 _ C6 _ A5 G5 E5 D5 C5 D5 C5 _ - -";
    private const string MajorBass = "C3 C3 A2 A2 F2 F2 G2 G2 C3 C3 A2 A2 F2 G2 C3 C3";
    private const string MinorBass = "A2 A2 F2 F2 D2 D2 E2 E2 A2 A2 F2 F2 D2 E2 A2 A2";
    private const float Beats = 16f;

    /// <summary>About 9.6 s at 100 beats per minute: a plucked melody over a soft square bass.</summary>
    public static AudioClip Good(string name, int rate)
    {
        var melody = new NoteSequence(100, Beats).Pattern(0, 0.5f, Melody);
        var bass = new NoteSequence(100, Beats).Pattern(0, 1f, MajorBass);
        return Synth.Mix(name,
            (melody.Render(name, Pluck, tailSeconds: 0.3f, rate), 0.42f),
            (bass.Render(name, Pad, tailSeconds: 0.2f, rate), 0.3f));
    }

    /// <summary>8 s at 120 beats per minute: a brighter lead, the bass in eighths and a hi-hat.</summary>
    public static AudioClip Medium(string name, int rate)
    {
        var melody = new NoteSequence(120, Beats).Pattern(0, 0.5f, Melody);
        var bass = new NoteSequence(120, Beats).Pattern(0, 0.5f, Doubled(MajorBass));
        var hats = new NoteSequence(120, Beats).Pattern(0, 0.5f, Repeat("x", 32), velocity: 0.6f);
        return Synth.Mix(name,
            (melody.Render(name, Bright, tailSeconds: 0.25f, rate), 0.36f),
            (bass.Render(name, Pad, tailSeconds: 0.1f, rate), 0.3f),
            (hats.Render(name, Hat, tailSeconds: 0.05f, rate), 0.12f));
    }

    /// <summary>About 6.7 s at 144 beats per minute: a saw lead over a minor pulsing bass, kick and sixteenth hats.</summary>
    public static AudioClip Critical(string name, int rate)
    {
        var melody = new NoteSequence(144, Beats).Pattern(0, 0.5f, Melody);
        var bass = new NoteSequence(144, Beats).Pattern(0, 0.5f, Doubled(MinorBass));
        var kicks = new NoteSequence(144, Beats).Pattern(0, 1f, Repeat("x", 16));
        var hats = new NoteSequence(144, Beats).Pattern(0, 0.25f, Repeat("x", 64), velocity: 0.5f);
        return Synth.Mix(name,
            (melody.Render(name, Lead, tailSeconds: 0.2f, rate), 0.27f),
            (bass.Render(name, Pulse, tailSeconds: 0.08f, rate), 0.28f),
            (kicks.Render(name, Kick, tailSeconds: 0.2f, rate), 0.32f),
            (hats.Render(name, Hat, tailSeconds: 0.05f, rate), 0.1f));
    }

    private static Signal Pluck(float f, float held, float v) =>
        (Synth.Triangle(f) + Synth.Sine(f * 2) * 0.2f) * Synth.Decay(held + 0.25f, 2.5f) * v;

    private static Signal Bright(float f, float held, float v) =>
        (Synth.Triangle(f) * 0.7f + Synth.Square(f, 0.25f).LowPass(2500) * 0.3f) * Synth.Adsr(0.005f, 0.1f, 0.6f, 0.15f, held) * v;

    private static Signal Lead(float f, float held, float v) =>
        Synth.Saw(Synth.Sine(6f) * (f * 0.004f) + f).LowPass(3200, 1.1f) * Synth.Adsr(0.005f, 0.08f, 0.7f, 0.12f, held) * v;

    private static Signal Pad(float f, float held, float v) =>
        Synth.Square(f, 0.4f).LowPass(650) * Synth.Adsr(0.02f, 0.1f, 0.7f, 0.1f, held) * v;

    private static Signal Pulse(float f, float held, float v) =>
        Synth.Saw(f).LowPass(Synth.Line(1400, 500, 0.15f), 1.4f) * Synth.Adsr(0.003f, 0.08f, 0.5f, 0.05f, held) * v;

    private static Signal Kick(float f, float held, float v) =>
        Synth.Sine(Synth.Sweep(130, 45, 0.12f)) * Synth.Decay(0.22f, 2.5f) * v;

    private static Signal Hat(float f, float held, float v) =>
        Synth.WhiteNoise(seed: 101).HighPass(7000) * Synth.Decay(0.04f, 3f) * v;

    /// <summary>Each step of a one-beat line twice, for a line of half-beat steps.</summary>
    private static string Doubled(string steps)
    {
        var parts = steps.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var doubled = new string[parts.Length * 2];
        for (int i = 0; i < parts.Length; i++) doubled[2 * i] = doubled[2 * i + 1] = parts[i];
        return string.Join(' ', doubled);
    }

    private static string Repeat(string step, int count) => string.Join(' ', Enumerable.Repeat(step, count));
}
