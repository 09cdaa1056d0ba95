using System.Globalization;
using System.Numerics;
using Brimo.Game.Level;
using Brimo.Runtime;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Services;
using Brimo.Runtime.UI;

namespace Brimo.Game.Services;

/// <summary>
/// The house advertisement's full-screen card: a tip, a level still to finish, or the game's own
/// art, with a countdown and a Skip button from <see cref="SkipAfterSeconds"/> on. It counts real
/// time, so it runs while the level is paused, and covers the screen so nothing under it takes a click.
/// </summary>
public sealed class AdCard : Component
{
    /// <summary>Real seconds an advertisement lasts when it is not skipped.</summary>
    public const float LengthSeconds = 6f;

    /// <summary>Real seconds before the Skip button shows.</summary>
    public const float SkipAfterSeconds = 3f;

    private SceneObject? _card;
    private SceneObject? _skip;
    private SceneObject? _art;
    private UIText? _title;
    private UIText? _body;
    private UIText? _countdown;
    private Action<ShowResult>? _done;
    private float _elapsed;
    private int _shownSecond = -1;

    public bool Showing => _done != null;

    /// <summary>Real seconds the card has been up.</summary>
    public float Elapsed => _elapsed;

    public bool SkipShown => _skip?.ActiveSelf ?? false;

    public string Title => _title?.Text ?? "";

    public string Body => _body?.Text ?? "";

    public void Begin(string title, string body, bool art, Action<ShowResult> done)
    {
        _done = done;
        _elapsed = 0;
        _shownSecond = -1;
        if (_title != null) _title.Text = title;
        if (_body != null) _body.Text = body;
        _art?.SetActive(art);
        _skip?.SetActive(false);
        _card?.SetActive(true);
        UpdateCountdown();
    }

    /// <summary>The Skip button: ends the advertisement as skipped, once it is offered.</summary>
    public void Skip()
    {
        if (Showing && _elapsed >= SkipAfterSeconds) End(ShowResult.Skipped);
    }

    protected override void OnFrame()
    {
        if (!Showing) return;
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed >= SkipAfterSeconds && _skip != null && !_skip.ActiveSelf) _skip.SetActive(true);
        if (_elapsed >= LengthSeconds) End(ShowResult.Finished);
        else UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        int left = (int)MathF.Ceiling(LengthSeconds - _elapsed);
        if (left == _shownSecond || _countdown == null) return;
        _shownSecond = left;
        _countdown.Text = left >= 0 && left < CountdownLines.Length ? CountdownLines[left] : CountdownLine(left);
    }

    // Made once: the card counts down every second while the level plays on under it.
    private static readonly string[] CountdownLines = Enumerable.Range(0, (int)MathF.Ceiling(LengthSeconds) + 1).Select(CountdownLine).ToArray();

    private static string CountdownLine(int left) => "Back to the game in " + left.ToString(CultureInfo.InvariantCulture);

    private void End(ShowResult result)
    {
        _card?.SetActive(false);
        var done = _done;
        _done = null;
        done?.Invoke(result);
    }

    /// <summary>Builds the card, hidden, kept across scene loads.</summary>
    public static AdCard Create(Engine engine)
    {
        var root = ServiceUI.Root(engine, "House Ad", 900);
        var card = root.AddComponent<AdCard>();
        var screen = ServiceUI.Fill(root, "Card");
        ServiceUI.Image(screen, new Rgba(0.06f, 0.08f, 0.16f, 0.92f), BuiltInPictures.White, sliced: false, takesPointer: true);
        var panel = ServiceUI.Rect(screen, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(820, 460), Vector2.Zero);
        ServiceUI.Image(panel, ServiceUI.Paper);
        var caption = ServiceUI.Rect(panel, "Caption", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(300, 30), new Vector2(28, -18));
        ServiceUI.Text(caption, "Advertisement", 18, ServiceUI.Muted, TextAlignment.MiddleLeft);
        var title = ServiceUI.Rect(panel, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-56, 64), new Vector2(0, -56));
        card._title = ServiceUI.Text(title, "", 44, ServiceUI.Ink);
        var body = ServiceUI.Rect(panel, "Body", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-120, 90), new Vector2(0, -124));
        card._body = ServiceUI.Text(body, "", 24, ServiceUI.Ink);
        card._body.LineSpacing = 1.2f;
        // The game's own art: the pair, the vertical one above the horizontal one.
        var art = ServiceUI.Rect(panel, "Art", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(300, 150), new Vector2(0, 96));
        var v = ServiceUI.Rect(art, "Vertical", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(70, 100), new Vector2(-60, 10));
        ServiceUI.Image(v, Rgba.White, LevelPictures.VerticalBody, sliced: false).PreserveAspect = true;
        var h = ServiceUI.Rect(art, "Horizontal", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 70), new Vector2(60, -20));
        ServiceUI.Image(h, Rgba.White, LevelPictures.HorizontalBody, sliced: false).PreserveAspect = true;
        card._art = art;
        var countdown = ServiceUI.Rect(panel, "Countdown", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 40), new Vector2(28, 26));
        card._countdown = ServiceUI.Text(countdown, "", 22, ServiceUI.Muted, TextAlignment.MiddleLeft);
        var skip = ServiceUI.Button(panel, "Skip", "Skip  >", new Vector2(1, 0), new Vector2(1, 0), new Vector2(160, 54), new Vector2(-24, 20), ServiceUI.Accent, card.Skip);
        card._skip = skip.SceneObject;
        // The card takes the keyboard while it is up: Enter presses Skip once it shows, and Escape
        // no longer reaches the pause panel underneath (the card has no back button).
        screen.AddComponent<UIPanel>().FirstSelected = skip;
        card._card = screen;
        screen.SetActive(false);
        engine.Bring(root);
        engine.Scenes.KeepAcrossLoads(root);
        return card;
    }
}
