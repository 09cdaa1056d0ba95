using System.Numerics;
using Brimo.Game.Scoring;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Menus;

/// <summary>
/// The screen after the last level: the stars and the score of the whole game so far, with a
/// short celebration around them: confetti raining down the screen behind the card and the pair
/// hopping on the card's top edge in turn. The confetti pieces are made the first time the screen
/// shows and reused after, and everything moves in real time.
/// </summary>
public sealed class CompletionPanel : Component
{
    /// <summary>Seconds a piece of confetti takes to fall the height of the screen, at its slowest.</summary>
    public const float SlowestFall = 3.2f;

    private static readonly Rgba[] ConfettiColours =
    [
        Rgba.Parse("#ff9a2e"), Rgba.Parse("#3aa7ff"), Rgba.Parse("#ffd84a"),
        Rgba.Parse("#ff5f9e"), Rgba.Parse("#5fd36b"), Rgba.Parse("#b58cff"), Rgba.Parse("#ffffff"),
    ];

    /// <summary>Shows "12 / 18".</summary>
    public UIText? starsText;

    /// <summary>Shows "Total 245".</summary>
    public UIText? scoreText;

    /// <summary>The rectangle the confetti falls in, the whole screen behind the card; none for no confetti.</summary>
    public UIRect? confettiArea;

    /// <summary>Pieces of confetti in the air at once.</summary>
    [SettingRange(0, 200)]
    public int confettiCount = 110;

    /// <summary>The orange character on the card; it hops first.</summary>
    public UIRect? verticalCharacter;

    /// <summary>The blue character on the card; it hops half a beat after the orange one.</summary>
    public UIRect? horizontalCharacter;

    /// <summary>Height of a hop, reference pixels.</summary>
    [SettingRange(0, 400)]
    public float hopHeight = 34;

    /// <summary>Seconds from one hop of a character to its next.</summary>
    [SettingRange(0.1, 10)]
    public float hopSeconds = 0.7f;

    private UIRect[] _pieces = [];
    private Piece[] _state = [];
    private Vector3 _verticalRest, _horizontalRest;
    private bool _restsKnown;
    private float _shownFor;

    /// <summary>One piece in the air: where it is as a share of the area (0 top left, 1 bottom right) and how it moves.</summary>
    private struct Piece
    {
        public Vector2 At;
        public float Fall, SwayPhase, SwaySpeed, Sway, Flutter, FlutterSpeed;
        public Vector2 Size;
    }

    public void Show(int stars, int maxStars, int score)
    {
        if (starsText.IsAlive()) starsText.Text = HudFormat.Whole(stars) + " / " + HudFormat.Whole(maxStars);
        if (scoreText.IsAlive()) scoreText.Text = "Total " + HudFormat.Whole(score);
        SceneObject.SetActive(true);
        _shownFor = 0;
        if (!_restsKnown)
        {
            if (verticalCharacter.IsAlive()) _verticalRest = verticalCharacter.SceneObject.LocalPosition;
            if (horizontalCharacter.IsAlive()) _horizontalRest = horizontalCharacter.SceneObject.LocalPosition;
            _restsKnown = true;
        }
        MakeConfetti();
        // The first shower comes in from above the screen over its first second or so.
        for (int i = 0; i < _state.Length; i++) Launch(ref _state[i], ViewRandom.Range(-1.1f, -0.05f));
    }

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        _shownFor += dt;
        for (int i = 0; i < _pieces.Length; i++)
        {
            ref var p = ref _state[i];
            p.At.Y += p.Fall * dt;
            p.SwayPhase += p.SwaySpeed * dt;
            p.Flutter += p.FlutterSpeed * dt;
            if (p.At.Y > 1.08f) Launch(ref p, -0.08f);
            var u = new Vector2(p.At.X + p.Sway * MathF.Sin(p.SwayPhase), p.At.Y);
            var r = _pieces[i];
            r.AnchorMin = u;
            r.AnchorMax = u;
            // A paper square turning over: its width comes and goes.
            r.Size = new Vector2(p.Size.X * (0.15f + 0.85f * MathF.Abs(MathF.Cos(p.Flutter))), p.Size.Y);
        }
        Hop(verticalCharacter, _verticalRest, 0f);
        Hop(horizontalCharacter, _horizontalRest, 0.5f);
    }

    /// <summary>A character's hop: a quick rise and fall on its beat, resting between hops.</summary>
    private void Hop(UIRect? character, Vector3 rest, float beatShift)
    {
        if (!character.IsAlive()) return;
        float beat = _shownFor / hopSeconds + beatShift;
        float t = beat - MathF.Floor(beat);
        // Up and down in the first 60 % of each beat, a parabola; still for the rest.
        float lift = t < 0.6f ? 4f * (t / 0.6f) * (1f - t / 0.6f) : 0f;
        // The canvas counts y downwards.
        character.SceneObject.LocalPosition = rest - new Vector3(0, hopHeight * lift, 0);
    }

    private void MakeConfetti()
    {
        if (!confettiArea.IsAlive() || _pieces.Length == confettiCount) return;
        var parent = confettiArea.SceneObject;
        _pieces = new UIRect[confettiCount];
        _state = new Piece[confettiCount];
        for (int i = 0; i < confettiCount; i++)
        {
            var o = Engine.CreateObject("Confetti " + i, parent);
            var r = o.AddComponent<UIRect>();
            r.Pivot = new Vector2(0.5f, 0.5f);
            var image = o.AddComponent<UIImage>();
            image.Color = ConfettiColours[i % ConfettiColours.Length];
            image.RaycastTarget = false;
            _pieces[i] = r;
        }
    }

    /// <summary>Starts a piece again above the screen at a fresh place, speed and size.</summary>
    private void Launch(ref Piece p, float top)
    {
        p.At = new Vector2(ViewRandom.Range(0.02f, 0.98f), top);
        p.Fall = ViewRandom.Range(1f / SlowestFall, 2.2f / SlowestFall);
        p.SwayPhase = ViewRandom.Range(0f, 6.283f);
        p.SwaySpeed = ViewRandom.Range(1.5f, 3.5f);
        p.Sway = ViewRandom.Range(0.004f, 0.02f);
        p.Flutter = ViewRandom.Range(0f, 6.283f);
        p.FlutterSpeed = ViewRandom.Range(4f, 9f);
        float side = ViewRandom.Range(14f, 26f);
        p.Size = new Vector2(side, side * ViewRandom.Range(0.5f, 0.8f));
    }
}
