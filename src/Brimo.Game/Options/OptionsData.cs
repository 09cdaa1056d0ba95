namespace Brimo.Game.Options;

/// <summary>
/// The player's options as they are kept in "options.json" beside the save: plain fields, each
/// with its default. Volumes are in tenths (10 is full), the UI scale and the game speed in
/// percent (a UI scale of 0 follows the monitor), the frame cap in frames a second (0: none).
/// </summary>
public sealed class OptionsData
{
    /// <summary>The file's layout; a later one may add fields, never change these.</summary>
    public int version = 1;

    public int masterVolume = 10;
    public int musicVolume = 10;
    public int effectsVolume = 10;

    public bool fullscreen;
    public bool vsync = true;
    public int frameCap;
    public int uiScale;

    public bool screenShake = true;
    public bool reducedEffects;
    public bool hazardOutline;
    public bool shapeCues;

    /// <summary>Slower game speed and an unlimited clock apply only while this is on.</summary>
    public bool assist;
    public int gameSpeed = 100;
    public bool unlimitedClock;

    public bool pauseOnFocusLoss = true;
    public bool ghost = true;

    /// <summary>The frame caps offered; 0 is none.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    /// <summary>The UI scales offered, percent; 0 follows the monitor.</summary>
    public static readonly int[] UiScales = [0, 75, 100, 125, 150, 175, 200];

    public const int MinGameSpeed = 50;
    public const int MaxGameSpeed = 100;

    public OptionsData Copy() => (OptionsData)MemberwiseClone();

    /// <summary>Every value snapped into what the screen offers (a hand-edited file may hold anything).</summary>
    public void Normalize()
    {
        version = 1;
        masterVolume = Math.Clamp(masterVolume, 0, 10);
        musicVolume = Math.Clamp(musicVolume, 0, 10);
        effectsVolume = Math.Clamp(effectsVolume, 0, 10);
        frameCap = Nearest(FrameCaps, frameCap);
        uiScale = Nearest(UiScales, uiScale);
        gameSpeed = Math.Clamp((int)Math.Round(gameSpeed / 10.0) * 10, MinGameSpeed, MaxGameSpeed);
    }

    /// <summary>The offered value nearest to <paramref name="value"/> (0, "none" or "automatic", only for 0 itself).</summary>
    private static int Nearest(int[] offered, int value)
    {
        if (value <= 0) return 0;
        int best = offered[0] == 0 ? offered[1] : offered[0];
        foreach (var o in offered)
            if (o > 0 && Math.Abs(o - value) < Math.Abs(best - value)) best = o;
        return best;
    }

    public bool SameAs(OptionsData other) => OptionsFile.Write(this) == OptionsFile.Write(other);
}
