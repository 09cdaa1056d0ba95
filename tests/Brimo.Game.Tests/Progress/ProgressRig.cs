using Brimo.Game.Progress;
using Brimo.Game.Scoring;
using Brimo.Runtime;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Services;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Progress;

/// <summary>Every analytics event, kept for the test to read.</summary>
internal sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<(string Kind, string Name, AnalyticsParameter[] Parameters)> Events = new();

    public void LevelComplete(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add(("complete", name, parameters.ToArray()));

    public void LevelFail(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add(("fail", name, parameters.ToArray()));
}

/// <summary>
/// A headless engine with a data folder of its own, an empty menu and <c>levels</c> level scenes
/// built in code (each a balance holder and a score keeper over its own asset, index = scene
/// position), and the progress object made the way the executable brings it up.
/// </summary>
internal sealed class ProgressRig : IDisposable
{
    private readonly bool _ownsDir;

    public ProgressRig(int levels = 6, string? dataDir = null, string version = "1.0", bool progress = true)
    {
        GameSingletons.Reset();
        _ownsDir = dataDir == null;
        Dir = dataDir ?? Directory.CreateTempSubdirectory("brimo-progress-").FullName;
        Engine = new Engine(new EngineOptions { Clock = Clock, DataFolder = Dir, AppVersion = version, LogToConsole = false });
        Engine.AddSystem(new ServiceSystem { Analytics = Analytics });
        Host = new HeadlessHost(Engine, Clock);
        var scenes = new List<ISceneSource> { new CodeScene("Menu", static (_, _) => { }) };
        for (int i = 1; i <= levels; i++)
        {
            var config = new LevelBalancerConfig { AssetName = "L" + i, index = i, title = "Level " + i };
            Levels.Add(config);
            scenes.Add(new CodeScene("L" + i, (e, scene) =>
            {
                var o = e.CreateStagedObject("Level", null, scene);
                o.AddComponent<LevelBalancer>().config = config;
                o.AddComponent<ScoreManager>();
            }));
        }
        Engine.Scenes.SetSceneList(scenes);
        if (progress) BringUpProgress();
    }

    public readonly SimulatedClock Clock = new();
    public readonly RecordingAnalytics Analytics = new();
    public readonly List<LevelBalancerConfig> Levels = new();
    public string Dir { get; }
    public Engine Engine { get; }
    public HeadlessHost Host { get; }

    public PlayerSettings Player => PlayerSettings.sInstance!;
    public SaveGameHandler Store => Player.SaveGameHandler;
    public SaveData Data => Store.localData;
    public string SavePath => Path.Combine(Dir, SaveGameHandler.FileName);

    public void BringUpProgress()
    {
        var o = Engine.CreateObject("Progress");
        o.AddComponent<SaveGameHandler>();
        o.AddComponent<PlayerSettings>().levelSettings = Levels;
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Opens level <paramref name="level"/> as its slot would, and lets its components start.</summary>
    public void Open(int level)
    {
        Player.SelectLevelAtScene(level);
        Engine.Scenes.LoadSceneNow(level);
        Frames(1);
    }

    /// <summary>
    /// A won run of the open level finished in <paramref name="state"/> (the level's bubble and ad
    /// counts and the run's are set so that scoring earns it), recorded with this score and stars.
    /// </summary>
    public void Win(FinishedLevelState state, int score, int stars)
    {
        var config = Player.GetCurrentLevel()!;
        config.bubbleCount = 5;
        config.adCount = state is FinishedLevelState.Bubbles or FinishedLevelState.Ads ? 5 : 0;
        var keeper = ScoreManager.sInstance!;
        keeper.Bubbles = state is FinishedLevelState.Bubbles or FinishedLevelState.Perfect ? 5 : 4;
        keeper.Ad = state == FinishedLevelState.Bubbles ? 1 : 0;
        keeper.HandleScore();
        Assert.Equal(state, keeper.GetFinishedLevelState);
        Player.CompleteLevel(config.index, score, stars);
    }

    public IEnumerable<string> Warnings => Engine.Log.Messages(LogLevel.Warning);

    public void Dispose()
    {
        Engine.Dispose();
        GameSingletons.Reset();
        if (_ownsDir && Directory.Exists(Dir)) Directory.Delete(Dir, true);
    }
}
