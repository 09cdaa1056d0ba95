using Brimo.Game.Progress;
using Brimo.Game.Scoring;
using Brimo.Game.Services;
using Brimo.Game.Tests.Pilot;
using Brimo.Runtime.Data;
using Brimo.Runtime.Input;
using Brimo.Runtime.Services;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The achievements that belong to one level each, earned by playing its stored winning replay
/// as a signed-in player would: the level's finish unlocks it exactly when the level stands at the
/// position the achievement names (the balance asset's <c>index</c>, read, never assumed).
/// </summary>
public sealed class LevelAchievementTests
{
    [Theory]
    [InlineData("Level16", 16, GPGData.achievement_perfect_run, FinishedLevelState.Perfect)]
    [InlineData("Level27", 27, GPGData.achievement_bubble_collector, FinishedLevelState.Perfect)]
    [InlineData("Level32", 32, GPGData.achievement_its_free_fun, FinishedLevelState.Perfect)]
    public void A_levels_winning_replay_earns_its_own_achievement(string scene, int index, string achievement, FinishedLevelState finish)
    {
        var content = ContentLibrary.FindContentRoot()!;
        var dir = Directory.CreateTempSubdirectory("brimo-level-ach-").FullName;
        try
        {
            var replay = ReplayFile.Load(Path.Combine(content, "replays", scene + "-win.json"));
            using var engine = PilotFlight.Replay(PilotFlight.Game(content), replay, dataFolder: dir);
            // The level's own balance asset, as the progress object knows it.
            var balance = PlayerSettings.sInstance!.GetCurrentLevel()!;
            Assert.Equal(scene, balance.AssetName);
            // The achievement is tied to a position in the level list: the level must stand there.
            Assert.Equal(index, balance.index);
            var ending = LevelFlight.EndingOf(engine)!;
            Assert.Equal("won", ending.Outcome);
            Assert.Equal(finish, PlayerSettings.sInstance!.SaveGameHandler.GetLevelData(balance.index).finishedLevelState);
            Assert.Equal(balance.bubbleCount, ending.Bubbles);
            var games = (LocalGamesServices)engine.GetSystem<ServiceSystem>()!.Games!;
            Assert.True(GooglePlayGamesController.IsUserAuthenticated);
            Assert.True(games.ProgressOf(achievement)?.unlocked ?? false);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
