using Brimo.Game.Level;
using Brimo.Game.Scoring;
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Services;
using Brimo.Runtime;

namespace Brimo.Game.Progress;

/// <summary>
/// The wrapper around the ads service: initialises it on its first frame, shows a full-screen
/// advertisement as soon as the service is ready, and turns its result into the level's score and
/// time. It sits on the persistent progress object, so ad bubbles and the end-of-run advertisement
/// find it in every level, whichever scene a run began in.
/// </summary>
public sealed class AdManager : Component
{
    /// <summary>Game seconds between two readiness checks of a waiting request.</summary>
    public const float ReadyPollSeconds = 0.25f;

    public static AdManager? sInstance { get => s_instance.Value; set => s_instance.Value = value; }

    private static readonly EngineLocal<AdManager?> s_instance = new(null);

    /// <summary>The game's identifier at the ads service (configuration).</summary>
    public string gameId = "";

    private bool pauseAfterAd;

    public string GameId => gameId;

    /// <summary>Whether a request is waiting for the service or showing.</summary>
    public bool Busy { get; private set; }

    public IAdService Service => Engine.GetSystem<ServiceSystem>()?.Ads ?? NullAdService.Instance;

    protected override void OnCreated()
    {
        if (sInstance.IsAlive() && sInstance != this)
        {
            Destroy(SceneObject);
            return;
        }
        sInstance = this;
    }

    protected override void OnFirstFrame() => Service.Initialize(gameId, true);

    /// <summary>Has the service build what a show puts on the screen now (a level that offers an advertisement, as it loads) rather than mid-flight.</summary>
    public void PrepareShow()
    {
        if (Service is Services.HouseAds house) house.PrepareCard();
    }

    /// <summary>Shows a full-screen advertisement once the service is ready; <paramref name="pause"/> keeps the level paused after it.</summary>
    public void ShowAd(string placementId, bool pause)
    {
        pauseAfterAd = pause;
        var arrows = OnScreenController.sInstance;
        if (arrows.IsAlive())
        {
            arrows.MoveDown(false);
            arrows.MoveUp(false);
            arrows.MoveLeft(false);
            arrows.MoveRight(false);
        }
        StartRoutine(Showing(placementId));
    }

    private IEnumerator<Wait> Showing(string placementId)
    {
        Busy = true;
        var service = Service;
        while (!service.IsReady(placementId)) yield return Wait.ForSeconds(ReadyPollSeconds);
        var ui = InterfaceManager.sInstance;
        if (ui.IsAlive()) ui.PreAd(pauseAfterAd);
        service.Show(placementId, HandleShowResult);
    }

    private void HandleShowResult(ShowResult result)
    {
        Busy = false;
        var score = ScoreManager.sInstance.IsAlive() ? ScoreManager.sInstance : null;
        switch (result)
        {
            case ShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                if (score != null) score.MinusAdBubble += 1;
                break;
            case ShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                if (score != null) score.Ad += 1;
                break;
            default:
                Log.Info("The ad was successfully shown.");
                if (score != null) score.Ad += 1;
                break;
        }
        var ui = InterfaceManager.sInstance;
        if (ui.IsAlive()) ui.SpecialPause(pauseAfterAd);
    }
}
