/*
 * Ties the string names that sound cues use to the code that synthesizes the sounds. RegisterAll
 * hands the library one lambda per name and renders nothing itself, so it must run before a clip
 * is asked for by name. The effect lambdas call EffectSounds and return a finished clip, while the
 * music lambdas call MusicSounds and return bare samples, with the length handed over separately.
 * The lambdas share the sample rate read from the library at registration.
 */
using Brimo.Runtime.Audio;

namespace Brimo.Game.Audio;

/// <summary>
/// The names of the game's clips, all synthesized at start-up (see <see cref="EffectSounds"/> and
/// <see cref="MusicSounds"/>). Sound cue assets in content/assets/sounds name these in their clip lists.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// These values are lookup keys as well as clip names, so changing one means changing the cue
    /// assets that hold the same text.
    /// </summary>
    public const string ThrustIdle = "thrust.idle";
    public const string ThrustActive = "thrust.active";
    public const string BubbleContact1 = "contact.bubble.1";
    public const string BubbleContact2 = "contact.bubble.2";
    public const string BubbleContact3 = "contact.bubble.3";
    public const string TimeBubblePickup = "pickup.timeBubble";
    public const string PlusTimeSparkle = "plusTime.sparkle";
    public const string DeathFirst = "death.first";
    public const string DeathSecond = "death.second";
    public const string StrongWind = "wind.strong";
    public const string ButtonActivate = "button.activate";
    public const string ButtonDeactivate = "button.deactivate";
    public const string AdBubblePickup = "pickup.adBubble";
    public const string Scream = "scream";
    public const string SpikeHit = "spike.hit";
    public const string PlantBite = "plant.bite";
    public const string WinJingle = "jingle.win";
    public const string UiClick = "ui.click";
    public const string PageTurn = "ui.pageTurn";
    public const string MusicGood = "music.good";
    public const string MusicMedium = "music.medium";
    public const string MusicCritical = "music.critical";

    /// <summary>Registers every recipe; the clips are made when first asked for, or by <see cref="ClipLibrary.GenerateAll"/>; the music's samples when first read, or by <see cref="ClipLibrary.RenderDeferredInBackground"/>.</summary>
    public static void RegisterAll(ClipLibrary library)
    {
        // Read once and captured by the lambdas below, so a clip rendered much later still uses
        // the rate the library had here.
        int rate = library.SampleRate;
        library.Register(ThrustIdle, () => EffectSounds.ThrustIdle(ThrustIdle, rate));
        library.Register(ThrustActive, () => EffectSounds.Thrust(ThrustActive, rate));
        // The last number before the rate is the variant, which sets the wobble and the noise
        // seed: 0 gives a steady pitch, 1 a 39 Hz wobble of 2%, 2 a 48 Hz wobble of 4%.
        library.Register(BubbleContact1, () => EffectSounds.BubbleContact(BubbleContact1, 520, 250, 0, rate));
        library.Register(BubbleContact2, () => EffectSounds.BubbleContact(BubbleContact2, 430, 210, 1, rate));
        library.Register(BubbleContact3, () => EffectSounds.BubbleContact(BubbleContact3, 610, 320, 2, rate));
        library.Register(TimeBubblePickup, () => EffectSounds.TimeBubblePickup(TimeBubblePickup, rate));
        library.Register(PlusTimeSparkle, () => EffectSounds.PlusTimeSparkle(PlusTimeSparkle, rate));
        library.Register(DeathFirst, () => EffectSounds.DeathFirst(DeathFirst, rate));
        library.Register(DeathSecond, () => EffectSounds.DeathSecond(DeathSecond, rate));
        library.Register(StrongWind, () => EffectSounds.StrongWind(StrongWind, rate));
        // The second blip is higher than the first (660 to 990 Hz), so switching on rises;
        // switching off falls from 740 to 440 Hz.
        library.Register(ButtonActivate, () => EffectSounds.Button(ButtonActivate, 660, 990, rate));
        library.Register(ButtonDeactivate, () => EffectSounds.Button(ButtonDeactivate, 740, 440, rate));
        library.Register(AdBubblePickup, () => EffectSounds.AdBubblePickup(AdBubblePickup, rate));
        library.Register(Scream, () => EffectSounds.Scream(Scream, rate));
        library.Register(SpikeHit, () => EffectSounds.SpikeHit(SpikeHit, rate));
        library.Register(PlantBite, () => EffectSounds.PlantBite(PlantBite, rate));
        library.Register(WinJingle, () => EffectSounds.WinJingle(WinJingle, rate));
        library.Register(UiClick, () => EffectSounds.UiClick(UiClick, rate));
        library.Register(PageTurn, () => EffectSounds.PageTurn(PageTurn, rate));
        // Long: made off the start-up path, in the background of a window run.
        library.RegisterDeferred(MusicGood, MusicSounds.GoodSeconds, () => MusicSounds.Good(rate));
        // The length is known without rendering: 16 bars of 4 beats at 112 a minute give 64 * 60 /
        // 112, about 34.3 s. It must match the samples, so both sides build on the same tempo and
        // bar constants.
        library.RegisterDeferred(MusicMedium, MusicSounds.MediumSeconds, () => MusicSounds.Medium(rate));
        // The four run-up bars count towards the length too: 80 beats at 160 a minute make 30 s.
        library.RegisterDeferred(MusicCritical, MusicSounds.CriticalSeconds, () => MusicSounds.Critical(rate));
    }
}
