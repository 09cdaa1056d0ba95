using Brimo.Runtime.Input;
using System.Numerics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.UI;

/// <summary>
/// Lays out the canvases, routes the pointer to buttons and toggles (topmost element first), moves
/// and presses the keyboard and gamepad focus (<see cref="FocusNavigator"/>) and builds the UI's
/// draw commands. Pointer events are handled in the begin-frame slot, so this
/// system must be added after the input system that feeds <see cref="Pointer"/>. The UI draws
/// after the world, over it.
/// </summary>
public sealed class UISystem : EngineSystem
{
    private readonly List<Element> _elements = new();
    private readonly List<Canvas> _sortedCanvases = new();
    private readonly List<Press> _presses = new();
    private UISelectable? _hovered;
    private readonly FocusNavigator _nav = new();

    /// <summary>How much bigger the focused element is drawn.</summary>
    public const float FocusScale = 1.08f;

    private readonly record struct Element(UIGraphic Graphic, ScreenRect Rect, float Scale, float Rotation);

    private readonly record struct Press(int PointerId, UISelectable Target);

    public UISystem(IPointerSource? pointer = null) => Pointer = pointer ?? NoPointer.Instance;

    /// <summary>The mouse and touches; the input system provides it.</summary>
    public IPointerSource Pointer { get; set; }

    public ComponentRegistry<Canvas> Canvases { get; } = new();

    public ComponentRegistry<UISelectable> Selectables { get; } = new();

    /// <summary>Where the keyboard and gamepad focus is (null when nothing can take it).</summary>
    public UISelectable? Focused => _nav.Focused.IsAlive() ? _nav.Focused : null;

    /// <summary>True when the UI used this frame's Enter, Space, shortcut or "back" press: game code leaves it alone then.</summary>
    public bool TookKeysThisFrame => Engine != null && _nav.TookKeysFrame == Engine.Time.FrameCount;

    /// <summary>True when "back" (Escape, the right face button) pressed an open panel's back button this frame.</summary>
    public bool TookBackThisFrame => Engine != null && _nav.TookBackFrame == Engine.Time.FrameCount;

    /// <summary>
    /// While true, keys and gamepad buttons belong to whoever is waiting for one (a rebind): the
    /// focus neither moves nor presses anything, and every frame counts as one whose keys and
    /// "back" the UI took, so game code leaves them alone too. The pointer still works.
    /// </summary>
    public bool CapturingInput { get; set; }

    /// <summary>The panel that holds the keyboard and gamepad focus (null while none is up).</summary>
    public UIPanel? FocusPanel => _nav.Scope;

    /// <summary>Moves the keyboard and gamepad focus to <paramref name="s"/>.</summary>
    public void Focus(UISelectable? s) => _nav.SetFocus(s);

    /// <summary>
    /// The player's UI scale (0.5 … 3, 1 normal), on top of each canvas's fit to the window. Panels
    /// (<see cref="UIPanel"/>) grow no larger than the fit, so a card always stays on screen, and
    /// each canvas takes no more of it than its window fits (<see cref="Canvas.UserScaleFor"/>).
    /// </summary>
    public float UserScale
    {
        get => _userScale;
        set => _userScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
    }

    private float _userScale = 1f;

    /// <summary>Characters the texts need, for the backend's font.</summary>
    public GlyphSet Glyphs { get; } = new();

    /// <summary>This frame's UI commands, filled by <see cref="BuildDraw"/>.</summary>
    public UIDrawList Draw { get; } = new();

    private int ScreenWidth => Engine.GetSystem<RenderSystem>()?.ScreenWidth ?? RenderSystem.DefaultScreenWidth;

    private int ScreenHeight => Engine.GetSystem<RenderSystem>()?.ScreenHeight ?? RenderSystem.DefaultScreenHeight;

    protected internal override void BeginFrame()
    {
        Layout();
        RoutePointer();
        var input = Engine.GetSystem<InputSystem>();
        if (CapturingInput) _nav.TakeAll(Engine.Time.FrameCount);
        else _nav.Update(input?.Current, input?.Actions, Pointer, _hovered.IsAlive() ? _hovered : null, Engine.Time.FrameCount);
        float dt = Engine.Time.UnscaledDeltaTime;
        for (int i = 0; i < Selectables.SlotCount; i++)
        {
            var s = Selectables[i];
            if (s != null && s.IsActiveAndEnabled) s.UpdateTint(dt);
        }
    }

    protected internal override void EndFrame()
    {
        Canvases.Compact();
        Selectables.Compact();
    }

    // ---------------------------------------------------------------- layout

    /// <summary>Places every element of every enabled canvas for the current screen size.</summary>
    public void Layout()
    {
        _elements.Clear();
        _sortedCanvases.Clear();
        _nav.BeginLayout();
        for (int i = 0; i < Canvases.SlotCount; i++)
        {
            var c = Canvases[i];
            if (c == null || !c.IsActiveAndEnabled) continue;
            int at = _sortedCanvases.Count;
            while (at > 0 && _sortedCanvases[at - 1].SortOrder > c.SortOrder) at--;
            _sortedCanvases.Insert(at, c);
        }
        int w = ScreenWidth, h = ScreenHeight;
        foreach (var canvas in _sortedCanvases)
        {
            float fit = canvas.ScaleFor(w, h);
            float scale = fit * canvas.UserScaleFor(_userScale, w, h);
            var screen = new ScreenRect(0, 0, w, h);
            AddGraphics(canvas.SceneObject, screen, scale, 0);
            LayoutChildren(canvas.SceneObject, screen, Vector2.Zero, Vector2.One, scale, fit, 0, null);
        }
    }

    /// <param name="fit">The canvas's own fit to the window: a panel is never laid out larger, whatever the player's UI scale.</param>
    private void LayoutChildren(SceneObject parent, ScreenRect parentRect, Vector2 a, Vector2 k, float scale, float fit, float rotation, UIPanel? panel)
    {
        var focused = _nav.Shown && _nav.Focused.IsAlive() ? _nav.Focused.SceneObject : null;
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveInHierarchy || !c.IsLive) continue;
            // A panel (pause, win, a screen of its own) is made to fit the window: the UI scale
            // enlarges the HUD and the menus around it, never a card past the window's edges.
            float s = scale > fit && HasPanel(c) ? fit : scale;
            var r = c.GetComponent<UIRect>();
            ScreenRect own;
            Vector2 pivot;
            if (r != null) own = r.Layout(parentRect, s, out pivot);
            else
            {
                own = parentRect;
                pivot = parentRect.Center;
            }
            // Scale about the pivot: screen = a' + layout point × k'.
            var mappedPivot = a + pivot * k;
            var k2 = k * c.LocalScale * (c == focused ? FocusScale : 1f);
            var a2 = mappedPivot - pivot * k2;
            var min = a2 + own.Min * k2;
            var size = own.Size * k2;
            var screen = new ScreenRect(
                size.X < 0 ? min.X + size.X : min.X, size.Y < 0 ? min.Y + size.Y : min.Y,
                MathF.Abs(size.X), MathF.Abs(size.Y));
            if (r != null)
            {
                r.ScreenRect = screen;
                r.ScreenPosition = mappedPivot;
            }
            float rot = rotation + c.LocalRotation;
            AddGraphics(c, screen, s * MathF.Abs(k2.Y), rot);
            var inner = NoteNavigation(c, screen, panel);
            LayoutChildren(c, own, a2, k2, s, fit, rot, inner);
        }
    }

    private static bool HasPanel(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIPanel p && p.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Tells the focus ring about a panel or a selectable on <paramref name="o"/>; returns the panel its children sit in.</summary>
    private UIPanel? NoteNavigation(SceneObject o, ScreenRect rect, UIPanel? panel)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UIPanel p && p.IsActiveAndEnabled)
            {
                panel = p;
                _nav.PanelLaidOut(p);
            }
        }
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UISelectable s && s.IsActiveAndEnabled) _nav.SelectableLaidOut(s, rect, panel);
        return panel;
    }

    private void AddGraphics(SceneObject o, ScreenRect rect, float scale, float rotation)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIGraphic g && g.IsActiveAndEnabled) _elements.Add(new Element(g, rect, scale, rotation));
    }

    // ---------------------------------------------------------------- pointer

    /// <summary>The topmost graphic that takes the pointer at <paramref name="screen"/> (window pixels), as of the last layout.</summary>
    public UIGraphic? GraphicAt(Vector2 screen)
    {
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (e.Graphic.RaycastTarget && e.Graphic.IsLive && e.Rect.Contains(screen)) return e.Graphic;
        }
        return null;
    }

    /// <summary>True when the UI would take a pointer at <paramref name="screen"/> (game input may ignore it then).</summary>
    public bool IsOverUI(Vector2 screen) => GraphicAt(screen) != null;

    /// <summary>The button or toggle that the topmost graphic at <paramref name="screen"/> belongs to.</summary>
    public UISelectable? SelectableAt(Vector2 screen)
    {
        var g = GraphicAt(screen);
        if (g == null) return null;
        for (var o = g.SceneObject; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UISelectable s && s.IsActiveAndEnabled) return s;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    private void RoutePointer()
    {
        var p = Pointer;
        if (p.MousePresent)
        {
            var over = SelectableAt(p.MousePosition);
            if (over != _hovered)
            {
                if (_hovered.IsAlive()) _hovered.Hovered = false;
                _hovered = over;
                if (over != null) over.Hovered = true;
            }
            // Both edges in one frame: a release then a new press when the button was held, else a quick click.
            bool held = IsPressing(-1);
            if (held && p.PrimaryUp) Up(-1, p.MousePosition, cancelled: false);
            if (p.PrimaryDown) Down(-1, p.MousePosition);
            if (!held && p.PrimaryUp) Up(-1, p.MousePosition, cancelled: false);
        }
        else if (_hovered != null)
        {
            if (_hovered.IsAlive()) _hovered.Hovered = false;
            _hovered = null;
        }
        for (int i = 0; i < p.TouchCount; i++)
        {
            var t = p.GetTouch(i);
            switch (t.Phase)
            {
                case TouchPhase.Began: Down(t.Id, t.Position); break;
                case TouchPhase.Ended: Up(t.Id, t.Position, cancelled: false); break;
                case TouchPhase.Canceled: Up(t.Id, t.Position, cancelled: true); break;
            }
        }
        DragSliders(p);
    }

    /// <summary>A slider held by a pointer follows it, wherever the pointer has gone since the press.</summary>
    private void DragSliders(IPointerSource p)
    {
        for (int i = 0; i < _presses.Count; i++)
        {
            if (_presses[i].Target is not UISlider slider || !slider.IsActiveAndEnabled || !slider.Interactable) continue;
            int id = _presses[i].PointerId;
            if (id == -1)
            {
                if (p.MousePresent) slider.DragTo(p.MousePosition);
                continue;
            }
            for (int t = 0; t < p.TouchCount; t++)
            {
                var touch = p.GetTouch(t);
                if (touch.Id == id) slider.DragTo(touch.Position);
            }
        }
    }

    private bool IsPressing(int pointer)
    {
        for (int i = 0; i < _presses.Count; i++) if (_presses[i].PointerId == pointer) return true;
        return false;
    }

    private void Down(int pointer, Vector2 at)
    {
        var s = SelectableAt(at);
        if (s == null || !s.Interactable) return;
        for (int i = 0; i < _presses.Count; i++) if (_presses[i].PointerId == pointer) return;
        _presses.Add(new Press(pointer, s));
        s.PressCount++;
        s.PointerDown();
    }

    private void Up(int pointer, Vector2 at, bool cancelled)
    {
        for (int i = 0; i < _presses.Count; i++)
        {
            if (_presses[i].PointerId != pointer) continue;
            var s = _presses[i].Target;
            _presses.RemoveAt(i);
            if (!s.IsLive) return;
            s.PressCount--;
            s.PointerUp();
            if (!cancelled && s.IsActiveAndEnabled && s.Interactable && SelectableAt(at) == s) s.Click();
            return;
        }
    }

    /// <summary>Ends every press held on <paramref name="s"/> (it is being disabled): its release listeners run.</summary>
    internal void ReleaseAllPresses(UISelectable s)
    {
        _nav.Forget(s);
        for (int i = _presses.Count - 1; i >= 0; i--)
        {
            if (_presses[i].Target != s) continue;
            _presses.RemoveAt(i);
            s.PressCount--;
            s.PointerUp();
        }
    }

    // ---------------------------------------------------------------- drawing

    /// <summary>Lays out again (things moved during the frame) and fills <see cref="Draw"/>.</summary>
    public void BuildDraw()
    {
        Layout();
        Draw.Clear();
        var lib = Engine.GetSystem<RenderSystem>()?.Pictures;
        foreach (var e in _elements)
        {
            switch (e.Graphic)
            {
                case UIImage img when lib != null:
                    if (IsFocusGraphic(img)) AddFocusRim(img, e, lib);
                    AddImage(img, e, lib, img.DrawColor);
                    break;
                case UIText txt: AddText(txt, e); break;
            }
        }
    }

    /// <summary>Reference pixels of the light rim drawn around the focused element.</summary>
    private const float FocusRim = 6f;

    // Warm gold: it reads on the white cards and on the dark shade alike.
    private static readonly Rgba FocusRimColor = new(1f, 0.78f, 0.16f, 1f);

    private bool IsFocusGraphic(UIGraphic g)
    {
        var f = _nav.Focused;
        return _nav.Shown && f.IsAlive() && f.IsActiveAndEnabled && f.Graphic == g;
    }

    /// <summary>A rounded light frame just outside the focused element, drawn before it so only its edge shows.</summary>
    private void AddFocusRim(UIImage img, in Element e, PictureLibrary lib)
    {
        int id = lib.IdOf(BuiltInPictures.Panel);
        var pic = lib.Get(id);
        if (pic == null) return;
        float by = FocusRim * e.Scale;
        var r = new ScreenRect(e.Rect.X - by, e.Rect.Y - by, e.Rect.Width + 2 * by, e.Rect.Height + 2 * by);
        float border = MathF.Min(r.Width, r.Height) * 0.3f;
        AddSliced(id, pic, r, border, FocusRimColor.WithAlpha(FocusRimColor.A * img.DrawColor.A));
    }

    private void AddImage(UIImage img, in Element e, PictureLibrary lib, Rgba colour)
    {
        if (img.ResolvedVersion != lib.Version)
        {
            img.PictureId = lib.IdOf(img.Picture);
            img.ResolvedVersion = lib.Version;
            if (img.PictureId < 0) Engine.GetSystem<RenderSystem>()?.WarnUnknownPicture(img.Picture, img.SceneObject);
        }
        var pic = lib.Get(img.PictureId);
        if (pic == null || colour.A <= 0 || e.Rect.Width <= 0 || e.Rect.Height <= 0) return;
        if (img.Type == ImageType.Sliced && pic.SliceBorder > 0)
        {
            AddSliced(img.PictureId, pic, e.Rect, pic.SliceBorder * img.BorderScale * e.Scale, colour);
            return;
        }
        var rect = e.Rect;
        if (img.PreserveAspect)
        {
            float aspect = pic.Width / (float)pic.Height;
            float w = rect.Width, h = rect.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            rect = new ScreenRect(rect.Center.X - w / 2, rect.Center.Y - h / 2, w, h);
        }
        ref var c = ref Draw.Add();
        c.Kind = UICommandKind.Image;
        c.Quad.Picture = img.PictureId;
        c.Quad.SetWholePicture();
        c.Quad.Center = rect.Center;
        c.Quad.Size = rect.Size;
        c.Quad.Rotation = -e.Rotation;
        c.Quad.SetColor(colour);
    }

    private void AddSliced(int id, Picture pic, ScreenRect r, float border, Rgba colour)
    {
        float b = MathF.Min(border, MathF.Min(r.Width, r.Height) * 0.5f);
        float bu = pic.SliceBorder / pic.Width, bv = pic.SliceBorder / pic.Height;
        Span<float> xs = [r.X, r.X + b, r.X + r.Width - b, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + b, r.Y + r.Height - b, r.Y + r.Height];
        Span<float> us = [0, bu, 1 - bu, 1];
        Span<float> vs = [0, bv, 1 - bv, 1];
        for (int j = 0; j < 3; j++)
        for (int i = 0; i < 3; i++)
        {
            float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
            if (w <= 0.01f || h <= 0.01f) continue;
            ref var c = ref Draw.Add();
            c.Kind = UICommandKind.Image;
            c.Quad.Picture = id;
            c.Quad.U0 = us[i];
            c.Quad.U1 = us[i + 1];
            c.Quad.V0 = vs[j];
            c.Quad.V1 = vs[j + 1];
            c.Quad.Center = new Vector2(xs[i] + w / 2, ys[j] + h / 2);
            c.Quad.Size = new Vector2(w, h);
            c.Quad.SetColor(colour);
        }
    }

    private void AddText(UIText txt, in Element e)
    {
        var colour = txt.DrawColor;
        if (colour.A <= 0 || txt.Text.Length == 0) return;
        txt.GetUtf8Lines(Glyphs, out _); // keeps the glyph set complete before the backend draws
        ref var c = ref Draw.Add();
        c.Kind = UICommandKind.Text;
        c.Text = txt;
        c.Rect = e.Rect;
        c.FontSize = txt.FontSize * e.Scale;
        c.LineHeight = c.FontSize * txt.LineSpacing;
        c.Alignment = txt.Alignment;
        c.Color = colour;
        var outline = txt.SceneObject.GetComponent<UIOutline>();
        if (outline != null && outline.IsActiveAndEnabled && outline.EffectColor.A > 0)
        {
            c.HasOutline = true;
            c.OutlineColor = outline.EffectColor.WithAlpha(outline.EffectColor.A * colour.A);
            c.OutlineDistance = outline.EffectDistance * e.Scale;
        }
    }
}
