using System.Globalization;
using System.Numerics;
using Brimo.Runtime;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Services;

/// <summary>
/// The games service's own screens, drawn in the game: the achievements (locked, unlocked, progress
/// bars, in pages) and the leaderboard (the best totals and the player's place), and a short toast
/// when an achievement unlocks. Built once, kept across scene loads, above the game's canvases.
/// </summary>
public sealed class GamesScreens : Component
{
    public const int RowsPerPage = 12;

    /// <summary>The card of both screens, in reference pixels.</summary>
    private static readonly Vector2 PanelSize = new(1160, 660);

    /// <summary>Real seconds a toast stays.</summary>
    public const float ToastSeconds = 3f;

    /// <summary>The toast in one row and standing narrow beside a card, in reference pixels.</summary>
    private static readonly Vector2 ToastRow = new(560, 64), ToastColumn = new(350, 96);

    /// <summary>
    /// Where the toast's top edge sits in play, in reference pixels of a canvas fitted as the HUD's
    /// is: just under the HUD's top row (which ends 100 pixels down), so it covers none of it.
    /// </summary>
    public const float ToastTop = 108;

    /// <summary>The root the level scenes give their hint texts.</summary>
    public const string HintsRoot = "Hints";

    private LocalGamesServices? _games;
    private SceneObject? _achievements, _leaderboard, _toast;
    private UIText? _achievementsTitle, _pageText, _leaderboardBody, _toastText;
    private Canvas? _toastCanvas;
    private AchievementDefinition? _toasted;
    private readonly List<Row> _rows = new();
    private readonly List<UIText> _hints = new();
    private readonly List<SceneObject> _hintsAside = new();
    private int _page;
    private float _toastLeft;

    private sealed class Row
    {
        public required SceneObject Obj;
        public required UIText Title, Description, Status;
        public required UIImage Badge;
        public required SceneObject Bar;
        public required UIRect Fill;
    }

    public static GamesScreens? sInstance { get => s_instance.Value; set => s_instance.Value = value; }

    private static readonly EngineLocal<GamesScreens?> s_instance = new(null);

    public int Page => _page;

    public int Pages => Math.Max(1, ((_games?.Config.achievements.Count ?? 0) + RowsPerPage - 1) / RowsPerPage);

    public bool AchievementsShown => _achievements?.ActiveSelf ?? false;

    public bool LeaderboardShown => _leaderboard?.ActiveSelf ?? false;

    public bool ToastShown => _toast?.ActiveSelf ?? false;

    public string ToastText => _toastText?.Text ?? "";

    public string LeaderboardText => _leaderboardBody?.Text ?? "";

    /// <summary>The title, status and description shown in row <paramref name="i"/> of the page.</summary>
    public (string Title, string Status, bool Active) RowText(int i) => (_rows[i].Title.Text, _rows[i].Status.Text, _rows[i].Obj.ActiveSelf);

    public void Open(GamesScreen screen)
    {
        Close();
        if (screen == GamesScreen.Achievements)
        {
            _page = 0;
            FillAchievements();
            _achievements?.SetActive(true);
        }
        else
        {
            FillLeaderboard();
            _leaderboard?.SetActive(true);
        }
    }

    public void Close()
    {
        _achievements?.SetActive(false);
        _leaderboard?.SetActive(false);
    }

    public void NextPage()
    {
        _page = (_page + 1) % Pages;
        FillAchievements();
    }

    public void PreviousPage()
    {
        _page = (_page + Pages - 1) % Pages;
        FillAchievements();
    }

    public void Toast(AchievementDefinition achievement)
    {
        _toasted = achievement;
        if (_toastText != null) _toastText.Text = achievement.ToastLine;
        _toast?.SetActive(true);
        _toastLeft = ToastSeconds;
        PlaceToast();
    }

    protected override void OnFrame()
    {
        if (_toastLeft <= 0) return;
        _toastLeft -= Time.UnscaledDeltaTime;
        if (_toastLeft > 0)
        {
            PlaceToast();
            return;
        }
        _toast?.SetActive(false);
        BringHintsBack();
    }

    /// <summary>Where the toast is in window pixels, as <see cref="PlaceToast"/> last put it.</summary>
    public ScreenRect ToastRect { get; private set; }

    /// <summary>
    /// In play the toast sits at the top under the HUD row, and the level's hint texts it would
    /// cover step aside until it goes. Over a card (the win or game over panel, the pause) it goes
    /// into the room the card leaves, over it or at its left, standing narrow there in two lines.
    /// </summary>
    private void PlaceToast()
    {
        if (_toast == null || _toastCanvas == null || _toastText == null) return;
        var render = Engine.GetSystem<RenderSystem>();
        var ui = Engine.GetSystem<UISystem>();
        int w = render?.ScreenWidth ?? RenderSystem.DefaultScreenWidth, h = render?.ScreenHeight ?? RenderSystem.DefaultScreenHeight;
        float s = _toastCanvas.ScaleFor(w, h) * _toastCanvas.UserScaleFor(ui?.UserScale ?? 1f, w, h);
        var card = ui?.FocusPanel?.ShownRect();
        RoomSpot spot = card is { } c
            ? ScreenRoom.Beside(c, w, h, ToastRow * s, ToastColumn * s, 12 * s, above: true, right: false, columnAt: 0.15f)
            : new RoomSpot((w - ToastRow.X * s) / 2, ToastTop * s, 1, true);
        var size = spot.Row ? ToastRow : ToastColumn;
        _toast.GetComponent<UIRect>()!.Size = size;
        _toast.LocalPosition = new Vector3(spot.X / s, spot.Y / s, 0);
        _toast.LocalScale = new Vector2(spot.Scale, spot.Scale);
        if (_toasted != null) _toastText.Text = spot.Row ? _toasted.ToastLine : _toasted.ToastLines;
        ToastRect = new ScreenRect(spot.X, spot.Y, size.X * s * spot.Scale, size.Y * s * spot.Scale);
        if (card == null) StepHintsAside(ToastRect);
    }

    private void StepHintsAside(ScreenRect toast)
    {
        var hints = Engine.Scenes.Active.FindRoot(HintsRoot);
        if (hints == null) return;
        _hints.Clear();
        hints.GetComponentsInChildren(_hints);
        foreach (var t in _hints)
        {
            var b = t.SceneObject.GetComponent<UIRect>()?.ScreenRect;
            if (b is not { } r || !Overlap(r, toast)) continue;
            t.SceneObject.SetActive(false);
            _hintsAside.Add(t.SceneObject);
        }
    }

    private void BringHintsBack()
    {
        foreach (var o in _hintsAside)
            if (o.IsAlive()) o.SetActive(true);
        _hintsAside.Clear();
    }

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    protected override void OnDestroyed()
    {
        BringHintsBack();
        if (_toastCanvas.IsAlive()) Destroy(_toastCanvas.SceneObject);
        if (_games == null) return;
        _games.ScreenRequested -= Open;
        _games.Unlocked -= Toast;
    }

    private void FillAchievements()
    {
        if (_games == null) return;
        // Unlocked first, then those under way, then the rest, each group in the configured order.
        var games = _games;
        var all = games.Config.achievements
            .Select((a, i) => (a, i, rank: games.ProgressOf(a.id) is { } p ? (p.unlocked ? 0 : p.steps > 0 ? 1 : 2) : 2))
            .OrderBy(x => x.rank).ThenBy(x => x.i).Select(x => x.a).ToList();
        int unlocked = 0;
        foreach (var a in all)
            if (_games.ProgressOf(a.id)?.unlocked ?? false) unlocked++;
        if (_achievementsTitle != null) _achievementsTitle.Text = $"Achievements   {unlocked} of {all.Count} unlocked";
        if (_pageText != null) _pageText.Text = $"{_page + 1} / {Pages}";
        for (int i = 0; i < _rows.Count; i++)
        {
            int n = _page * RowsPerPage + i;
            var row = _rows[i];
            row.Obj.SetActive(n < all.Count);
            if (n >= all.Count) continue;
            var def = all[n];
            var p = _games.ProgressOf(def.id);
            bool done = p?.unlocked ?? false;
            row.Title.Text = def.title;
            row.Description.Text = def.description;
            row.Title.Color = done ? ServiceUI.Ink : ServiceUI.Muted;
            row.Badge.Color = done ? ServiceUI.Accent : new Rgba(0.75f, 0.76f, 0.8f, 1f);
            if (def.steps > 0 && !done)
            {
                int steps = p?.steps ?? 0;
                row.Bar.SetActive(true);
                ServiceUI.SetAnchors(row.Fill, Vector2.Zero, new Vector2(Math.Clamp(steps / (float)def.steps, 0, 1), 1));
                row.Status.Text = $"{steps.ToString("N0", CultureInfo.InvariantCulture)} / {def.steps.ToString("N0", CultureInfo.InvariantCulture)}";
            }
            else
            {
                row.Bar.SetActive(false);
                row.Status.Text = done ? "Unlocked " + Day(p!.unlockedAt) : "Locked";
            }
        }
    }

    private static string Day(string iso) => iso.Length >= 10 ? iso[..10] : iso;

    private void FillLeaderboard()
    {
        if (_games == null || _leaderboardBody == null) return;
        var board = _games.Config.leaderboardId;
        // Best totals first, each total once with the day it was first reached.
        var best = new SortedDictionary<long, string>(Comparer<long>.Create((a, b) => b.CompareTo(a)));
        foreach (var s in _games.Scores)
            if (s.leaderboard == board && !best.ContainsKey(s.score)) best[s.score] = Day(s.date);
        var lines = new System.Text.StringBuilder();
        int place = 0;
        foreach (var (score, day) in best)
        {
            if (++place > 10) break;
            lines.Append(CultureInfo.InvariantCulture, $"#{place}    {score.ToString("N0", CultureInfo.InvariantCulture)} points    {day}\n");
        }
        if (best.Count == 0) lines.Append("No total posted yet: win a level while signed in.\n");
        else lines.Append(CultureInfo.InvariantCulture, $"\nYour place: #1 with {_games.BestScore().ToString("N0", CultureInfo.InvariantCulture)} points");
        _leaderboardBody.Text = lines.ToString();
    }

    /// <summary>Builds the screens for <paramref name="games"/> and has them answer its requests and unlocks.</summary>
    public static GamesScreens Create(Engine engine, LocalGamesServices games)
    {
        var live = sInstance;
        if (live.IsAlive() && live.Engine == engine) return live;
        var root = ServiceUI.Root(engine, "Games Screens", 950);
        // The screens' card with a margin round it: a 4:3 or 21:9 window draws them smaller, never cut.
        var canvas = root.GetComponent<Canvas>()!;
        canvas.FitWidth = PanelSize.X + 40;
        canvas.FitHeight = PanelSize.Y + 40;
        var screens = root.AddComponent<GamesScreens>();
        screens._games = games;
        BuildAchievements(screens, root);
        BuildLeaderboard(screens, root);
        BuildToast(screens, root);
        games.ScreenRequested += screens.Open;
        games.Unlocked += screens.Toast;
        engine.Bring(root);
        engine.Scenes.KeepAcrossLoads(root);
        sInstance = screens;
        return screens;
    }

    private static SceneObject Screen(SceneObject root, string name, string title, out UIText titleText, GamesScreens screens)
    {
        var screen = ServiceUI.Fill(root, name);
        ServiceUI.Image(screen, new Rgba(0.06f, 0.08f, 0.16f, 0.8f), BuiltInPictures.White, sliced: false, takesPointer: true);
        var panel = ServiceUI.Rect(screen, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), PanelSize, Vector2.Zero);
        ServiceUI.Image(panel, ServiceUI.Paper);
        var t = ServiceUI.Rect(panel, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-60, 56), new Vector2(0, -16));
        titleText = ServiceUI.Text(t, title, 34, ServiceUI.Ink, TextAlignment.MiddleLeft);
        var close = ServiceUI.Button(panel, "Close", "Close", new Vector2(1, 1), new Vector2(1, 1), new Vector2(130, 48), new Vector2(-20, -18), ServiceUI.Sky, screens.Close);
        // The keyboard stays on the screen while it is up; Escape closes it.
        screen.AddComponent<UIPanel>().BackButton = close;
        screen.SetActive(false);
        return panel;
    }

    private static void BuildAchievements(GamesScreens s, SceneObject root)
    {
        var panel = Screen(root, "Achievements", "Achievements", out var title, s);
        s._achievements = panel.Parent;
        s._achievementsTitle = title;
        const float rowH = 84, colW = 540;
        for (int i = 0; i < RowsPerPage; i++)
        {
            int col = i / (RowsPerPage / 2), line = i % (RowsPerPage / 2);
            var row = ServiceUI.Rect(panel, "Row " + i, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(colW, rowH - 8), new Vector2(30 + col * (colW + 20), -86 - line * rowH));
            ServiceUI.Image(row, new Rgba(1, 1, 1, 0.7f));
            var badge = ServiceUI.Rect(row, "Badge", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(14, 0));
            var badgeImage = ServiceUI.Image(badge, ServiceUI.Accent, BuiltInPictures.Circle, sliced: false);
            var t = ServiceUI.Rect(row, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(-230, 30), new Vector2(70, -8));
            var d = ServiceUI.Rect(row, "Description", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(-90, 30), new Vector2(70, 8));
            var st = ServiceUI.Rect(row, "Status", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(170, 30), new Vector2(-14, -8));
            var bar = ServiceUI.Rect(row, "Bar", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(170, 8), new Vector2(-14, -38));
            ServiceUI.Image(bar, new Rgba(0.82f, 0.83f, 0.87f, 1f), BuiltInPictures.White, sliced: false);
            var fill = ServiceUI.Rect(bar, "Fill", Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero, Vector2.Zero);
            ServiceUI.Image(fill, ServiceUI.Sky, BuiltInPictures.White, sliced: false);
            s._rows.Add(new Row
            {
                Obj = row,
                Title = ServiceUI.Text(t, "", 22, ServiceUI.Ink, TextAlignment.MiddleLeft),
                Description = ServiceUI.Text(d, "", 16, ServiceUI.Muted, TextAlignment.MiddleLeft),
                Status = ServiceUI.Text(st, "", 17, ServiceUI.Ink, TextAlignment.MiddleRight),
                Badge = badgeImage,
                Bar = bar,
                Fill = fill.GetComponent<UIRect>()!,
            });
        }
        ServiceUI.Button(panel, "Previous", "<", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(64, 48), new Vector2(-110, 18), ServiceUI.Sky, s.PreviousPage);
        ServiceUI.Button(panel, "Next", ">", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(64, 48), new Vector2(110, 18), ServiceUI.Sky, s.NextPage);
        var page = ServiceUI.Rect(panel, "Page", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(120, 48), new Vector2(0, 18));
        s._pageText = ServiceUI.Text(page, "", 22, ServiceUI.Ink);
    }

    private static void BuildLeaderboard(GamesScreens s, SceneObject root)
    {
        var panel = Screen(root, "Leaderboard", "Leaderboard: " + (s._games?.Config.leaderboardTitle ?? ""), out _, s);
        s._leaderboard = panel.Parent;
        var body = ServiceUI.Rect(panel, "Body", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-120, -140), new Vector2(0, -20));
        s._leaderboardBody = ServiceUI.Text(body, "", 28, ServiceUI.Ink, TextAlignment.UpperLeft);
        s._leaderboardBody.LineSpacing = 1.35f;
    }

    /// <summary>
    /// The toast has a canvas of its own, fitted to the window as the HUD's is, so that its place
    /// under the HUD row holds at every window shape and UI scale.
    /// </summary>
    private static void BuildToast(GamesScreens s, SceneObject screens)
    {
        var root = ServiceUI.Root(screens.Engine, "Achievement Toast", 950);
        s._toastCanvas = root.GetComponent<Canvas>();
        // Laid out from the canvas's top-left corner; PlaceToast moves it.
        var toast = ServiceUI.Rect(root, "Toast", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), ToastRow, Vector2.Zero);
        ServiceUI.Image(toast, new Rgba(0.14f, 0.2f, 0.36f, 0.95f));
        var badge = ServiceUI.Rect(toast, "Badge", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(14, 0));
        ServiceUI.Image(badge, ServiceUI.Accent, BuiltInPictures.Circle, sliced: false);
        var text = ServiceUI.Rect(toast, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-80, 0), new Vector2(30, 0));
        s._toastText = ServiceUI.Text(text, "", 22, Rgba.White, TextAlignment.MiddleLeft);
        s._toast = toast;
        toast.SetActive(false);
        screens.Engine.Bring(root);
        screens.Engine.Scenes.KeepAcrossLoads(root);
    }
}
