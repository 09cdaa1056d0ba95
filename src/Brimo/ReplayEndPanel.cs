using System.Numerics;
using Brimo.Runtime;
using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo;

/// <summary>
/// What a replay watched in a window ends with: live input comes back and a small panel offers
/// to watch it again (R), go to the menu (M, Escape) or quit (Q). Watching again reloads the
/// replay's scene with its seed and plays the file from its first frame.
/// </summary>
internal sealed class ReplayEndPanel
{
    private readonly Engine _engine;
    private readonly ReplayFile _replay;
    private readonly IInputDevice _live;
    private ReplayInputDevice _playing;
    private bool _shown;

    public ReplayEndPanel(Engine engine, ReplayFile replay, ReplayInputDevice playing, IInputDevice live)
    {
        _engine = engine;
        _replay = replay;
        _playing = playing;
        _live = live;
    }

    /// <summary>Before each frame: once the replay has run out (and the level's own end screen has had its time), the panel opens.</summary>
    public void BeforeFrame()
    {
        if (_shown || _playing.FramesPlayed < _replay.FrameCount) return;
        if (Brimo.Game.GameSetup.KeepRunningAfterReplay(_engine)) return;
        _shown = true;
        _engine.RequireSystem<InputSystem>().Device = _live;
        _engine.Log.Info("replay finished");
        Build();
    }

    private void Build()
    {
        var root = _engine.CreateObject("Replay Finished");
        root.AddComponent<Canvas>().SortOrder = 50;
        var card = Element(root, "Card", new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(720, 150), new Vector2(0.5f, 1f));
        card.AddComponent<UIImage>().Picture = "hud/panel";
        card.GetComponent<UIImage>()!.Type = ImageType.Sliced;
        var title = Element(card, "Title", new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(680, 44), new Vector2(0.5f, 0f));
        var text = title.AddComponent<UIText>();
        text.Text = "Replay finished";
        text.FontSize = 34;
        text.Color = Rgba.Parse("#4a2f7a");
        text.Alignment = TextAlignment.MiddleCenter;
        var panel = card.AddComponent<UIPanel>();
        var again = Button(card, "Again", -230, "Replay again (R)", Key.R, "hud/button-green", Again);
        Button(card, "Menu", 0, "Menu (M)", Key.M, "hud/button-blue", Menu, panel);
        Button(card, "Quit", 230, "Quit (Q)", Key.Q, "hud/button", () => _engine.Quit());
        panel.FirstSelected = again;
    }

    private UIButton Button(SceneObject card, string name, float x, string label, Key key, string picture, Action click, UIPanel? backOf = null)
    {
        var o = Element(card, name, new Vector2(0.5f, 0f), new Vector2(x, 70), new Vector2(210, 60), new Vector2(0.5f, 0f));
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
