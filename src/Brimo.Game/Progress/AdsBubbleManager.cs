using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;
using Brimo.Runtime;

namespace Brimo.Game.Progress;

/// <summary>The bookkeeping of a level's ad bubbles: only the first <see cref="maxAdsPerLevel"/> hits play an ad; after that every bubble is used up.</summary>
public sealed class AdsBubbleManager : Component
{
    public const float ResetDelaySeconds = 0.2f;

    public int maxAdsPerLevel = 2;

    public static AdsBubbleManager? sInstance { get => s_instance.Value; set => s_instance.Value = value; }

    private static readonly EngineLocal<AdsBubbleManager?> s_instance = new(null);

    private readonly List<AdObstacle> adsBubbles = new();
    private int adsHit;

    /// <summary>Ad bubbles that have played an ad. Writing adds the value and uses every bubble up once the limit is reached.</summary>
    public int AdsHit
    {
        get => adsHit;
        set
        {
            adsHit += value;
            if (adsHit >= maxAdsPerLevel) ConvertAds();
        }
    }

    public IReadOnlyList<AdObstacle> Bubbles => adsBubbles;

    protected override void OnCreated()
    {
        if (sInstance.IsAlive() && sInstance != this)
        {
            Destroy(SceneObject);
            return;
        }
        sInstance = this;
    }

    protected override void OnFirstFrame() => CheckAndReset();

    protected override void OnSceneLoaded(Scene scene) => CheckAndReset();

    private void CheckAndReset()
    {
        if (adsHit >= maxAdsPerLevel) ConvertAds();
        StartRoutine(ResetLater());
    }

    private IEnumerator<Wait> ResetLater()
    {
        yield return Wait.ForSeconds(ResetDelaySeconds);
        ResetAds();
    }

    public void AddAdsBubble(AdObstacle _ad) => adsBubbles.Add(_ad);

    /// <summary>Uses up every registered bubble still in the level.</summary>
    public void ConvertAds()
    {
        foreach (var ad in adsBubbles)
            if (ad.IsAlive() && ad.SceneObject.ActiveInHierarchy) ad.ActiveAd = false;
    }

    /// <summary>
    /// Below the limit, every registered bubble still in the level plays an ad again. At the limit
    /// nothing changes: a reset after the limit was reached would undo the use-up it just made.
    /// </summary>
    public void ResetAds()
    {
        if (adsHit >= maxAdsPerLevel) return;
        foreach (var ad in adsBubbles)
            if (ad.IsAlive() && ad.SceneObject.ActiveInHierarchy) ad.ActiveAd = true;
    }
}
