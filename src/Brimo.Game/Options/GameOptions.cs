using Brimo.Runtime;

namespace Brimo.Game.Options;

/// <summary>
/// What the rest of the game asks of the player's options, for the engine it runs in. Without an
/// options system (a bare test engine) every answer is the default.
/// </summary>
public static class GameOptions
{
    private static OptionsSystem? Of(Engine? engine) => engine?.GetSystem<OptionsSystem>();

    /// <summary>The level under way is an assisted run: it must not count toward scores, stars, achievements, the leaderboard or a ghost.</summary>
    public static bool IsAssisted(Engine? engine) => Of(engine)?.RunAssisted ?? false;

    /// <summary>The level's clock does not run down.</summary>
    public static bool UnlimitedClock(Engine? engine) => Of(engine)?.UnlimitedClock ?? false;

    /// <summary>The best run's ghost is shown (on by default).</summary>
    public static bool GhostEnabled(Engine? engine) => Of(engine)?.Current.ghost ?? true;

    /// <summary>The screen shakes where a phone would vibrate.</summary>
    public static bool ScreenShake(Engine? engine) => Of(engine)?.Current.screenShake ?? true;

    /// <summary>Losing the window's focus pauses the level.</summary>
    public static bool PauseOnFocusLoss(Engine? engine) => Of(engine)?.Current.pauseOnFocusLoss ?? true;

    /// <summary>The characters' arrows and the buttons' P1/P2 carry a shape beside their colour.</summary>
    public static bool ShapeCues(Engine? engine) => Of(engine)?.Current.shapeCues ?? false;
}
