namespace Brimo.Game.Services;

/// <summary>One achievement the games service knows: its identifier, what the player reads, and for an incremental one the steps that complete it.</summary>
public sealed class AchievementDefinition
{
    /// <summary>The identifier the game reports (a constant of <c>GooglePlayGamesData</c>).</summary>
    public string id = "";

    public string title = "";

    public string description = "";

    /// <summary>Steps that complete an incremental achievement; 0 for one that is only unlocked.</summary>
    public int steps;

    private string? _loggedLine;
    private string? _toastLine;
    private string? _toastLines;

    /// <summary>The log's line of the unlock.</summary>
    public string LoggedLine => _loggedLine ??= "achievement unlocked: " + title;

    /// <summary>The toast's text of the unlock.</summary>
    public string ToastLine => _toastLine ??= "Achievement unlocked: " + title;

    /// <summary>The same text in two lines, for a toast standing narrow beside a card.</summary>
    public string ToastLines => _toastLines ??= "Achievement unlocked:\n" + title;

    /// <summary>Makes the lines now (the service does it when it starts), so an unlock mid-flight makes none.</summary>
    internal void PrepareLines() => _ = (LoggedLine, ToastLine, ToastLines);
}
