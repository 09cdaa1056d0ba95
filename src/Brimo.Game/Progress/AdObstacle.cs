using Brimo.Game.Audio;
using Brimo.Game.Level;
using Brimo.Game.Scoring;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Progress;

/// <summary>
/// One ad bubble, on a child of the bubble's object with a trigger area. Flown into by the pair,
/// the whole bubble goes; while it is active it plays an advertisement (and counts towards the
/// level's limit), once used up it only costs time.
/// </summary>
public sealed class AdObstacle : Component
{
    public const string ActiveLabel = "Ad";
    public const string UsedLabel = "-";

    /// <summary>Stop the pair when the bubble plays an ad.</summary>
    public bool killPlayerVelocity;

    /// <summary>The label's object, taken away once the bubble has played its ad.</summary>
    public SceneObject? textCanvas;

    public UIText? adText;

    public string placementId = "pobstacle";

    public SoundBox? pickupSFX;

    public bool activeAd;

    public bool ActiveAd
    {
        get => activeAd;
        set
        {
            activeAd = value;
            if (adText.IsAlive()) adText.Text = value ? ActiveLabel : UsedLabel;
        }
    }

    protected override void OnFirstFrame()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        ActiveAd = true;
        var keeper = AdsBubbleManager.sInstance;
        if (keeper.IsAlive()) keeper.AddAdsBubble(this);
        // The card the obstacle brings up is built with the level, not when the pair flies in.
        var ads = AdManager.sInstance;
        if (ads.IsAlive()) ads.PrepareShow();
    }

    protected override void OnAreaEnter(Collider other)
    {
        var gm = GameManager.sInstance;
        var pair = gm.IsAlive() ? gm.GetPlayer() : null;
        if (pair == null || other.SceneObject.Root != pair) return;
        SceneObject.Parent?.SetActive(false);
        if (activeAd)
        {
            var keeper = AdsBubbleManager.sInstance;
            if (keeper.IsAlive()) keeper.AdsHit = 1;
            if (killPlayerVelocity) pair.GetComponent<PlayerMain>()?.ResetPlayerSpeed();
            var ads = AdManager.sInstance;
            if (ads.IsAlive()) ads.ShowAd(placementId, true);
            if (textCanvas.IsAlive()) Destroy(textCanvas);
        }
        else
        {
            var score = ScoreManager.sInstance;
            if (score.IsAlive()) score.MinusAdBubble += 1;
            if (pickupSFX.IsAlive()) pickupSFX.playSound(0);
        }
    }
}
