using System.Numerics;
using Brimo.Runtime;
using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Menus;

/// <summary>
/// The on-screen console: diagnostic lines for a player who cannot see the log. One lives for
/// the whole run, kept across scene loads; a copy that a later scene brings removes itself.
/// Hidden until the backquote key or F1 shows it (or the run starts with it shown); it is a
/// translucent panel in the lower half of the screen, so the HUD's numbers stay readable.
/// </summary>
public sealed class MobileDebugConsole : Component
{
    /// <summary>The live console, or a destroyed one (test it with <see cref="Liveness.IsAlive(Component?)"/>).</summary>
    public static MobileDebugConsole? sInstance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineLocal<MobileDebugConsole?> s_instance = new(null);

    /// <summary>Displayed lines above which the panel is cleared before the next message. Default 12.</summary>
    public int maxLines = 12;

    /// <summary>The panel's text.</summary>
    public UIText? debugText;

    /// <summary>The panel shown and hidden by the toggle keys; when empty, the text's object.</summary>
    public SceneObject? panel;

    /// <summary>Whether the panel shows from the start. Default false.</summary>
    public bool startVisible;

    private InputSystem? _input;

    /// <summary>Shows a message on the live console, if there is one (and logs it there); does nothing otherwise.</summary>
    public static void Print(string message)
    {
        var console = sInstance;
        if (console.IsAlive()) console.DebugMessage(message);
    }

    protected override void OnCreated()
    {
        var live = sInstance;
        if (live.IsAlive() && live != this)
        {
            Destroy(SceneObject);
            return;
        }
        sInstance = this;
        Engine.Scenes.KeepAcrossLoads(SceneObject);
        _input = Engine.GetSystem<InputSystem>();
        SetVisible(startVisible);
    }

    protected override void OnFrame()
    {
        var input = _input;
        if (input == null) return;
        if (input.GetKeyDown(Key.Grave) || input.GetKeyDown(Key.F1)) SetVisible(!Visible);
    }

    /// <summary>Whether the panel shows now.</summary>
    public bool Visible => Panel?.ActiveSelf ?? false;

    public void SetVisible(bool visible) => Panel?.SetActive(visible);

    public void Toggle() => SetVisible(!Visible);

    /// <summary>
    /// Shows and logs one message. A text that lays out to more than <see cref="maxLines"/> lines
    /// is cleared first; every message starts on a new line, so the first after a clear follows
    /// an empty one.
    /// </summary>
    public void DebugMessage(string arg)
    {
        var text = debugText;
        if (text.IsAlive() && text.LineCount > maxLines) text.Text = "";
        Log.Info(arg);
        if (text.IsAlive()) text.Text = text.Text + "\n" + arg;
    }

    private SceneObject? Panel => panel.IsAlive() ? panel : debugText.IsAlive() ? debugText.SceneObject : null;

    /// <summary>
    /// Builds the console the game keeps for the whole run: a canvas above every other, a
    /// translucent panel in the lower half and its text. Returns the existing one when a live
    /// console is already there.
    /// </summary>
    public static MobileDebugConsole Create(Engine engine, bool visible)
    {
        var live = sInstance;
        if (live.IsAlive() && live.Engine == engine)
        {
            live.SetVisible(visible);
            return live;
        }
        var root = engine.CreateStagedObject("Debug Console", null, engine.Scenes.Active);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 1000;
        var panelObj = Rect(engine, root, "Panel", new Vector2(0.25f, 0.55f), new Vector2(0.75f, 0.96f));
        var image = panelObj.AddComponent<UIImage>();
        image.Picture = BuiltInPictures.Panel;
        image.Type = ImageType.Sliced;
        image.BorderScale = 0.4f;
        image.Color = new Rgba(0.05f, 0.06f, 0.12f, 0.42f);
        image.RaycastTarget = false;
        // A caption, so a panel with no message yet still says what it is and how it goes away.
        var captionObj = Rect(engine, panelObj, "Caption", Vector2.Zero, new Vector2(1, 0));
        var captionRect = captionObj.GetComponent<UIRect>()!;
        captionRect.Pivot = new Vector2(0.5f, 0);
        captionRect.Size = new Vector2(-28, 26);
        captionObj.LocalPosition = new Vector3(0, 8, 0);
        var caption = captionObj.AddComponent<UIText>();
        caption.Text = "Debug console  (backquote or F1 hides it)";
        caption.FontSize = 15;
        caption.Alignment = TextAlignment.UpperLeft;
        caption.Color = new Rgba(0.92f, 0.96f, 1f, 0.6f);
        var textObj = Rect(engine, panelObj, "Text", Vector2.Zero, Vector2.One);
        textObj.GetComponent<UIRect>()!.Size = new Vector2(-28, -48);
        textObj.LocalPosition = new Vector3(0, 12, 0);
        var text = textObj.AddComponent<UIText>();
        text.FontSize = 18;
        text.Alignment = TextAlignment.LowerLeft;
        text.LineSpacing = 1.1f;
        text.Color = new Rgba(0.92f, 0.96f, 1f, 0.95f);
        var console = root.AddComponent<MobileDebugConsole>();
        console.debugText = text;
        console.panel = panelObj;
        console.startVisible = visible;
        engine.Bring(root);
        return console;
    }

    private static SceneObject Rect(Engine engine, SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax)
    {
        var o = engine.CreateStagedObject(name, parent, parent.Scene);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Size = Vector2.Zero;
        return o;
    }
}
