using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Services;

namespace Brimo.Game.Progress;

/// <summary>
/// One banner advertisement: shown as soon as the service is initialised and ready, taken away 15 s
/// of game time later. While the screen under it is covered by a panel of its own (the level
/// selection, for one) the banner steps aside, so it hides no heading, and comes back if its time
/// is not over.
/// </summary>
public sealed class AdBannerDisplay : Component
{
    public const float RetrySeconds = 0.5f;
    public const float ShownSeconds = 15f;

    public string _gameId = "";

    public string placementId = "menubanner";

    public BannerPosition bannerPosition = BannerPosition.BottomCenter;

    private bool _shown, _over, _suspended;

    /// <summary>Whether the banner is held off the screen for a panel (<see cref="Suspend"/>).</summary>
    public bool Suspended => _suspended;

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
        _shown = true;
        if (!_suspended) service.ShowBanner(placementId);
        StartRoutine(HideBannerLater());
    }

    private IEnumerator<Wait> HideBannerLater()
    {
        yield return Wait.ForSeconds(ShownSeconds);
        _over = true;
        HideBanner(true);
    }

    /// <summary>Takes the banner off the screen while a panel covers the menu, and puts it back after.</summary>
    public void Suspend(bool suspended)
    {
        if (_suspended == suspended) return;
        _suspended = suspended;
        if (!_shown || _over) return;
        if (suspended) Service.HideBanner(false);
        else Service.ShowBanner(placementId);
    }

    public void HideBanner(bool destroy) => Service.HideBanner(destroy);

    protected override void OnDestroyed()
    {
        HideBanner(true);
        StopAllRoutines();
    }
}
