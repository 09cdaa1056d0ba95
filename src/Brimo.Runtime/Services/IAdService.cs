namespace Brimo.Runtime.Services;

/// <summary>How a full-screen advertisement ended.</summary>
public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

/// <summary>Where on the screen a banner sits.</summary>
public enum BannerPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
    Center,
}

/// <summary>
/// An advertising service: initialised once with the game's identifier, full-screen placements
/// that become ready some time after, shown with a result callback (on the main thread), and a
/// banner. Showing a placement that is not ready fails through the callback.
/// </summary>
public interface IAdService
{
    void Initialize(string gameId, bool testMode);

    bool IsInitialized { get; }

    bool IsReady(string placementId);

    void Show(string placementId, Action<ShowResult> resultCallback);

    void SetBannerPosition(BannerPosition position);

    void ShowBanner(string placementId);

    /// <summary>Takes the banner off the screen; <paramref name="destroy"/> also lets it go for good.</summary>
    void HideBanner(bool destroy);
}

/// <summary>No advertisements: never ready, so a request waits and nothing is shown.</summary>
public sealed class NullAdService : IAdService
{
    public static readonly NullAdService Instance = new();

    public void Initialize(string gameId, bool testMode) { }

    public bool IsInitialized => false;

    public bool IsReady(string placementId) => false;

    public void Show(string placementId, Action<ShowResult> resultCallback) => resultCallback(ShowResult.Failed);

    public void SetBannerPosition(BannerPosition position) { }

    public void ShowBanner(string placementId) { }

    public void HideBanner(bool destroy) { }
}
