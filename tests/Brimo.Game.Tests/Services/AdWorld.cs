using System.Numerics;
using Brimo.Game.Level;
using Brimo.Game.Progress;
using Brimo.Game.Scoring;
using Brimo.Game.Services;
using Brimo.Game.Tests.Elements;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Services;
using Brimo.Runtime.UI;
using static Brimo.Game.Tests.Elements.Stage;

namespace Brimo.Game.Tests.Services;

/// <summary>
/// A level built in code with physics: the pair, the balance, timer and score keeper, an interface
/// with its pause panel, the ads wrapper over the game's house ads, the bubble bookkeeper and
/// <c>bubbles</c> ad bubbles in a row (each as the template builds one: a root, its "Obstacle"
/// trigger and its "Label"), and an on-screen arrow controller.
/// </summary>
internal sealed class AdWorld : IDisposable
{
    public readonly ElementWorld W = new();
    public readonly HouseAds Ads;
    public readonly ServicesConfig Config = new() { adReadySeconds = 0 };
    public readonly LevelBalancerConfig Balance = new() { AssetName = "AdLevel", maxTime = 60, minusTimePerAdBubble = 1, adCount = 3 };
    public readonly List<AdObstacle> Bubbles = new();
    public PairFixture Pair = null!;
    public SceneObject PausePanel = null!;
    public SceneObject Interface = null!;

    public AdWorld(int bubbles = 3, float readySeconds = 0, int maxAds = 2)
    {
        Config.adReadySeconds = readySeconds;
        Ads = new HouseAds(W.Engine, Config);
        W.Engine.AddSystem(new ServiceSystem { Ads = Ads });
        W.Load((e, s) =>
        {
            Pair = PairFixture.Build(e, s, PairFixture.Away, PairFixture.Away + new Vector2(0, -2));
            var level = Pair.Level;
            Add<LevelBalancer>(level, b => b.config = Balance);
            Add<TimerHandler>(level);
            Add<ScoreManager>(level);
            Add<OnScreenController>(Obj(e, s, "Arrows"));
            Add<AdManager>(Obj(e, s, "Ads"), a => a.gameId = "test-game");
            var keeper = Obj(e, s, "Ad Bubbles");
            Add<AdsBubbleManager>(keeper, k => k.maxAdsPerLevel = maxAds);
            Interface = Obj(e, s, "Interface");
            Obj(e, s, "Screen", Interface);
            PausePanel = Obj(e, s, "Pause Panel");
            PausePanel.SetActive(false);
            Add<InterfaceManager>(Interface, i => i.pausePanel = PausePanel);
            for (int i = 0; i < bubbles; i++)
            {
                var root = Obj(e, s, "Ad Bubble " + i, at: new Vector2(i * 10, 0));
                var label = Obj(e, s, "Label", root);
                Add<Canvas>(label);
                var text = Add<UIText>(Obj(e, s, "Text", label), t => t.Text = "?");
                var obstacle = Obj(e, s, "Obstacle", root);
                Circle(obstacle, 0.5f, trigger: true);
                Bubbles.Add(Add<AdObstacle>(obstacle, a => { a.textCanvas = label; a.adText = text; a.killPlayerVelocity = true; }));
            }
        });
        Pair.Ready();
        W.Steps(2);
    }

    public ScoreManager Score => ScoreManager.sInstance!;

    public TimerHandler Timer => TimerHandler.sInstance!;

    public string Label(int i) => Bubbles[i].adText!.Text;

    /// <summary>Flies the vertical character into bubble <paramref name="i"/> and out again.</summary>
    public void Touch(int i)
    {
        Pair.V.MoveTo(new Vector2(i * 10, 0));
        W.Steps(3);
        Pair.V.MoveTo(PairFixture.Away);
        W.Steps(1);
    }

    /// <summary>The resume button of the pause panel an ad bubble's ad leaves up.</summary>
    public void Resume()
    {
        InterfaceManager.sInstance!.Pause(false);
        W.Steps(1);
    }

    /// <summary>Runs until the card is gone (at most its length and a second).</summary>
    public void RunOutTheCard() => W.StepUntil(() => !(Ads.Card?.Showing ?? false), (int)((AdCard.LengthSeconds + 1) / ElementWorld.Tick));

    public void Dispose() => W.Dispose();
}

