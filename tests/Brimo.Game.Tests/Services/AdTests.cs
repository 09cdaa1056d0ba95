/*
 * Exercises the house ads from three sides: bubbles that the pair touches in a level, the banner,
 * and the card shown after a number of ended runs. The bubble tests use AdWorld, where Touch
 * starts an ad, ForceNext or the card itself decides its outcome, and Resume lifts the pause that
 * follows. The outcome ends up in ScoreManager's counters, the log and the pause panel. The banner
 * and ended-run tests install their own HouseAds, because they need a chosen ready delay.
 */
using System.Numerics;
using Brimo.Game.Level;
using Brimo.Game.Progress;
using Brimo.Game.Scoring;
using Brimo.Game.Services;
using Brimo.Game.Tests.Elements;
using Brimo.Game.Tests.Progress;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Services;
using static Brimo.Game.Tests.Elements.Stage;

namespace Brimo.Game.Tests.Services;

/// <summary>Full-screen advertisements, ad bubbles and the banner, through the game's house ads.</summary>
public class AdTests
{
    [Fact]
    public void With_a_limit_of_two_the_first_two_bubbles_play_ads_and_the_third_only_costs_time()
    {
        using var a = new AdWorld(bubbles: 3, maxAds: 2);
        Assert.Equal(["Ad", "Ad", "Ad"], [a.Label(0), a.Label(1), a.Label(2)]);
        a.Ads.ForceNext(ShowResult.Finished);
        a.Touch(0);
        Assert.False(a.Bubbles[0].SceneObject.Parent!.ActiveSelf);
        // An ended ad leaves the level paused, so each round has to resume before the next bubble
        // is touched.
        a.Resume();
        a.Ads.ForceNext(ShowResult.Finished);
        a.Touch(1);
        Assert.Equal(2, a.Score.Ad);
        Assert.Equal(2, AdsBubbleManager.sInstance!.AdsHit);
        // The last bubble changes its label as soon as the limit of 2 is reached, before anyone
        // touches it.
        Assert.Equal("-", a.Label(2));

        a.Resume();
        a.Timer.Initialize();
        a.W.Run(1.5);
        // The used time and the log length are noted just before the touch, so the checks below
        // see only what the third bubble adds.
        var used = a.Timer.TotalTime;
        var infos = a.W.Infos.Count();
        a.Touch(2);
        Assert.False(a.Bubbles[2].SceneObject.Parent!.ActiveSelf);
        Assert.Equal(1, a.Score.MinusAdBubble);
        Assert.Equal(2, a.Score.Ad);
        Assert.Equal(used + (int)a.Balance.minusTimePerAdBubble, a.Timer.TotalTime);
        Assert.DoesNotContain(a.W.Infos.Skip(infos), m => m.StartsWith("The ad", StringComparison.Ordinal));
    }

    /// <summary>
    /// A skipped ad counts like a finished one. A failed one is charged as a penalty instead and is
    /// the only outcome logged as an error.
    /// </summary>
    [Theory]
    // outcome, ads counted, penalties counted, the log line
    [InlineData(ShowResult.Finished, 1, 0, "The ad was successfully shown.")]
    [InlineData(ShowResult.Skipped, 1, 0, "The ad was skipped before reaching the end.")]
    [InlineData(ShowResult.Failed, 0, 1, "The ad failed to be shown.")]
    public void Each_outcome_of_a_bubbles_ad_counts_and_leaves_the_level_paused_with_its_panel(ShowResult outcome, int ads, int penalties, string line)
    {
        using var a = new AdWorld(bubbles: 1);
        a.Timer.Initialize();
        a.W.Run(2);
        a.Ads.ForceNext(outcome);
        a.Touch(0);
        Assert.Equal((ads, penalties), (a.Score.Ad, a.Score.MinusAdBubble));
        Assert.Contains(line, a.W.Engine.Log.Messages(outcome == ShowResult.Failed ? LogLevel.Error : LogLevel.Info));
        Assert.True(a.Interface.ActiveSelf);
        Assert.True(a.PausePanel.ActiveSelf);
        Assert.Equal(0f, a.W.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_card_counts_down_offers_skip_after_three_seconds_and_a_click_on_skip_ends_it_as_skipped()
    {
        using var a = new AdWorld(bubbles: 1);
        a.Touch(0);
        var card = a.Ads.Card!;
        Assert.True(card.Showing);
        Assert.False(card.SkipShown);
        Assert.False(a.Interface.ActiveSelf);
        // A skip before the offer appears is ignored, so the card must still be showing.
        card.Skip();
        Assert.True(card.Showing);
        // The level is paused meanwhile, so the card has to count real time for the offer to
        // appear.
        a.W.Run(AdCard.SkipAfterSeconds + 0.1);
        Assert.True(card.SkipShown);
        card.Skip();
        Assert.False(card.Showing);
        Assert.Equal(1, a.Score.Ad);
        Assert.Contains("The ad was skipped before reaching the end.", a.W.Infos);
    }

    [Fact]
    public void A_card_left_alone_finishes_in_real_time_while_the_level_is_paused()
    {
        using var a = new AdWorld(bubbles: 1);
        a.Touch(0);
        Assert.Equal(0f, a.W.Engine.Time.TimeScale);
        a.RunOutTheCard();
        // The card ends on the first frame at or past its length, so a small overshoot is allowed.
        Assert.InRange(a.Ads.Card!.Elapsed, AdCard.LengthSeconds, AdCard.LengthSeconds + 0.1f);
        Assert.Contains("The ad was successfully shown.", a.W.Infos);
        Assert.True(a.PausePanel.ActiveSelf);
    }

    [Fact]
    public void While_the_service_is_not_ready_the_request_waits_with_the_arrows_released_and_the_interface_up()
    {
        using var a = new AdWorld(bubbles: 1, readySeconds: 1f);
        // The arrow is held down first so that its release by the touch can be seen.
        a.Pair.V.Controller.ThrustUp(true);
        a.Touch(0);
        Assert.False(a.Pair.V.Controller.thrustUp);
        Assert.True(a.Interface.ActiveSelf);
        // The card is built with the level, hidden until the show.
        Assert.False(a.Ads.Card!.Showing);
        a.W.Run(0.5);
        Assert.False(a.Ads.Card.Showing);
        Assert.True(a.Interface.ActiveSelf);
        // 0.5 and 0.6 s make 1.1 s, just past the one second the service needs, and the waiting
        // request is then shown without another touch.
        a.W.Run(0.6);
        Assert.True(a.Ads.Card!.Showing);
        Assert.False(a.Interface.ActiveSelf);
    }

    [Fact]
    public void A_body_other_than_the_pair_entering_an_ad_bubble_changes_nothing()
    {
        using var a = new AdWorld(bubbles: 1);
        // The crate starts far from the bubble and settles for two steps, so moving it to the
        // origin is a real entry.
        var crate = Obj(a.W.Engine, a.W.Scene, "Crate", at: new Vector2(30, 30));
        FloatingBody(crate);
        Circle(crate, 0.3f);
        a.W.Engine.Bring(crate);
        a.W.Steps(2);
        crate.GetComponent<Brimo.Runtime.Physics.RigidBody2D>()!.Position = Vector2.Zero;
        a.W.Steps(3);
        Assert.True(a.Bubbles[0].SceneObject.Parent!.ActiveSelf);
        Assert.Equal((0, 0), (a.Score.Ad, a.Score.MinusAdBubble));
        // The card may not exist at all here, which counts as not showing.
        Assert.False(a.Ads.Card?.Showing ?? false);
        Assert.Equal("Ad", a.Label(0));
    }

    [Fact]
    public void The_banner_shows_once_the_service_is_initialised_and_ready_and_goes_15_seconds_later()
    {
        using var w = new ElementWorld();
        var ads = new HouseAds(w.Engine, new ServicesConfig { adReadySeconds = 1 });
        w.Engine.AddSystem(new ServiceSystem { Ads = ads });
        w.Load((e, s) =>
        {
            Add<AdManager>(Obj(e, s, "Ads"), m => m.gameId = "test-game");
            Add<AdBannerDisplay>(Obj(e, s, "Banner"), b => b.bannerPosition = BannerPosition.TopCenter);
        });
        w.Steps(2);
        Assert.True(ads.IsInitialized);
        Assert.Equal("test-game", ads.GameId);
        Assert.False(ads.BannerShown);
        w.Run(1.2);
        Assert.True(ads.BannerShown);
        Assert.Equal(BannerPosition.TopCenter, ads.BannerPosition);
        // The banner appeared between 1.0 and 1.2 s, so after 14.5 s more it has been up for at
        // most 14.7 s. One further second takes it past 15.
        w.Run(14.5);
        Assert.True(ads.BannerShown);
        w.Run(1.0);
        Assert.False(ads.BannerShown);
    }

    [Fact]
    public void Every_third_ended_run_shows_the_card_without_pausing_and_the_count_starts_over()
    {
        using var rig = new ProgressRig();
        var ads = new HouseAds(rig.Engine, new ServicesConfig { adReadySeconds = 0 });
        rig.Engine.GetSystem<ServiceSystem>()!.Ads = ads;
        rig.Player.SceneObject.AddComponent<AdManager>().gameId = "test-game";
        rig.Frames(1);
        rig.Open(1);
        for (int run = 1; run <= 2; run++)
        {
            rig.Player.AddWinOrLoss();
            rig.Frames(2);
            // In this rig no card exists until one is first shown, so null proves that the first
            // two runs asked for none.
            Assert.Null(ads.Card);
        }
        rig.Player.AddWinOrLoss();
        rig.Frames(2);
        Assert.True(ads.Card!.Showing);
        // The count returns to 0 when the card appears, so the next one is again three ended runs
        // away.
        Assert.Equal(0, rig.Data.winOrLossCount);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        // The card's length at 60 frames a second, plus half a second to spare.
        rig.Frames((int)(AdCard.LengthSeconds * 60) + 30);
        Assert.False(ads.Card.Showing);
        // A card that runs to its end counts as an ad here too, although no bubble started it.
        Assert.Equal(1, ScoreManager.sInstance!.Ad);
    }
}
