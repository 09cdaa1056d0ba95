using System.Numerics;
using Brimo.Game.Progress;
using Brimo.Runtime;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Services;
using Brimo.Runtime.UI;

namespace Brimo.Game.Services;

/// <summary>
/// The advertising service of the game itself: house advertisements drawn by code. A full-screen
/// placement is ready <see cref="ServicesConfig.adReadySeconds"/> real seconds after start-up and
/// plays <see cref="AdCard"/>; the banner is a strip at its position. The asset's
/// <see cref="ServicesConfig.adOutcome"/> (or <see cref="ForceNext"/> for one show) ends a show at once
/// as failed, skipped or finished, so every outcome can be seen.
/// </summary>
public sealed class HouseAds : IAdService
{
    public const string FullScreenPlacement = "pobstacle";
    public const string BannerPlacement = "menubanner";

    // Line breaks by hand: a text of the runtime's UI does not wrap.
    private static readonly string[] Tips =
    [
        "The orange one only goes up and down,\nthe blue one only left and right:\nlet the rope do the rest.",
        "Every clock bubble gives time back.\nCatch them all for the bubble bonus.",
        "Finish without watching an ad\nand the level pays its no-ads bonus.",
        "Spikes end the run at a touch;\na button may pull them in.",
        "The carnivorous plant bites on a beat:\ncount, then fly.",
    ];

    private readonly Engine _engine;
    private readonly ServicesConfig _config;
    private double _initializedAt = double.NaN;
    private ShowResult? _forced;
    private AdCard? _card;
    private SceneObject? _banner;
    private BannerPosition _bannerPosition = BannerPosition.BottomCenter;
    private int _shows;

    public HouseAds(Engine engine, ServicesConfig config)
    {
        _engine = engine;
        _config = config;
    }

    public string GameId { get; private set; } = "";

    public bool TestMode { get; private set; }

    public bool IsInitialized => !double.IsNaN(_initializedAt);

    /// <summary>The card, once a show has built it.</summary>
    public AdCard? Card => _card.IsAlive() ? _card : null;

    /// <summary>Whether the banner is on the screen now.</summary>
    public bool BannerShown => _banner.IsAlive() && _banner.ActiveSelf;

    /// <summary>Where the banner was last placed.</summary>
    public BannerPosition BannerPosition => _bannerPosition;

    /// <summary>The next show ends at once with <paramref name="result"/> (for tests and for trying each outcome).</summary>
    public void ForceNext(ShowResult result) => _forced = result;

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        GameId = gameId;
        TestMode = testMode;
        _initializedAt = _engine.Time.RealSeconds;
        _engine.Log.Info($"house ads ready in {_config.adReadySeconds:0.##} s (game '{gameId}', test mode {testMode})");
    }

    public bool IsReady(string placementId) =>
        IsInitialized && placementId is FullScreenPlacement or BannerPlacement
        && _engine.Time.RealSeconds - _initializedAt >= _config.adReadySeconds
        && !(Card?.Showing ?? false);

    public void Show(string placementId, Action<ShowResult> resultCallback)
    {
        if (!IsReady(placementId) || placementId != FullScreenPlacement)
        {
            resultCallback(ShowResult.Failed);
            return;
        }
        var forced = _forced ?? _config.adOutcome switch
        {
            AdOutcome.Fail => ShowResult.Failed,
            AdOutcome.Skip => ShowResult.Skipped,
            AdOutcome.Finish => ShowResult.Finished,
            _ => (ShowResult?)null,
        };
        _forced = null;
        if (forced is { } result)
        {
            resultCallback(result);
            return;
        }
        PrepareCard();
        var (title, body, art) = Content(_shows++);
        _card!.Begin(title, body, art, resultCallback);
    }

    /// <summary>Builds the card (hidden) unless it is there: the first show would otherwise build it in the middle of a flight.</summary>
    public void PrepareCard()
    {
        if (!_card.IsAlive()) _card = AdCard.Create(_engine);
    }

    /// <summary>What the n-th card says: it cycles through a tip, a level still to finish and the game itself, over the pair's art.</summary>
    private (string Title, string Body, bool Art) Content(int n)
    {
        switch (n % 3)
        {
            case 1:
                var level = Unfinished();
                if (level != null) return ("Still waiting for you", $"Level {level.index}: {level.title}\nThe rope is ready when you are.", true);
                return ("Every level won!", "Go back for three stars and every clock bubble.", true);
            case 2:
                return ("Brimo", "Two characters, one rope, one goal.", true);
            default:
                return ("Tip", Tips[n / 3 % Tips.Length], true);
        }
    }

    private static Scoring.LevelBalancerConfig? Unfinished()
    {
        var progress = PlayerSettings.sInstance;
        if (!progress.IsAlive()) return null;
        foreach (var level in progress.levelSettings)
            if (level != null && level.index <= progress.GetUnlockedLevel() && progress.GetLevelStars(level.index) == 0
                && progress.SaveGameHandler.GetLevelData(level.index).finishedLevelState == Scoring.FinishedLevelState.None)
                return level;
        return null;
    }

    public void SetBannerPosition(BannerPosition position) => _bannerPosition = position;

    public void ShowBanner(string placementId)
    {
        if (!IsReady(placementId) || placementId != BannerPlacement) return;
        if (!_banner.IsAlive()) _banner = BuildBanner();
        Place(_banner!, _bannerPosition);
        _banner!.SetActive(true);
    }

    public void HideBanner(bool destroy)
    {
        if (!_banner.IsAlive()) return;
        _banner!.SetActive(false);
        if (!destroy) return;
        _engine.Destroy(_banner);
        _banner = null;
    }

    private SceneObject BuildBanner()
    {
        var root = ServiceUI.Root(_engine, "House Banner", 850);
        var strip = ServiceUI.Rect(root, "Strip", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(728, 90), Vector2.Zero);
        ServiceUI.Image(strip, new Rgba(0.14f, 0.2f, 0.36f, 0.96f));
        var v = ServiceUI.Rect(strip, "Vertical", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(46, 66), new Vector2(18, 4));
        ServiceUI.Image(v, Rgba.White, Level.LevelPictures.VerticalBody, sliced: false).PreserveAspect = true;
        var h = ServiceUI.Rect(strip, "Horizontal", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(66, 46), new Vector2(62, -8));
        ServiceUI.Image(h, Rgba.White, Level.LevelPictures.HorizontalBody, sliced: false).PreserveAspect = true;
        var text = ServiceUI.Rect(strip, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-170, -10), new Vector2(60, 0));
        ServiceUI.Text(text, "Brimo  -  catch every clock bubble for the bonus!", 22, Rgba.White, TextAlignment.MiddleLeft);
        var tag = ServiceUI.Rect(strip, "Tag", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(40, 20), new Vector2(-6, -4));
        ServiceUI.Image(tag, ServiceUI.Accent);
        ServiceUI.Text(ServiceUI.Fill(tag, "Label"), "Ad", 14, Rgba.White);
        root.SetActive(false);
        _engine.Bring(root);
        _engine.Scenes.KeepAcrossLoads(root);
        return root;
    }

    private static void Place(SceneObject banner, BannerPosition position)
    {
        var strip = banner.FindChild("Strip");
        var rect = strip?.GetComponent<UIRect>();
        if (rect == null) return;
        var (x, y) = position switch
        {
            BannerPosition.TopLeft => (0f, 0f),
            BannerPosition.TopCenter => (0.5f, 0f),
            BannerPosition.TopRight => (1f, 0f),
            BannerPosition.BottomLeft => (0f, 1f),
            BannerPosition.BottomRight => (1f, 1f),
            BannerPosition.Center => (0.5f, 0.5f),
            _ => (0.5f, 1f),
        };
        // The canvas counts y downwards: 0 is the top of the screen.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(x, y);
        strip!.LocalPosition = new Vector3((0.5f - x) * 20, (0.5f - y) * 20, 0);
    }
}
