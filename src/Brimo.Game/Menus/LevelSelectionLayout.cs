using System.Numerics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Menus;

/// <summary>
/// Fits the level selection's grid of slots and its page arrows into whatever room the window's
/// shape leaves between the heading and the bottom row: a 4:3 window has the width for less than
/// the grid and both arrows, a 21:9 one the height for less than two rows under the heading. The
/// grid and the arrows shrink together (never grow past their own size) and keep centred in that
/// room. Runs on the panel's object, after the frame's hooks, and again when the panel opens.
/// </summary>
public sealed class LevelSelectionLayout : Component
{
    /// <summary>The object holding the slots, centred on the panel.</summary>
    public SceneObject? slots;

    /// <summary>The page arrows, to the left and to the right of the grid.</summary>
    public SceneObject? pageBack;

    /// <inheritdoc cref="pageBack"/>
    public SceneObject? pageNext;

    /// <summary>The grid's own size, in reference pixels: every slot's outer edge.</summary>
    public Vector2 gridSize = new(1024, 476);

    /// <summary>An arrow's width and its gap to the grid, in reference pixels at full size.</summary>
    public float arrowWidth = 72f;

    /// <inheritdoc cref="arrowWidth"/>
    public float arrowGap = 24f;

    /// <summary>Reference pixels from the panel's top that the heading and the totals take.</summary>
    public float top = 146f;

    /// <summary>Reference pixels from the panel's bottom that the Back button and the page line take.</summary>
    public float bottom = 108f;

    /// <summary>The least room kept between the arrows and the window's sides, in reference pixels.</summary>
    public float sideMargin = 16f;

    private int _width = -1, _height = -1;
    private float _scale = float.NaN;

    /// <summary>How much the grid is drawn at after the last layout: 1 is its own size.</summary>
    public float GridScale { get; private set; } = 1f;

    protected override void OnEnabled()
    {
        _width = -1;
        Arrange();
    }

    protected override void OnLateFrame() => Arrange();

    private void Arrange()
    {
        var render = Engine.GetSystem<RenderSystem>();
        var canvas = SceneObject.Root.GetComponent<Canvas>();
        if (render == null || canvas == null) return;
        int w = render.ScreenWidth, h = render.ScreenHeight;
        float user = Engine.GetSystem<UISystem>()?.UserScale ?? 1f;
        if (w == _width && h == _height && user == _scale) return;
        _width = w;
        _height = h;
        _scale = user;
        // A panel is laid out at the canvas's fit, or smaller for a UI scale under 1.
        float s = canvas.ScaleFor(w, h) * MathF.Min(1f, canvas.UserScaleFor(user, w, h));
        float roomWidth = w / s, roomHeight = h / s;
        float wide = gridSize.X + 2 * (arrowGap + arrowWidth);
        float tall = roomHeight - top - bottom;
        float k = Math.Clamp(MathF.Min((roomWidth - 2 * sideMargin) / wide, tall / gridSize.Y), 0.3f, 1f);
        GridScale = k;
        // The panel's centre is the canvas's: offsets from it put the grid in the middle of its room.
        float y = top + tall / 2 - roomHeight / 2;
        Place(slots, 0, y, k);
        float arrowX = (gridSize.X / 2 + arrowGap + arrowWidth / 2) * k;
        Place(pageBack, -arrowX, y, k);
        Place(pageNext, arrowX, y, k);
    }

    private static void Place(SceneObject? o, float x, float y, float k)
    {
        if (!o.IsAlive()) return;
        o.LocalPosition = new Vector3(x, y, o.LocalPosition.Z);
        o.LocalScale = new Vector2(k, k);
    }
}
