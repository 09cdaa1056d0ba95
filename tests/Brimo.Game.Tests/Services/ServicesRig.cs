using Brimo.Game.Menus;
using Brimo.Game.Progress;
using Brimo.Game.Services;
using Brimo.Game.Tests.Progress;
using Brimo.Runtime.Data;
using Brimo.Runtime.Services;

namespace Brimo.Game.Tests.Services;

/// <summary>
/// The progress rig with the game's own games service over a cloud folder of its own (made at sign-in
/// unless <c>cloudExists</c> is false and the folder is pointed elsewhere), the games controller
/// on the progress object, and a debug console to read the messages from.
/// </summary>
internal sealed class ServicesRig : IDisposable
{
    public readonly ProgressRig Rig;
    public readonly LocalGamesServices Games;
    public readonly MobileDebugConsole Console;

    public ServicesRig(string? cloudDir = null, string? dataDir = null, bool pointedElsewhere = false, int levels = 6, AchievementsConfig? achievements = null)
    {
        Rig = new ProgressRig(levels, dataDir, progress: false);
        CloudDir = cloudDir ?? Path.Combine(Rig.Dir, "cloud");
        Games = new LocalGamesServices(Rig.Engine.Data, CloudDir, !pointedElsewhere, achievements ?? Content.Achievements, Rig.Engine.Log, new FixedTime());
        Rig.Engine.GetSystem<ServiceSystem>()!.Games = Games;
        Console = MobileDebugConsole.Create(Rig.Engine, false);
        Rig.BringUpProgress();
        PlayerSettings.sInstance!.SceneObject.AddComponent<GooglePlayGamesController>();
    }

    public string CloudDir { get; }

    public string CloudCopy => Path.Combine(CloudDir, SaveGameHandler.saveName);

    public string ConsoleText => Console.debugText!.Text;

    /// <summary>Lets the progress object's first frame run: the version check, then sign-in and the cloud read.</summary>
    public void Start() => Rig.Frames(1);

    public void Dispose() => Rig.Dispose();

    /// <summary>A new save's text with the given total score.</summary>
    public static string SaveWith(int total) =>
        "{\"totalScore\":" + total + ",\"totalStars\":0,\"completedLevelsCount\":0,\"noAdsLevelsCount\":0,\"bubblesLevelsCount\":0,\"allStarsLevelsCount\":0,\"perfectLevelsCount\":0,\"levelUnlocked\":1,\"winOrLossCount\":0,\"levelsData\":[],\"isAudioOn\":true,\"isSoundtrackOn\":true}";
}

/// <summary>A wall clock stopped on one moment.</summary>
internal sealed class FixedTime : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => new(2026, 12, 25, 4, 0, 0, TimeSpan.Zero);
}

/// <summary>The game's achievements asset as shipped.</summary>
internal static class Content
{
    private static readonly Lazy<AchievementsConfig> Shipped = new(Load);

    public static AchievementsConfig Achievements => Shipped.Value;

    private static AchievementsConfig Load()
    {
        var path = Path.Combine(ContentLibrary.FindContentRoot()!, "assets", "services", "Achievements.json");
        var text = File.ReadAllText(path);
        return System.Text.Json.JsonSerializer.Deserialize<AchievementsConfig>(text, new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;
    }
}
