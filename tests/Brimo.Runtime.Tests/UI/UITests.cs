/*
 * Tests the UI through a GraphicsWorld: the layout of rectangles, pointer input on buttons and
 * toggles, and the text commands put in the draw list. Canvas, Element and Button build a small
 * scene; a test then moves the pointer or resizes the screen, and runs Frames, Layout or BuildDraw
 * before it looks at the result. Each test makes its own world and disposes of it at the end. The
 * expected numbers rest on a starting screen of 1280 × 720, where one canvas unit is one pixel.
 */
using Brimo.Runtime.Input;
using System.Numerics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Tests.Rendering;
using Brimo.Runtime.UI;

namespace Brimo.Runtime.Tests.UI;

public class UITests
{
    private static SceneObject Canvas(GraphicsWorld w, int sort = 0)
    {
        var o = w.Create("Canvas");
        o.AddComponent<Canvas>().SortOrder = sort;
        return o;
    }

    /// <summary>
    /// With anchor and pivot both at zero, the offset is the element's top-left corner measured
    /// from its parent's, so tests can read rectangles straight off the arguments. Another anchor
    /// moves the point the offset is measured from.
    /// </summary>
    private static SceneObject Element(GraphicsWorld w, SceneObject parent, string name, Vector2 offset, Vector2 size, Vector2? anchor = null)
    {
        var o = w.Create(name, parent);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = anchor ?? Vector2.Zero;
        r.Pivot = Vector2.Zero;
        r.Size = size;
        o.LocalPosition = new Vector3(offset, 0);
        return o;
    }

    /// <summary>
    /// The button covers 100 × 50 from its offset: at (10, 10) it spans x 10 to 110 and y 10 to 60.
    /// The three listeners write to one list, so a test checks the order of the events as well as
    /// their number.
    /// </summary>
    private static (UIButton button, List<string> events) Button(GraphicsWorld w, SceneObject parent, string name, Vector2 offset)
    {
        var o = Element(w, parent, name, offset, new Vector2(100, 50));
        o.AddComponent<UIImage>();
        var b = o.AddComponent<UIButton>();
        var events = new List<string>();
        b.OnPress.AddListener(() => events.Add("press"));
        b.OnRelease.AddListener(() => events.Add("release"));
        b.OnClick.AddListener(() => events.Add("click"));
        return (b, events);
    }

    [Fact]
    public void Rectangles_follow_anchors_pivot_offset_and_the_canvas_scale()
    {
        using var w = new GraphicsWorld();
        var canvas = Canvas(w);
        var panel = w.Create("Panel", canvas);
        var r = panel.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = Vector2.One; // bottom-right corner
        r.Pivot = Vector2.One;
        r.Size = new Vector2(200, 100);
        panel.LocalPosition = new Vector3(-20, -10, 0);
        var fill = w.Create("Fill", panel).AddComponent<UIRect>();
        fill.Stretch();
        w.UI.Layout();
        // The anchor (1280, 720) plus the offset puts the pivot at (1260, 710); as the pivot is
        // the bottom-right corner, taking off the size gives (1060, 610).
        Assert.Equal(new ScreenRect(1060, 610, 200, 100), r.ScreenRect);
        Assert.Equal(r.ScreenRect, fill.ScreenRect);

        w.Render.SetScreenSize(2560, 1440); // a HiDPI-sized window: everything doubles
        w.UI.Layout();
        Assert.Equal(new ScreenRect(2120, 1220, 400, 200), r.ScreenRect);
        // ScreenPosition is the pivot point, not the top-left corner: 2 × (1260, 710).
        Assert.Equal(new Vector2(2520, 1420), r.ScreenPosition);
    }

    [Fact]
    public void Scale_shrinks_an_element_and_its_children_about_its_pivot()
    {
        using var w = new GraphicsWorld();
        var canvas = Canvas(w);
        var box = Element(w, canvas, "Box", new Vector2(100, 100), new Vector2(200, 200));
        // Element set the pivot to the corner, so it is replaced here and the position is then
        // given again for the centre.
        box.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        box.LocalPosition = new Vector3(200, 200, 0); // pivot at (200, 200)
        var child = Element(w, box, "Child", Vector2.Zero, new Vector2(50, 50));
        box.LocalScale = new Vector2(0.5f, 0.5f);
        w.UI.Layout();
        // Unscaled, the box spans 100 to 300 on both axes; halved about (200, 200) it spans 150 to
        // 250. The child keeps to the box's corner, and its 50 units become 25.
        Assert.Equal(new ScreenRect(150, 150, 100, 100), box.GetComponent<UIRect>()!.ScreenRect);
        Assert.Equal(new ScreenRect(150, 150, 25, 25), child.GetComponent<UIRect>()!.ScreenRect);
    }

    [Fact]
    public void A_click_is_a_press_and_a_release_on_the_same_button()
    {
        using var w = new GraphicsWorld();
        var (b, events) = Button(w, Canvas(w), "b", new Vector2(10, 10));
        w.Frames(1);
        w.Pointer.Press(new Vector2(50, 30));
        w.Frames(1);
        Assert.True(b.IsPressed);
        // The release is a little way from the press but still inside the button, so small
        // movement must not cost the click.
        w.Pointer.Release(new Vector2(55, 35));
        w.Frames(1);
        Assert.Equal(["press", "release", "click"], events);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Releasing_elsewhere_releases_without_a_click()
    {
        using var w = new GraphicsWorld();
        var (_, events) = Button(w, Canvas(w), "b", new Vector2(10, 10));
        w.Frames(1);
        w.Pointer.Press(new Vector2(50, 30));
        w.Frames(1);
        // The release event still comes although the pointer is far outside, so a listener that
        // began something on press gets its chance to end it.
        w.Pointer.Release(new Vector2(600, 600));
        w.Frames(1);
        Assert.Equal(["press", "release"], events);
    }

    [Fact]
    public void The_topmost_element_takes_the_pointer_and_blocks_what_lies_below()
    {
        using var w = new GraphicsWorld();
        var low = Canvas(w, sort: 0);
        var high = Canvas(w, sort: 1);
        var (_, under) = Button(w, high, "under", new Vector2(10, 10)); // higher canvas, but covered below
        var (_, over) = Button(w, high, "over", new Vector2(60, 10));   // later sibling: drawn on top
        var (_, bottom) = Button(w, low, "bottom", new Vector2(300, 10));
        var blocker = Element(w, high, "Blocker", new Vector2(290, 0), new Vector2(200, 100));
        // The blocker has an image and no button: a plain graphic is enough to keep the pointer
        // from what lies under it.
        blocker.AddComponent<UIImage>();
        w.Frames(1);
        w.Pointer.Press(new Vector2(80, 30)); // both "under" and "over" contain it
        w.Frames(1);
        w.Pointer.Release(new Vector2(80, 30));
        w.Frames(1);
        w.Pointer.Press(new Vector2(320, 30)); // the blocker on the higher canvas covers "bottom"
        w.Frames(1);
        w.Pointer.Release(new Vector2(320, 30));
        w.Frames(1);
        Assert.Equal(["press", "release", "click"], over);
        Assert.Empty(under);
        Assert.Empty(bottom);
        Assert.True(w.UI.IsOverUI(new Vector2(320, 30)));
        Assert.False(w.UI.IsOverUI(new Vector2(900, 500)));
    }

    [Fact]
    public void A_held_button_that_is_disabled_is_released_and_a_non_interactable_one_ignores_the_pointer()
    {
        using var w = new GraphicsWorld();
        var (b, events) = Button(w, Canvas(w), "b", new Vector2(10, 10));
        w.Frames(1);
        w.Pointer.Press(new Vector2(50, 30));
        w.Frames(1);
        b.SceneObject.SetActive(false);
        // No frame runs between SetActive and this check, so the release has to be raised by the
        // deactivation itself. No click may come with it.
        Assert.Equal(["press", "release"], events);
        b.SceneObject.SetActive(true);
        b.Interactable = false;
        // This ends the press begun before the button was disabled; it must not add a second
        // release to the list. The next press and release then test Interactable on its own.
        w.Pointer.Release(new Vector2(50, 30));
        w.Frames(1);
        w.Pointer.Press(new Vector2(50, 30));
        w.Frames(1);
        w.Pointer.Release(new Vector2(50, 30));
        w.Frames(1);
        Assert.Equal(["press", "release"], events);
    }

    [Fact]
    public void Pressing_tints_the_target_graphic_and_disabled_buttons_look_disabled()
    {
        using var w = new GraphicsWorld();
        var (b, _) = Button(w, Canvas(w), "b", new Vector2(10, 10));
        // Without a fade the tint has its final value after a single frame, so the colours can be
        // compared exactly.
        b.FadeDuration = 0;
        var img = b.GetComponent<UIImage>()!;
        // The pointer is parked away from the button so that the first check sees the untouched,
        // white tint.
        w.Pointer.MousePosition = new Vector2(900, 600);
        w.Frames(1);
        Assert.Equal(Rgba.White, img.Tint);
        w.Pointer.Press(new Vector2(50, 30));
        w.Frames(1);
        Assert.Equal(b.PressedColor, img.Tint);
        w.Pointer.Release(new Vector2(900, 600));
        b.Interactable = false;
        w.Frames(1);
        Assert.Equal(b.DisabledColor, img.Tint);
        // The tint has to reach the colour that is drawn, not just the property: the alpha shows
        // that it does.
        Assert.Equal(b.DisabledColor.A, img.DrawColor.A);
    }

    [Fact]
    public void Touches_press_and_click_like_the_mouse()
    {
        using var w = new GraphicsWorld();
        var (_, events) = Button(w, Canvas(w), "b", new Vector2(10, 10));
        w.Pointer.MousePresent = false;
        w.Frames(1);
        // Both touches carry the id 3, which marks them as one finger from Began to Ended. With
        // the mouse absent, the events can come only from the touch.
        w.Pointer.SetTouches(new PointerTouch(3, new Vector2(40, 40), TouchPhase.Began));
        w.Frames(1);
        w.Pointer.SetTouches(new PointerTouch(3, new Vector2(45, 40), TouchPhase.Ended));
        w.Frames(1);
        Assert.Equal(["press", "release", "click"], events);
    }

    [Fact]
    public void A_toggle_flips_shows_its_check_and_reports_the_value()
    {
        using var w = new GraphicsWorld();
        var o = Element(w, Canvas(w), "t", new Vector2(10, 10), new Vector2(50, 50));
        o.AddComponent<UIImage>();
        var toggle = o.AddComponent<UIToggle>();
        var check = w.Create("check", o).AddComponent<UIImage>();
        toggle.CheckGraphic = check;
        var seen = new List<bool>();
        toggle.ValueChanged += seen.Add;
        int dataListeners = 0;
        toggle.OnValueChanged.AddListener(() => dataListeners++);
        // Sets the check graphic at once, with no frame run, and raises no event: the list below
        // begins with true, from the first click.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        for (int i = 0; i < 2; i++)
        {
            w.Pointer.Press(new Vector2(20, 20));
            w.Frames(1);
            w.Pointer.Release(new Vector2(20, 20));
            w.Frames(1);
            Assert.Equal(toggle.IsOn, check.Enabled);
        }
        // The two clicks turn the toggle on and then off; the C# event and the listener list must
        // each report both changes.
        Assert.Equal([true, false], seen);
        Assert.Equal(2, dataListeners);
    }

    [Fact]
    public void Texts_carry_size_colour_alignment_and_outline_to_the_draw_list_and_encode_only_on_change()
    {
        using var w = new GraphicsWorld();
        var o = Element(w, Canvas(w), "label", new Vector2(10, 10), new Vector2(300, 60));
        var text = o.AddComponent<UIText>();
        text.Text = "Score: 12\nBest: 40";
        text.FontSize = 30;
        text.Color = Rgba.Parse("#ff0000");
        text.Alignment = TextAlignment.UpperRight;
        var outline = o.AddComponent<UIOutline>();
        outline.EffectDistance = new Vector2(2, 2);
        w.Render.SetScreenSize(2560, 1440);
        w.UI.BuildDraw();
        // The label is the only thing drawn, so its command is the first. The screen is twice the
        // starting size, so the font size 30 becomes 60 and the outline distance 2 becomes 4.
        var c = w.UI.Draw.Commands[0];
        Assert.Equal(UICommandKind.Text, c.Kind);
        Assert.Equal(60, c.FontSize);
        Assert.Equal(TextAlignment.UpperRight, c.Alignment);
        Assert.True(c.HasOutline);
        Assert.Equal(new Vector2(4, 4), c.OutlineDistance);
        Assert.Equal(2, text.LineCount);

        var first = text.GetUtf8Lines(null, out var starts).ToArray();
        Assert.Equal(2, starts.Length);
        // The starts are byte offsets into the encoded text, one for each line; "Best: 40" is 8
        // bytes long, as its characters are all ASCII.
        Assert.Equal("Best: 40", System.Text.Encoding.UTF8.GetString(first, starts[1], 8));
        var bytes = text.GetUtf8Lines(null, out _);
        text.Text = "Score: 12\nBest: 40"; // same text: no new encoding
        // This compares the buffers themselves, not their contents: equal bytes in a newly made
        // buffer would fail.
        Assert.True(bytes == text.GetUtf8Lines(null, out _));
        text.Text = "Über";
        w.UI.BuildDraw();
        // The glyph is looked for after BuildDraw, which has to take in the characters of the
        // changed text.
        Assert.True(w.UI.Glyphs.Contains('Ü'));
    }
}
