using System.Numerics;
using Brimo.Runtime;
using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo;

/// <summary>
/// What a replay watched in a window ends with: live input comes back and a small strip offers
/// to watch it again (A), go to the menu (M, Escape) or quit (Q). Watching again reloads the
/// replay's scene with its seed and plays the file from its first frame.
/// <para>
/// The level's own end card (won, game over) is usually up by then and stays the screen that
/// matters: the strip goes into the room the card leaves, along the bottom or the top edge where
/// the window is tall enough, else as a column beside it, and its buttons join the card's focus
/// ring after the card's own (the card keeps its first focus, its "back" and its keys, so the
/// strip's key for watching again is one the card does not use, and its menu button, which the
/// card has, steps aside). Without a card the strip is a panel of its own at the bottom.
/// </para>
/// </summary>
internal sealed class ReplayEndPanel
{
    /// <summary>The strip laid out in one row and as a column, in reference pixels.</summary>
    private const float RowHeight = 84, ColumnWidth = 280, Margin = 12, ButtonGap = 16;

    private static readonly Vector2 ButtonSize = new(200, 58);
    private const float TitleWidth = 250;

    private readonly Engine _engine;
    private readonly ReplayFile _replay;
    private readonly IInputDevice _live;
    private ReplayInputDevice _playing;
    private bool _shown;
    private Canvas? _canvas;
    private SceneObject? _strip, _title, _again, _menu, _quit;
    private UIPanel? _panel;
    private SceneObject[] _buttons = [];

    public ReplayEndPanel(Engine engine, ReplayFile replay, ReplayInputDevice playing, IInputDevice live)
    {
        _engine = engine;
        _replay = replay;
        _playing = playing;
        _live = live;
    }

    /// <summary>
    /// Before each frame: once the replay has run out (and the level's own end screen has had its
    /// time), the strip opens; while it is up it keeps to the room the card and the window leave.
    /// </summary>
    public void BeforeFrame()
    {
        if (_shown)
        {
            Place();
            return;
        }
        if (_playing.FramesPlayed < _replay.FrameCount) return;
        if (Brimo.Game.GameSetup.KeepRunningAfterReplay(_engine)) return;
        _shown = true;
        _engine.RequireSystem<InputSystem>().Device = _live;
        _engine.Log.Info("replay finished");
        Build();
        Place();
    }

    /// <summary>Where the strip stands in window pixels (for the tests: its layout as of the last frame).</summary>
    internal ScreenRect? StripRect => _strip.IsAlive() ? _strip.GetComponent<UIRect>()!.ScreenRect : null;

    private void Build()
    {
        var root = _engine.CreateObject("Replay Finished");
        _canvas = root.AddComponent<Canvas>();
        _canvas.SortOrder = 50;
        // The room it takes is worked out in window pixels from this canvas's own fit.
        _canvas.UserScaled = false;
        _strip = Element(root, "Card", Vector2.Zero, Vector2.Zero, new Vector2(ColumnWidth, RowHeight), Vector2.Zero);
        var image = _strip.AddComponent<UIImage>();
        image.Picture = "hud/panel";
        image.Type = ImageType.Sliced;
        _title = Element(_strip, "Title", Vector2.Zero, Vector2.Zero, new Vector2(TitleWidth, 44), Vector2.Zero);
        var text = _title.AddComponent<UIText>();
        text.Text = "Replay finished";
        text.FontSize = 30;
        text.Color = Rgba.Parse("#4a2f7a");
        text.Alignment = TextAlignment.MiddleCenter;
        _panel = _strip.AddComponent<UIPanel>();
        _panel.JoinsPanelBelow = true;
        var again = Button(_strip, "Again", "Watch again (A)", Key.A, "hud/button-green", Again);
        _again = again.SceneObject;
        _menu = Button(_strip, "Menu", "Menu (M)", Key.M, "hud/button-blue", Menu, _panel).SceneObject;
        _quit = Button(_strip, "Quit", "Quit (Q)", Key.Q, "hud/button", () => _engine.Quit()).SceneObject;
        _panel.FirstSelected = again;
        _buttons = [_again, _menu, _quit];
    }

    /// <summary>
    /// Puts the strip where it covers nothing of the card that holds the focus: a row under it or
    /// over it where the window has the height, else a column at the foot of the room at its right
    /// (or its left, if wider), made smaller as far as that room asks; with no card, a row along the bottom edge.
    /// </summary>
    private void Place()
    {
        if (_canvas == null || !_strip.IsAlive()) return;
        var render = _engine.GetSystem<RenderSystem>();
        int w = render?.ScreenWidth ?? RenderSystem.DefaultScreenWidth, h = render?.ScreenHeight ?? RenderSystem.DefaultScreenHeight;
        float s = _canvas.ScaleFor(w, h);
        var scope = _engine.GetSystem<UISystem>()?.FocusPanel;
        ScreenRect? card = scope != null && scope != _panel ? scope.ShownRect() : null;
        bool withMenu = card == null;
        if (_menu!.ActiveSelf != withMenu) _menu.SetActive(withMenu);
        int buttons = withMenu ? 3 : 2;
        var row = new Vector2(2 * 20 + TitleWidth + buttons * (ButtonSize.X + ButtonGap), RowHeight);
        var column = new Vector2(ColumnWidth, 76 + buttons * (ButtonSize.Y + 14) + 4);
        float m = Margin * s;
        var spot = card is { } c
            // A column stands at the foot, its first button level with the card's row of buttons,
            // so an arrow from them to the side reaches watching again before quitting.
            ? ScreenRoom.Beside(c, w, h, row * s, column * s, m, above: false, right: true, columnAt: 1f)
            : ScreenRoom.RowAt(top: false, w, h, row * s, m, MathF.Min(1, (w - 2 * m) / (row.X * s)));
        Arrange(spot.Row, spot.Row ? row.X : column.Y);
        _strip.LocalPosition = new Vector3(spot.X / s, spot.Y / s, 0);
        _strip.LocalScale = new Vector2(spot.Scale, spot.Scale);
    }

    /// <summary>The title and buttons in one row (<paramref name="length"/> wide) or in a column (<paramref name="length"/> high).</summary>
    private void Arrange(bool row, float length)
    {
        var strip = _strip!.GetComponent<UIRect>()!;
        strip.Size = row ? new Vector2(length, RowHeight) : new Vector2(ColumnWidth, length);
        var title = _title!.GetComponent<UIRect>()!;
        title.Size = row ? new Vector2(TitleWidth, RowHeight) : new Vector2(ColumnWidth, 56);
        _title.LocalPosition = row ? new Vector3(20, 0, 0) : new Vector3(0, 12, 0);
        int i = 0;
        foreach (var b in _buttons)
        {
            if (!b.ActiveSelf) continue;
            b.LocalPosition = row
                ? new Vector3(20 + TitleWidth + ButtonGap + i * (ButtonSize.X + ButtonGap), (RowHeight - ButtonSize.Y) / 2, 0)
                : new Vector3((ColumnWidth - ButtonSize.X) / 2, 76 + i * (ButtonSize.Y + 14), 0);
            i++;
        }
    }

    private UIButton Button(SceneObject card, string name, string label, Key key, string picture, Action click, UIPanel? backOf = null)
    {
        var o = Element(card, name, Vector2.Zero, Vector2.Zero, ButtonSize, Vector2.Zero);
        var img = o.AddComponent<UIImage>();
        img.Picture = picture;
        img.Type = ImageType.Sliced;
        img.BorderScale = 0.7f;
        var b = o.AddComponent<UIButton>();
        b.Shortcut = key;
        b.OnClick.AddListener(click);
        if (backOf != null) backOf.BackButton = b;
        var l = Element(o, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        var r = l.GetComponent<UIRect>()!;
        r.AnchorMax = Vector2.One;
        var t = l.AddComponent<UIText>();
        t.Text = label;
        t.FontSize = 23;
        t.Color = Rgba.White;
        t.Alignment = TextAlignment.MiddleCenter;
        return b;
    }

    private SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var o = _engine.CreateObject(name, parent);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = pivot;
        r.Size = size;
        o.LocalPosition = new Vector3(position, 0);
        return o;
    }

    private void Again()
    {
        _engine.Time.TimeScale = 1;
        _engine.ReseedRandom(_replay.Seed);
        _playing = new ReplayInputDevice(_replay);
        _engine.RequireSystem<InputSystem>().Device = _playing;
        _shown = false;
        _engine.Scenes.LoadScene(_replay.SceneIndex);
    }

    private void Menu()
    {
        _engine.Time.TimeScale = 1;
        _engine.Scenes.LoadScene(0);
    }
}
