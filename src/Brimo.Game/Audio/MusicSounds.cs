using Brimo.Runtime.Audio.Synthesis;

namespace Brimo.Game.Audio;

/// <summary>
/// The three soundtrack loops, one theme in three moods. Good time: a flute-like tune over a
/// warm pad, an electric piano on the off-beats, a plucked bass and soft brushes, lightly swung,
/// in C major. Medium time: the same sixteen bars quicker, with a walking bass, chord arpeggios,
/// a backbeat and hi-hats. Critical time: the theme in D minor, higher and fast, over a pulsing
/// bass, four-on-the-floor kick and sixteenth hats, after a four-bar run-up. Each loop is at
/// least 30 s; note tails, echo and reverb wrap round, so a repeat joins without a click.
/// The samples are made off the start-up path (deferred clips): only their lengths are worked
/// out at start-up.
/// </summary>
public static class MusicSounds
{
    // The theme, bar by bar, in C major: note:beats, "r" for a rest. Hummable on purpose: the
    // motif of bar 1 comes back in bars 5 and 15.
    private static readonly string[] Theme =
    [
        "E5:1 G5:.5 A5:.5 G5:1 E5:1",
        "C5:1 D5:.5 E5:.5 D5:2",
        "A4:1 C5:.5 D5:.5 C5:1 A4:.5 C5:.5",
        "D5:3 r:1",
        "E5:1 G5:.5 A5:.5 G5:1 E5:1",
        "C6:1 B5:.5 A5:.5 G5:2",
        "F5:1 E5:.5 D5:.5 E5:1 F5:1",
        "D5:2 B4:1 G4:1",
        "A5:1.5 G5:.5 F5:1 A5:1",
        "G5:1.5 F5:.5 E5:1 D5:1",
        "E5:1 G5:1 B5:2",
        "A5:1 G5:.5 E5:.5 C5:2",
        "D5:1 F5:.5 A5:.5 C6:1 A5:1",
        "B5:1 A5:.5 G5:.5 F5:1 D5:1",
        "E5:1 G5:.5 A5:.5 G5:1 E5:1",
        "C5:3 r:1",
    ];

    // One chord a bar: I vi IV V | I vi ii V7 | IV V iii vi | ii V I I.
    private static readonly string[] Chords = ["C", "Am", "F", "G", "C", "Am", "Dm", "G7", "F", "G", "Em", "Am", "Dm", "G", "C", "C"];

    private static readonly Dictionary<string, (string Bass, string[] Pad)> Voicings = new()
    {
        ["C"] = ("C3", ["C4", "E4", "G4", "B4"]),
        ["Am"] = ("A2", ["A3", "C4", "E4", "G4"]),
        ["F"] = ("F2", ["F3", "A3", "C4", "E4"]),
        ["G"] = ("G2", ["G3", "B3", "D4"]),
        ["G7"] = ("G2", ["G3", "B3", "D4", "F4"]),
        ["Dm"] = ("D3", ["A3", "C4", "D4", "F4"]),
        ["Em"] = ("E3", ["G3", "B3", "E4"]),
    };

    private const int Bars = 16;
    private const float GoodTempo = 92f, MediumTempo = 112f, CriticalTempo = 160f;
    private const int CriticalRunUpBars = 4;

    /// <summary>Good-time loop length, s (16 bars at 92 beats a minute, about 41.7 s).</summary>
    public static double GoodSeconds => new NoteSequence(GoodTempo, Bars * 4).LengthSeconds;

    /// <summary>Medium-time loop length, s (16 bars at 112, about 34.3 s).</summary>
    public static double MediumSeconds => new NoteSequence(MediumTempo, Bars * 4).LengthSeconds;

    /// <summary>Critical-time loop length, s (20 bars at 160, 30 s).</summary>
    public static double CriticalSeconds => new NoteSequence(CriticalTempo, (Bars + CriticalRunUpBars) * 4).LengthSeconds;

    // ---------------------------------------------------------------- the three pieces

    public static float[] Good(int rate)
    {
        const float swing = 0.6f;
        var lead = Part(GoodTempo, Bars);
        var keys = Part(GoodTempo, Bars);
        var pad = Part(GoodTempo, Bars);
        var bass = Part(GoodTempo, Bars);
        var kick = Part(GoodTempo, Bars);
        var snap = Part(GoodTempo, Bars);
        var shaker = Part(GoodTempo, Bars);
        AddTheme(lead, 0, swing, 0, 0.8f);
        for (int bar = 0; bar < Bars; bar++)
        {
            float b = bar * 4;
            var (root, chord) = Voicings[Chords[bar]];
            foreach (var n in chord) pad.Add(b, 4, n, 0.5f);
            // The piano answers on the off-beats of two and four.
            foreach (var n in chord) { keys.Add(b + Swing(1.5f, swing), 0.4f, n, 0.45f); keys.Add(b + Swing(3.5f, swing), 0.4f, n, 0.4f); }
            bass.Add(b, 1.5f, root, 0.9f);
            bass.Add(b + 2, 1f, Fifth(root), 0.75f);
            bass.Add(b + Swing(3.5f, swing), 0.4f, root, 0.55f);
            kick.Add(b, 0.5f, 0f, 0.8f);
            kick.Add(b + 2, 0.5f, 0f, 0.6f);
            snap.Add(b + 1, 0.5f, 0f, 0.5f);
            snap.Add(b + 3, 0.5f, 0f, 0.55f);
            for (int e = 0; e < 8; e++) shaker.Add(b + Swing(e * 0.5f, swing), 0.25f, 0f, e % 2 == 0 ? 0.5f : 0.3f);
        }
        var r = RenderAll(
            () => lead.RenderSamples(Flute, 0.3f, rate, loop: true),
            () => keys.RenderSamples(ElectricPiano, 0.8f, rate, loop: true),
            () => pad.RenderSamples(WarmPad, 0.8f, rate, loop: true),
            () => bass.RenderSamples(PluckBass, 0.1f, rate, loop: true),
            () => kick.RenderSamples(SoftKick, 0.3f, rate, loop: true),
            () => snap.RenderSamples(Brush, 0.2f, rate, loop: true),
            () => shaker.RenderSamples(Shaker, 0.05f, rate, loop: true));
        var leadWet = LoopEffects.Echo(r[0], rate, 0.75f * 60f / GoodTempo, 0.35f, 0.3f);
        var room = LoopEffects.Reverb(Sum((leadWet, 1f), (r[1], 1f), (r[2], 0.6f)), rate, 0.8f);
        return Master(
            (leadWet, 0.5f), (r[1], 0.2f), (r[2], 0.16f), (room, 0.35f),
            (r[3], 0.42f), (r[4], 0.4f), (r[5], 0.12f), (r[6], 0.06f));
    }

    public static float[] Medium(int rate)
    {
        const float swing = 0.58f;
        var lead = Part(MediumTempo, Bars);
        var arp = Part(MediumTempo, Bars);
        var pad = Part(MediumTempo, Bars);
        var bass = Part(MediumTempo, Bars);
        var kick = Part(MediumTempo, Bars);
        var snare = Part(MediumTempo, Bars);
        var hats = Part(MediumTempo, Bars);
        AddTheme(lead, 0, swing, 0, 0.85f);
        for (int bar = 0; bar < Bars; bar++)
        {
            float b = bar * 4;
            var (root, chord) = Voicings[Chords[bar]];
            foreach (var n in chord) pad.Add(b, 4, n, 0.4f);
            // Up and down the chord in eighths, an octave above the pad.
            for (int e = 0; e < 8; e++)
            {
                int i = e < chord.Length ? e : Math.Max(0, 2 * chord.Length - 2 - e);
                arp.Add(b + Swing(e * 0.5f, swing), 0.45f, Octave(chord[i % chord.Length], 1), e % 2 == 0 ? 0.5f : 0.35f);
            }
            // A walking bass: root, fifth, octave, then a step towards the next bar's root.
            var next = Voicings[Chords[(bar + 1) % Bars]].Bass;
            bass.Add(b, 0.9f, root, 0.9f);
            bass.Add(b + 1, 0.9f, Fifth(root), 0.7f);
            bass.Add(b + 2, 0.9f, Octave(root, 1), 0.75f);
            bass.Add(b + 3, 0.5f, Fifth(root), 0.6f);
            bass.Add(b + Swing(3.5f, swing), 0.4f, Approach(next), 0.6f);
            kick.Add(b, 0.5f, 0f, 0.9f);
            kick.Add(b + Swing(1.5f, swing), 0.5f, 0f, 0.45f);
            kick.Add(b + 2, 0.5f, 0f, 0.8f);
            snare.Add(b + 1, 0.5f, 0f, 0.7f);
            snare.Add(b + 3, 0.5f, 0f, 0.75f);
            for (int e = 0; e < 8; e++) hats.Add(b + Swing(e * 0.5f, swing), 0.25f, 0f, e % 2 == 0 ? 0.7f : 0.4f);
        }
        var r = RenderAll(
            () => lead.RenderSamples(BrightLead, 0.25f, rate, loop: true),
            () => arp.RenderSamples(Pluck, 0.3f, rate, loop: true),
            () => pad.RenderSamples(WarmPad, 0.8f, rate, loop: true),
            () => bass.RenderSamples(PluckBass, 0.08f, rate, loop: true),
            () => kick.RenderSamples(SoftKick, 0.3f, rate, loop: true),
            () => snare.RenderSamples(Snare, 0.2f, rate, loop: true),
            () => hats.RenderSamples(Hat, 0.05f, rate, loop: true));
        var leadWet = LoopEffects.Echo(r[0], rate, 0.75f * 60f / MediumTempo, 0.3f, 0.25f);
        var room = LoopEffects.Reverb(Sum((leadWet, 1f), (r[1], 0.7f), (r[2], 0.5f)), rate, 0.7f);
        return Master(
            (leadWet, 0.45f), (r[1], 0.16f), (r[2], 0.13f), (room, 0.3f),
            (r[3], 0.42f), (r[4], 0.45f), (r[5], 0.18f), (r[6], 0.07f));
    }

    public static float[] Critical(int rate)
    {
        int bars = Bars + CriticalRunUpBars;
        var lead = Part(CriticalTempo, bars);
        var high = Part(CriticalTempo, bars);
        var arp = Part(CriticalTempo, bars);
        var stabs = Part(CriticalTempo, bars);
        var bass = Part(CriticalTempo, bars);
        var kick = Part(CriticalTempo, bars);
        var snare = Part(CriticalTempo, bars);
        var hats = Part(CriticalTempo, bars);
        string[] runUp = ["C", "C", "Am", "G7"];
        for (int bar = 0; bar < bars; bar++)
        {
            float b = bar * 4;
            string name = bar < CriticalRunUpBars ? runUp[bar] : Chords[bar - CriticalRunUpBars];
            bool dominant = name.StartsWith('G');
            var (root, chord) = Voicings[name];
            foreach (var n in chord) stabs.Add(b, 0.4f, Minor(n, dominant), 0.55f);
            foreach (var n in chord) stabs.Add(b + 2.5f, 0.4f, Minor(n, dominant), 0.4f);
            for (int s = 0; s < 16; s++)
            {
                int i = (s * 2 + s / 4) % chord.Length;
                arp.Add(b + s * 0.25f, 0.22f, Octave(Minor(chord[i], dominant), 1), s % 4 == 0 ? 0.55f : 0.35f);
                hats.Add(b + s * 0.25f, 0.2f, 0f, s % 4 == 2 ? 0.8f : s % 2 == 0 ? 0.5f : 0.3f);
            }
            for (int e = 0; e < 8; e++) bass.Add(b + e * 0.5f, 0.4f, Minor(e == 7 ? Fifth(root) : root, dominant), e % 2 == 0 ? 0.9f : 0.65f);
            for (int k = 0; k < 4; k++) kick.Add(b + k, 0.5f, 0f, 0.9f);
            snare.Add(b + 1, 0.5f, 0f, 0.75f);
            snare.Add(b + 3, 0.5f, 0f, 0.8f);
            if (bar == CriticalRunUpBars - 1) for (int s = 0; s < 4; s++) snare.Add(b + 3 + s * 0.25f, 0.25f, 0f, 0.4f + 0.1f * s);
        }
        AddTheme(lead, CriticalRunUpBars * 4, 0.5f, 0, 0.85f, minor: true);
        AddTheme(high, CriticalRunUpBars * 4, 0.5f, 1, 0.35f, minor: true);
        var r = RenderAll(
            () => lead.RenderSamples(DriveLead, 0.2f, rate, loop: true),
            () => high.RenderSamples(Pluck, 0.2f, rate, loop: true),
            () => arp.RenderSamples(Pluck, 0.15f, rate, loop: true),
            () => stabs.RenderSamples(Stab, 0.3f, rate, loop: true),
            () => bass.RenderSamples(PulseBass, 0.06f, rate, loop: true),
            () => kick.RenderSamples(PunchKick, 0.25f, rate, loop: true),
            () => snare.RenderSamples(Snare, 0.2f, rate, loop: true),
            () => hats.RenderSamples(Hat, 0.05f, rate, loop: true));
        var leadWet = LoopEffects.Echo(Sum((r[0], 1f), (r[1], 0.6f)), rate, 0.75f * 60f / CriticalTempo, 0.25f, 0.2f);
        var room = LoopEffects.Reverb(Sum((leadWet, 1f), (r[3], 0.6f)), rate, 0.55f);
        return Master(
            (leadWet, 0.42f), (r[2], 0.13f), (r[3], 0.14f), (room, 0.25f),
            (r[4], 0.4f), (r[5], 0.5f), (r[6], 0.2f), (r[7], 0.07f));
    }

    // ---------------------------------------------------------------- building blocks

    private static NoteSequence Part(float tempo, int bars) => new(tempo, bars * 4);

    /// <summary>The theme from <paramref name="startBeat"/>, swung, <paramref name="octaves"/> up, in C major or mapped to D minor.</summary>
    private static void AddTheme(NoteSequence part, float startBeat, float swing, int octaves, float velocity, bool minor = false)
    {
        for (int bar = 0; bar < Theme.Length; bar++)
        {
            float at = 0;
            bool dominant = Chords[bar].StartsWith('G');
            foreach (var token in Theme[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int colon = token.IndexOf(':');
                string note = token[..colon];
                float beats = float.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
                if (note != "r")
                {
                    float from = Swing(at, swing), to = Swing(at + beats, swing);
                    string pitch = Octave(minor ? Minor(note, dominant) : note, octaves);
                    // The first note of a bar a touch louder: the tune breathes with the bar.
                    part.Add(startBeat + bar * 4 + from, (to - from) * 0.92f, pitch, velocity * (at == 0 ? 1f : 0.85f));
                }
                at += beats;
            }
        }
    }

    /// <summary>Swung time: an off-beat eighth (half a beat in) moves to <paramref name="swing"/> of the beat; 0.5 is straight.</summary>
    private static float Swing(float beat, float swing)
    {
        float whole = MathF.Floor(beat);
        float frac = beat - whole;
        if (frac <= 0.5f) return whole + frac / 0.5f * swing;
        return whole + swing + (frac - 0.5f) / 0.5f * (1 - swing);
    }

    private static readonly int[] MajorSteps = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorSteps = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>
    /// A note of the C major theme at the same scale step of D minor, a step higher; over a
    /// dominant chord the seventh step is raised (C sharp), as the minor's dominant has it.
    /// </summary>
    private static string Minor(string note, bool dominant)
    {
        int midi = Midi(note);
        int octave = midi / 12, pc = midi % 12;
        int step = Array.IndexOf(MajorSteps, pc);
        if (step < 0) return note;
        int semis = MinorSteps[step] + (dominant && step == 6 ? 1 : 0);
        return Name(octave * 12 + 2 + semis);
    }

    private static string Octave(string note, int octaves) => octaves == 0 ? note : Name(Midi(note) + 12 * octaves);

    private static string Fifth(string note) => Name(Midi(note) + 7);

    /// <summary>The note a semitone under <paramref name="target"/>, leading into it.</summary>
    private static string Approach(string target) => Name(Midi(target) - 1);

    private static int Midi(string note) =>
        Synth.TryParseNote(note, out var midi) ? midi : throw new FormatException($"'{note}' is not a note");

    private static readonly string[] PitchNames = ["C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B"];

    private static string Name(int midi) => PitchNames[midi % 12] + (midi / 12 - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Renders the parts side by side: each is a pure function of its notes.</summary>
    private static float[][] RenderAll(params Func<float[]>[] parts)
    {
        var done = new float[parts.Length][];
        Parallel.For(0, parts.Length, i => done[i] = parts[i]());
        return done;
    }

    private static float[] Sum(params ReadOnlySpan<(float[] Samples, float Gain)> layers)
    {
        var sum = new float[layers[0].Samples.Length];
        foreach (var (s, gain) in layers)
            for (int i = 0; i < sum.Length && i < s.Length; i++) sum[i] += s[i] * gain;
        return sum;
    }

    /// <summary>The layers summed, then brought to a peak of 0.8 through a soft knee, so no hit clips.</summary>
    private static float[] Master(params ReadOnlySpan<(float[] Samples, float Gain)> layers)
    {
        var mix = Sum(layers);
        float peak = 0;
        foreach (var s in mix) peak = Math.Max(peak, Math.Abs(s));
        if (peak <= 0) return mix;
        float k = 1.1f / peak;
        for (int i = 0; i < mix.Length; i++) mix[i] = 0.8f * MathF.Tanh(mix[i] * k) / MathF.Tanh(1.1f);
        return mix;
    }

    // ---------------------------------------------------------------- instruments

    private static Signal Vibrato(float f, float depth) => Synth.Sine(5.2f) * (f * depth) * Synth.Line(0, 1, 0.35f) + f;

    private static Signal Flute(float f, float held, float v)
    {
        var pitch = Vibrato(f, 0.005f);
        var breath = Synth.WhiteNoise(seed: 301).BandPass(f * 2, 2f) * Synth.Adsr(0.02f, 0.1f, 0.15f, 0.1f, held) * 0.05f;
        return (Synth.Sine(pitch) + Synth.Triangle(pitch) * 0.3f + Synth.Sine(pitch * 2f) * 0.1f + breath) * Synth.Adsr(0.045f, 0.15f, 0.75f, 0.2f, held) * v;
    }

    private static Signal BrightLead(float f, float held, float v)
    {
        var pitch = Vibrato(f, 0.004f);
        return (Synth.Triangle(pitch) * 0.7f + Synth.Square(pitch, 0.3f).LowPass(2600) * 0.3f) * Synth.Adsr(0.015f, 0.12f, 0.65f, 0.15f, held) * v;
    }

    private static Signal DriveLead(float f, float held, float v)
    {
        var pitch = Vibrato(f, 0.005f);
        return (Synth.Saw(pitch).LowPass(Synth.Line(3800, 2200, 0.2f), 1.1f) * 0.6f + Synth.Square(pitch, 0.4f).LowPass(2500) * 0.3f)
            * Synth.Adsr(0.01f, 0.1f, 0.7f, 0.1f, held) * v;
    }

    private static Signal ElectricPiano(float f, float held, float v)
    {
        // A sine whose pitch is shaken by another at the same rate, the shaking dying away: a bell-like tine.
        var tine = Synth.Sine(Synth.Sine(f) * (f * 1.4f) * Synth.Decay(0.5f, 2f) + f);
        return (tine + Synth.Sine(f * 2f) * 0.1f) * Synth.Adsr(0.005f, 0.25f, 0.45f, 0.3f, held) * v;
    }

    private static Signal WarmPad(float f, float held, float v) =>
        (Synth.Saw(f * 1.003f) + Synth.Saw(f * 0.997f) + Synth.Triangle(f * 0.5f) * 0.5f).LowPass(950f)
        * Synth.Adsr(0.35f, 0.4f, 0.8f, 0.6f, held) * (v * 0.4f);

    private static Signal Pluck(float f, float held, float v) =>
        (Synth.Triangle(f) + Synth.Square(f, 0.25f).LowPass(3000) * 0.25f) * Synth.Decay(held + 0.2f, 3f) * Synth.Adsr(0.003f, 0.05f, 1f, 0.05f, held + 0.2f) * v;

    private static Signal Stab(float f, float held, float v) =>
        (Synth.Saw(f * 1.004f) + Synth.Saw(f * 0.996f)).LowPass(Synth.Line(2600, 700, 0.25f), 1.2f) * Synth.Adsr(0.005f, 0.15f, 0.3f, 0.12f, held) * (v * 0.5f);

    private static Signal PluckBass(float f, float held, float v) =>
        (Synth.Triangle(f) + Synth.Sine(f * 0.5f) * 0.4f + Synth.Saw(f).LowPass(Synth.Line(900, 300, 0.2f)) * 0.3f)
        * Synth.Adsr(0.006f, 0.25f, 0.55f, 0.08f, held) * v;

    private static Signal PulseBass(float f, float held, float v) =>
        (Synth.Saw(f).LowPass(Synth.Line(1500, 450, 0.12f), 1.3f) + Synth.Sine(f * 0.5f) * 0.5f) * Synth.Adsr(0.004f, 0.08f, 0.5f, 0.05f, held) * v;

    private static Signal SoftKick(float f, float held, float v) =>
        (Synth.Sine(Synth.Sweep(110, 45, 0.1f)) + Synth.WhiteNoise(seed: 311).LowPass(1200) * Synth.Decay(0.01f) * 0.2f) * Synth.Decay(0.3f, 2.2f) * v;

    private static Signal PunchKick(float f, float held, float v) =>
        (Synth.Sine(Synth.Sweep(150, 48, 0.08f)) + Synth.WhiteNoise(seed: 312).LowPass(2500) * Synth.Decay(0.012f) * 0.35f) * Synth.Decay(0.24f, 2.4f) * v;

    private static Signal Brush(float f, float held, float v) =>
        Synth.WhiteNoise(seed: 321).BandPass(3000, 0.7f) * Synth.Adsr(0.008f, 0.12f, 0f, 0.05f, 0.1f) * v;

    private static Signal Snare(float f, float held, float v) =>
        (Synth.WhiteNoise(seed: 322).BandPass(1900, 0.8f) * Synth.Decay(0.16f, 3f) + Synth.Sine(Synth.Sweep(240, 170, 0.05f)) * Synth.Decay(0.08f, 2f) * 0.5f) * v;

    private static Signal Hat(float f, float held, float v) =>
        Synth.WhiteNoise(seed: 331).HighPass(7500) * Synth.Decay(0.045f, 3f) * v;

    private static Signal Shaker(float f, float held, float v) =>
        Synth.WhiteNoise(seed: 332).HighPass(5000) * Synth.Adsr(0.012f, 0.05f, 0f, 0.02f, 0.05f) * v;
}
