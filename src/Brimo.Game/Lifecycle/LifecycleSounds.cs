using Brimo.Runtime.Audio;
using Brimo.Runtime.Audio.Synthesis;

namespace Brimo.Game.Lifecycle;

/// <summary>The clips of the lifecycle pieces and the menu toy, synthesized at start-up; their cue assets live in content/assets/sounds.</summary>
public static class LifecycleSounds
{
    public const string CrumbleCrack1 = "crumble.crack.1";
    public const string CrumbleCrack2 = "crumble.crack.2";
    public const string CrateDrop = "spawn.drop";
    public const string ToyBump = "menu.toyBump";

    public static void RegisterAll(ClipLibrary library)
    {
        int rate = library.SampleRate;
        library.Register(CrumbleCrack1, () => Crack(CrumbleCrack1, 1, rate));
        library.Register(CrumbleCrack2, () => Crack(CrumbleCrack2, 2, rate));
        library.Register(CrateDrop, () => Drop(CrateDrop, rate));
        library.Register(ToyBump, () => Bump(ToyBump, rate));
    }

    /// <summary>A 0.6 s crumble: a dry crack, a gravelly trickle and a low thud under it.</summary>
    private static AudioClip Crack(string name, int variant, int rate)
    {
        var crack = Synth.WhiteNoise(seed: (ulong)(70 + variant)).BandPass(2200 + 400 * variant, 1.5f) * Synth.Decay(0.05f);
        var gravel = Synth.PinkNoise(seed: (ulong)(80 + variant)).BandPass(900, 0.7f) * (Synth.Sine(23f + 7f * variant) * 0.5f + 0.5f) * Synth.Decay(0.5f, 1.5f);
        var thud = Synth.Sine(Synth.Sweep(120, 55, 0.15f)) * Synth.Decay(0.18f);
        return Synth.Render(name, 0.6f, crack * 0.9f + gravel.Delay(0.03f) * 0.6f + thud * 0.7f, rate, normalizePeak: 0.6f);
    }

    /// <summary>A 0.35 s drop: an airy whoosh falling in pitch, then a wooden knock.</summary>
    private static AudioClip Drop(string name, int rate)
    {
        var whoosh = Synth.PinkNoise(seed: 91).BandPass(Synth.Sweep(1800, 500, 0.2f), 1.2f) * Synth.Adsr(0.03f, 0.1f, 0.4f, 0.08f, 0.16f);
        var knock = (Synth.Sine(190f) + Synth.Sine(410f) * 0.4f) * Synth.Decay(0.09f);
        return Synth.Render(name, 0.35f, whoosh * 0.5f + knock.Delay(0.2f) * 0.8f, rate, normalizePeak: 0.55f);
    }

    /// <summary>A 0.18 s soft rubbery bump of a toy block.</summary>
    private static AudioClip Bump(string name, int rate)
    {
        var body = Synth.Sine(Synth.Sweep(260, 140, 0.1f)) * Synth.Decay(0.14f);
        var tap = Synth.WhiteNoise(seed: 95).BandPass(1500, 2f) * Synth.Decay(0.02f);
        return Synth.Render(name, 0.18f, body + tap * 0.25f, rate, normalizePeak: 0.5f);
    }
}
