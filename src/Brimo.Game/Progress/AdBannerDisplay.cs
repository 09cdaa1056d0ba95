using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Services;

namespace Brimo.Game.Progress;

/// <summary>One banner advertisement: shown as soon as the service is initialised and ready, taken away 15 s of game time later.</summary>
public sealed class AdBannerDisplay : Component
{
    public const float RetrySeconds = 0.5f;
    public const float ShownSeconds = 15f;

    public string _gameId = "";

    public string placementId = "menubanner";

    public BannerPosition bannerPosition = BannerPosition.BottomCenter;

    private IAdService Service => Engine.GetSystem<ServiceSystem>()?.Ads ?? NullAdService.Instance;

    protected override void OnFirstFrame()
    {
        if (AdManager.sInstance.IsAlive()) _gameId = AdManager.sInstance.GameId;
        StartRoutine(ShowBannerWhenReady());
    }

    private IEnumerator<Wait> ShowBannerWhenReady()
    {
        var service = Service;
        while (!(service.IsReady(placementId) && service.IsInitialized)) yield return Wait.ForSeconds(RetrySeconds);
        service.SetBannerPosition(bannerPosition);
        service.ShowBanner(placementId);
        StartRoutine(HideBannerLater());
    }

    private IEnumerator<Wait> HideBannerLater()
    {
        yield return Wait.ForSeconds(ShownSeconds);
        HideBanner(true);
    }

    public void HideBanner(bool destroy) => Service.HideBanner(destroy);

    protected override void OnDestroyed()
    {
        HideBanner(true);
        StopAllRoutines();
    }
}
