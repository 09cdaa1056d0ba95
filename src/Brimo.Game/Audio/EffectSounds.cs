using Brimo.Runtime.Audio;
using Brimo.Runtime.Audio.Synthesis;

namespace Brimo.Game.Audio;

/// <summary>
/// Recipes of the game's sound effects. Loops are rendered a crossfade longer than they play and
/// folded with <see cref="Synth.MakeLoop"/>, so a repeat joins without a click. Peaks are set by
/// normalizing, so the cues' volumes alone balance one sound against another.
/// </summary>
public static class EffectSounds
{
    /// <summary>A 2.5 s loop: a soft, low electric purr under a breath of air.</summary>
    public static AudioClip ThrustIdle(string name, int rate)
    {
        const float length = 2.5f, fade = 0.3f;
        var buzz = Synth.Saw(Synth.Sine(0.4f) * 0.8f + 62f).LowPass(Synth.Sine(0.8f) * 40f + 260f, 1.0f) * 0.5f;
        var air = Synth.PinkNoise(seed: 11).LowPass(500) * 0.25f;
        var sub = Synth.Sine(31f) * 0.3f;
        var swell = Synth.Sine(0.4f, phase: 0.75f) * 0.1f + 0.9f;
        var raw = Synth.Render(name, length + fade, (buzz + air + sub) * swell, rate, normalizePeak: 0.45f);
        return Synth.MakeLoop(raw, fade);
    }

    /// <summary>A 2 s loop: a fluttering jet roar of band-passed noise over a growling saw.</summary>
    public static AudioClip Thrust(string name, int rate)
    {
        const float length = 2f, fade = 0.25f;
        var roar = Synth.PinkNoise(seed: 21).BandPass(Synth.Sine(3f) * 150f + 700f, 0.8f) * 0.9f
            + Synth.WhiteNoise(seed: 22).HighPass(2500) * 0.08f;
        var growl = Synth.Saw(Synth.Sine(7f) * 3f + 85f).LowPass(400, 1.2f) * 0.35f;
        var flutter = Synth.Sine(11f) * 0.12f + 0.88f;
        var raw = Synth.Render(name, length + fade, (roar + growl) * flutter, rate, normalizePeak: 0.7f);
        return Synth.MakeLoop(raw, fade);
    }

    /// <summary>A 0.22 s "bloop" of a soft body bumping: a sine falling from <paramref name="from"/> to <paramref name="to"/> hertz.</summary>
    public static AudioClip BubbleContact(string name, float from, float to, int variant, int rate)
    {
        var wobble = Synth.Sine(30f + 9f * variant) * (0.02f * variant) + 1f;
        var pitch = Synth.Sweep(from, to, 0.12f) * wobble;
        var body = (Synth.Sine(pitch) + Synth.Sine(pitch * 2f) * 0.15f) * Synth.Adsr(0.003f, 0.08f, 0.3f, 0.08f, 0.1f);
        var tap = Synth.WhiteNoise(seed: (ulong)(40 + variant)).BandPass(1800, 2f) * Synth.Decay(0.015f);
        return Synth.Render(name, 0.22f, body + tap * 0.3f, rate, normalizePeak: 0.6f);
    }

    /// <summary>A 0.5 s pickup: a bubble popping upwards, then two bright chimes.</summary>
    public static AudioClip TimeBubblePickup(string name, int rate)
    {
        var pop = Synth.Sine(Synth.Sweep(400, 1600, 0.08f)) * Synth.Decay(0.1f, 2f);
        var chime1 = Chime(1318.5f, 0.3f).Delay(0.06f);
        var chime2 = Chime(1975.5f, 0.32f).Delay(0.14f);
        return Synth.Render(name, 0.5f, pop * 0.6f + chime1 * 0.45f + chime2 * 0.4f, rate, normalizePeak: 0.7f);
    }

    /// <summary>A 0.35 s sparkle: four quick rising notes over a glittering hiss.</summary>
    public static AudioClip PlusTimeSparkle(string name, int rate)
    {
        Signal notes = 0f;
        float[] freqs = [1046.5f, 1318.5f, 1568f, 2093f];
        for (int i = 0; i < freqs.Length; i++) notes += Chime(freqs[i], 0.12f).Delay(0.045f * i) * (0.5f - 0.06f * i);
        var glitter = Synth.WhiteNoise(seed: 51).HighPass(6000) * Synth.Decay(0.3f, 2f) * (Synth.Square(23f) * 0.5f + 0.5f);
        return Synth.Render(name, 0.35f, notes + glitter * 0.15f, rate, normalizePeak: 0.55f);
    }

    /// <summary>A 0.9 s fall: a buzzy tone sliding down under a closing filter, with a puff of noise.</summary>
    public static AudioClip DeathFirst(string name, int rate)
    {
        var tone = Synth.Square(Synth.Sweep(520, 90, 0.7f), 0.3f).LowPass(Synth.Line(3000, 400, 0.8f), 1.5f)
            * Synth.Adsr(0.005f, 0.1f, 0.8f, 0.25f, 0.6f);
        var puff = Synth.PinkNoise(seed: 61).LowPass(Synth.Line(4000, 300, 0.3f)) * Synth.Decay(0.3f, 2f);
        return Synth.Render(name, 0.9f, tone * 0.8f + puff * 0.5f, rate, normalizePeak: 0.8f);
    }

    /// <summary>A 1.4 s lament for the partner: three falling notes and a long wavering one, over a low thump.</summary>
    public static AudioClip DeathSecond(string name, int rate)
    {
        Signal horn = 0f;
        float[] freqs = [392f, 370f, 349.2f];
        for (int i = 0; i < freqs.Length; i++) horn += Horn(freqs[i], 0.22f).Delay(0.26f * i);
        horn += Horn(Synth.Sine(5.5f) * 8f + 329.6f, 0.55f).Delay(0.78f);
        var thump = Synth.Sine(Synth.Sweep(110, 40, 0.2f)) * Synth.Decay(0.35f, 2f);
        return Synth.Render(name, 1.4f, horn * 0.7f + thump * 0.6f, rate, normalizePeak: 0.8f);
    }

    /// <summary>A 4 s loop of gusting wind: noise through a slowly wandering band-pass.</summary>
    public static AudioClip StrongWind(string name, int rate)
    {
        const float length = 4f, fade = 0.5f;
        var centre = Synth.Sine(0.25f) * 250f + Synth.Sine(0.75f, phase: 0.3f) * 120f + 650f;
        var gusts = Synth.Sine(0.5f, phase: 0.25f) * 0.3f + 0.7f;
        var body = Synth.PinkNoise(seed: 31).BandPass(centre, 1.4f);
        var whistle = Synth.WhiteNoise(seed: 32).BandPass(Synth.Sine(0.35f) * 400f + 2400f, 6f) * 0.25f;
        var raw = Synth.Render(name, length + fade, (body + whistle) * gusts, rate, normalizePeak: 0.6f);
        return Synth.MakeLoop(raw, fade);
    }

    /// <summary>A 0.16 s switch: a click, then two short blips from <paramref name="first"/> to <paramref name="second"/> hertz.</summary>
    public static AudioClip Button(string name, float first, float second, int rate)
    {
        var click = Synth.WhiteNoise(seed: 71).HighPass(3000) * Synth.Decay(0.006f, 2f);
        var blip1 = Synth.Square(first, 0.4f).LowPass(3000) * Synth.Adsr(0.002f, 0.02f, 0.6f, 0.02f, 0.04f);
        var blip2 = (Synth.Square(second, 0.4f).LowPass(3000) * Synth.Adsr(0.002f, 0.03f, 0.5f, 0.03f, 0.05f)).Delay(0.055f);
        return Synth.Render(name, 0.16f, click * 0.5f + blip1 * 0.4f + blip2 * 0.4f, rate, normalizePeak: 0.6f);
    }

    /// <summary>A 0.6 s coin-like pickup: a short square note leaping up to a ringing one, with glitter.</summary>
    public static AudioClip AdBubblePickup(string name, int rate)
    {
        var low = Synth.Square(987.8f, 0.25f).LowPass(4000) * Synth.Adsr(0.002f, 0.02f, 0.7f, 0.01f, 0.07f);
        var high = (Synth.Square(1318.5f, 0.25f).LowPass(5000) * Synth.Decay(0.5f, 1.6f)).Delay(0.07f);
        var glitter = Synth.WhiteNoise(seed: 81).HighPass(7000) * Synth.Decay(0.25f, 2f);
        return Synth.Render(name, 0.6f, low * 0.4f + high * 0.45f + glitter.Delay(0.07f) * 0.1f, rate, normalizePeak: 0.65f);
    }

    /// <summary>A 1.2 s loop of a cartoon scream: a quivering saw through three vowel formants.</summary>
    public static AudioClip Scream(string name, int rate)
    {
        const float length = 1.2f, fade = 0.2f;
        var pitch = Synth.Sine(6.5f) * 60f + Synth.Sine(0.83f) * 30f + 620f;
        var voice = Synth.Saw(pitch);
        var vowel = voice.BandPass(800, 3f) * 0.8f + voice.BandPass(1200, 4f) * 0.6f + voice.BandPass(2600, 5f) * 0.3f;
        var breath = Synth.PinkNoise(seed: 91).BandPass(1500, 1f) * 0.08f;
        var raw = Synth.Render(name, length + fade, vowel + breath, rate, normalizePeak: 0.6f);
        return Synth.MakeLoop(raw, fade);
    }

    /// <summary>A 0.45 s metallic clank of a spike: two inharmonic rings over a sharp hit of noise.</summary>
    public static AudioClip SpikeHit(string name, int rate)
    {
        var ring = (Synth.Sine(1180f) + Synth.Sine(1733f) * 0.6f + Synth.Sine(2519f) * 0.35f) * Synth.Decay(0.4f, 3f);
        var hit = Synth.WhiteNoise(seed: 131).HighPass(2000) * Synth.Decay(0.03f, 2f);
        var thud = Synth.Sine(Synth.Sweep(220, 90, 0.06f)) * Synth.Decay(0.1f, 2f);
        return Synth.Render(name, 0.45f, ring * 0.45f + hit * 0.5f + thud * 0.5f, rate, normalizePeak: 0.7f);
    }

    /// <summary>A 0.3 s bite of the plant: a wet snap of the jaws, then a low chomp.</summary>
    public static AudioClip PlantBite(string name, int rate)
    {
        var snap = Synth.WhiteNoise(seed: 141).BandPass(Synth.Sweep(3500, 1200, 0.04f), 1.5f) * Synth.Decay(0.05f, 2.5f);
        var chomp = (Synth.Saw(Synth.Sweep(160, 70, 0.15f)).LowPass(700, 1.5f) * Synth.Adsr(0.005f, 0.08f, 0.3f, 0.08f, 0.1f)).Delay(0.03f);
        return Synth.Render(name, 0.3f, snap * 0.8f + chomp * 0.6f, rate, normalizePeak: 0.7f);
    }

    /// <summary>A 1.6 s win jingle: a rising C major arpeggio of chimes landing on a held chord with a sparkle.</summary>
    public static AudioClip WinJingle(string name, int rate)
    {
        Signal notes = 0f;
        float[] run = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (int i = 0; i < run.Length; i++) notes += Chime(run[i], 0.35f).Delay(0.11f * i) * 0.45f;
        Signal chord = 0f;
        foreach (var f in new[] { 523.25f, 659.25f, 783.99f, 1046.5f })
            chord += (Synth.Triangle(f) + Synth.Sine(f * 2f) * 0.2f) * Synth.Adsr(0.01f, 0.3f, 0.5f, 0.6f, 0.6f);
        var sparkle = Synth.WhiteNoise(seed: 151).HighPass(6000) * Synth.Decay(0.6f, 2f) * (Synth.Square(17f) * 0.5f + 0.5f);
        return Synth.Render(name, 1.6f, notes + chord.Delay(0.44f) * 0.22f + sparkle.Delay(0.44f) * 0.08f, rate, normalizePeak: 0.7f);
    }

    /// <summary>A 0.09 s soft wooden tick for a press of a button: a short knock over a tiny bright tap.</summary>
    public static AudioClip UiClick(string name, int rate)
    {
        var knock = Synth.Sine(Synth.Sweep(1400, 700, 0.03f)) * Synth.Decay(0.05f, 2.5f);
        var tap = Synth.WhiteNoise(seed: 111).BandPass(4500, 1.5f) * Synth.Decay(0.012f, 2f);
        return Synth.Render(name, 0.09f, knock * 0.7f + tap * 0.4f, rate, normalizePeak: 0.6f);
    }

    /// <summary>A 0.35 s page turn: a swish of paper noise sweeping up, ending in a soft flap.</summary>
    public static AudioClip PageTurn(string name, int rate)
    {
        var swish = Synth.PinkNoise(seed: 121).BandPass(Synth.Sweep(900, 4200, 0.25f), 1.2f) * Synth.Adsr(0.06f, 0.12f, 0.5f, 0.1f, 0.22f);
        var flap = (Synth.PinkNoise(seed: 122).LowPass(1200) * Synth.Decay(0.07f, 2f)).Delay(0.24f);
        return Synth.Render(name, 0.35f, swish + flap * 0.6f, rate, normalizePeak: 0.55f);
    }

    private static Signal Chime(Signal frequency, float seconds) =>
        (Synth.Triangle(frequency) + Synth.Sine(frequency * 2f) * 0.25f) * Synth.Decay(seconds, 2.2f);

    private static Signal Horn(Signal frequency, float seconds) =>
        Synth.Saw(frequency).LowPass(1400, 1.3f) * Synth.Adsr(0.02f, 0.05f, 0.8f, 0.08f, seconds);
}
