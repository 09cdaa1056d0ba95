using Brimo.Runtime.Scenes;

namespace Brimo.Game.Progress;

/// <summary>
/// One achievement attached to a place: a zone in a level (through <see cref="ZoneAchievement"/>)
/// or a level's goal when it is won. Also carries the two menu buttons' calls to the games
/// service's screens. Reports whether or not the player is signed in; a signed-out service drops it.
/// </summary>
public sealed class GooglePlayInterface : Component
{
    /// <summary>The achievement's identifier (a <see cref="GooglePlayGamesData"/> value).</summary>
    public string _achievementCode = "";

    /// <summary>0 or less unlocks the achievement; above 0 advances an incremental one by that many steps.</summary>
    public int _increment;

    // Made once per code: a zone reached again reports again, mid-flight.
    private string? _unlockLine;
    private string? _unlockLineCode;

    protected override void OnCreated()
    {
        if (!string.IsNullOrEmpty(_achievementCode) && _increment <= 0) UnlockLine();
    }

    private string UnlockLine()
    {
        if (!ReferenceEquals(_unlockLineCode, _achievementCode))
        {
            _unlockLineCode = _achievementCode;
            _unlockLine = "Unlocking achievement  " + _achievementCode;
        }
        return _unlockLine!;
    }

    public void ShowLeaderboard() => GooglePlayGamesController.ShowLeaderboardsUI();

    public void ShowAchievements() => GooglePlayGamesController.ShowAchievementsUI();

    public void UnlockAchievement()
    {
        // A goal template carries the component for every level; a level without an achievement leaves the code empty.
        if (string.IsNullOrEmpty(_achievementCode)) return;
        if (_increment <= 0)
        {
            GooglePlayGamesController.UnlockAchievement(_achievementCode);
            Log.Info(UnlockLine());
        }
        else
        {
            GooglePlayGamesController.IncrementAchievement(_achievementCode, _increment);
            Log.Info("Incrementing achievement  " + _achievementCode + " in  " + _increment + " Steps");
        }
    }
}
