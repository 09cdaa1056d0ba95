using System.Numerics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Tests.Input;
using Brimo.Runtime.Timing;
using Brimo.Runtime.UI;

namespace Brimo.Runtime.Tests.UI;

public class FocusNavigationTests
{
    /// <summary>A canvas of buttons laid out in a 1280×720 window at scale 1, driven by scripted keys, pads and mouse.</summary>
    private sealed class World : IDisposable
    {
        private readonly SimulatedClock _clock = new();
        private readonly HeadlessHost _host;
        public readonly Engine Engine;
        public readonly ScriptedDevice Device = new();
        public readonly ScriptedPointer Pointer = new();
        public readonly UISystem UI;
        public readonly SceneObject Canvas;
        public readonly List<string> Clicks = new();

        public World()
        {
            Engine = new Engine(new EngineOptions { Clock = _clock, LogToConsole = false });
            Engine.AddSystem(new InputSystem(Device));
            Engine.AddSystem(new RenderSystem());
            UI = Engine.AddSystem(new UISystem(Pointer));
            Engine.Scenes.SetSceneList([new CodeScene("empty", (_, _) => { })]);
            Engine.Scenes.LoadSceneNow(0);
            _host = new HeadlessHost(Engine, _clock);
            Canvas = Engine.CreateObject("Canvas");
            Canvas.AddComponent<Canvas>();
        }

        /// <summary>An image of <paramref name="size"/> with its top-left corner at (x, y).</summary>
        private SceneObject Placed(string name, float x, float y, Vector2 size, SceneObject? parent = null)
        {
            var o = Engine.CreateObject(name, parent ?? Canvas);
            var r = o.AddComponent<UIRect>();
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.Size = size;
            o.LocalPosition = new Vector3(x, y, 0);
            o.AddComponent<UIImage>();
            return o;
        }

        public UIButton Button(string name, float x, float y, SceneObject? parent = null)
        {
            var o = Placed(name, x, y, new Vector2(100, 50), parent);
            var b = o.AddComponent<UIButton>();
            b.OnClick.AddListener(() => Clicks.Add(name));
            return b;
        }

        public UISlider Slider(string name, float x, float y, int value)
        {
            var o = Placed(name, x, y, new Vector2(200, 40));
            var fill = Engine.CreateObject("Fill", o).AddComponent<UIRect>();
            var s = o.AddComponent<UISlider>();
            s.MinValue = 0;
            s.MaxValue = 10;
            s.FillRect = fill;
            s.SetValueWithoutNotify(value);
            s.ValueChanged += v => Clicks.Add($"{name}={v}");
            return s;
        }

        public UIPanel Panel(string name)
        {
            var o = Engine.CreateObject(name, Canvas);
            o.AddComponent<UIRect>().Stretch();
            return o.AddComponent<UIPanel>();
        }

        public void Frames(int n = 1)
        {
            for (int i = 0; i < n; i++)
            {
                _host.Step();
                Pointer.EndFrame();
            }
        }

        /// <summary>One frame with the key down, one with it up.</summary>
        public void Tap(Key k)
        {
            Device.next.Keys.Set(k, true);
            Frames();
            Device.next.Keys.Set(k, false);
            Frames();
        }

        public void Press(GamepadButton b)
        {
            ref var pad = ref Device.next.Gamepad(0);
            pad.Connected = true;
            pad.SetButton(b, true);
            Frames();
            pad.SetButton(b, false);
            Frames();
        }

        public string? Focused => UI.Focused?.SceneObject.Name;

        public void Dispose() => Engine.Dispose();
    }

    // A B C in a row, D under B.
    private static World Grid()
    {
        var w = new World();
        w.Button("A", 100, 100);
        w.Button("B", 300, 100);
        w.Button("C", 500, 100);
        w.Button("D", 310, 300);
        w.Frames();
        return w;
    }

    [Theory]
    [InlineData("Right", "B")]
    [InlineData("Right Right", "C")]
    [InlineData("Right Right Right", "C")] // no wrap at the edge
    [InlineData("Down", "D")] // D is below B, but from A it is still the nearest thing downward
    [InlineData("Right Right Down", "D")]
    [InlineData("Right Down Up", "B")]
    [InlineData("Left", "A")]
    [InlineData("Tab Tab Tab", "D")]
    [InlineData("Tab Tab Tab Tab", "A")] // Tab wraps round
    [InlineData("pad:DPadRight pad:DPadDown", "D")]
    public void Arrows_tab_and_the_dpad_move_the_focus_to_the_nearest_button_that_way(string steps, string expected)
    {
        using var w = Grid();
        Assert.Equal("A", w.Focused);
        foreach (var step in steps.Split(' '))
        {
            if (step.StartsWith("pad:")) w.Press(Enum.Parse<GamepadButton>(step[4..]));
            else w.Tap(Enum.Parse<Key>(step));
        }
        Assert.Equal(expected, w.Focused);
        Assert.Empty(w.Clicks);
    }

    [Fact]
    public void The_left_stick_moves_the_focus_once_per_lean()
    {
        using var w = Grid();
        ref var pad = ref w.Device.next.Gamepad(0);
        pad.Connected = true;
        pad.LeftStick = new Vector2(0.9f, 0);
        w.Frames(10); // held over: one step only
        Assert.Equal("B", w.Focused);
        w.Device.next.Gamepad(0).LeftStick = Vector2.Zero;
        w.Frames();
        w.Device.next.Gamepad(0).LeftStick = new Vector2(0, -0.9f); // down (stick y grows upward)
        w.Frames();
        Assert.Equal("D", w.Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.KeypadEnter)]
    public void Enter_and_space_press_the_focused_button_once(Key key)
    {
        using var w = Grid();
        w.Tap(Key.Right);
        w.Device.next.Keys.Set(key, true);
        w.Frames();
        Assert.True(w.UI.TookKeysThisFrame);
        w.Frames(5); // held: no repeat
        Assert.Equal(["B"], w.Clicks);
        Assert.False(w.UI.TookKeysThisFrame);
    }

    [Fact]
    public void An_open_panel_keeps_the_focus_inside_it_and_back_and_shortcuts_press_its_buttons()
    {
        using var w = new World();
        w.Button("Pause", 1100, 20).Navigable = false; // an in-play control
        var behind = w.Button("Behind", 100, 100);
        var panel = w.Panel("Panel");
        w.Button("Restart", 400, 300, panel.SceneObject).Shortcut = Key.R;
        var next = w.Button("Next", 550, 300, panel.SceneObject);
        var menu = w.Button("Menu", 700, 300, panel.SceneObject);
        menu.Shortcut = Key.M;
        panel.BackButton = menu;
        panel.FirstSelected = next;
        w.Frames();
        Assert.Equal("Next", w.Focused);
        w.Tap(Key.Left);
        w.Tap(Key.Left); // nothing further left inside the panel, though "Behind" is
        Assert.Equal("Restart", w.Focused);

        w.Tap(Key.Escape);
        Assert.Equal(["Menu"], w.Clicks);
        w.Press(GamepadButton.FaceRight);
        w.Tap(Key.R);
        w.Press(GamepadButton.FaceDown);
        Assert.Equal(["Menu", "Menu", "Restart", "Restart"], w.Clicks);

        panel.SceneObject.SetActive(false);
        w.Frames();
        Assert.Equal("Behind", w.Focused); // the pause control is never a stop
        w.Clicks.Clear();
        w.Tap(Key.Escape); // no panel: "back" is left to the game
        w.Tap(Key.M); // a shortcut of a hidden button
        Assert.Empty(w.Clicks);
        Assert.Same(behind, w.UI.Focused);
    }

    [Fact]
    public void The_focus_shows_after_a_key_grows_its_button_and_the_mouse_takes_it_over()
    {
        using var w = Grid();
        var a = w.Engine.Scenes.Active.FindRoot("Canvas")!.Children[0].GetComponent<UIRect>()!;
        Assert.Equal(100f, a.ScreenRect.Width, 3); // not drawn as focused before any key
        w.Tap(Key.LeftShift); // any key shows it, without moving it
        Assert.Equal("A", w.Focused);
        Assert.True(w.UI.Focused!.IsFocused);
        Assert.Equal(100f * UISystem.FocusScale, a.ScreenRect.Width, 3);

        w.Pointer.MousePosition = new Vector2(520, 120); // over C
        w.Frames();
        Assert.Equal("C", w.Focused);
        Assert.False(w.UI.Focused!.IsFocused); // the hover highlight takes over from the focus ring
        w.UI.Layout(); // as the drawing does, after the frame's moves
        Assert.Equal(100f, a.ScreenRect.Width, 3);
        w.Tap(Key.Enter);
        Assert.Equal(["C"], w.Clicks);
    }

    [Theory]
    [InlineData("Right", 6, "S")]
    [InlineData("Left Left", 3, "S")]
    [InlineData("Right Right Right Right Right Right Right", 10, "S")] // held at the end
    [InlineData("pad:DPadLeft", 4, "S")]
    [InlineData("Down", 5, "B")] // up and down still leave it
    public void Left_and_right_step_a_focused_slider_and_up_and_down_leave_it(string steps, int value, string focused)
    {
        using var w = new World();
        var slider = w.Slider("S", 100, 100, 5);
        w.Button("B", 100, 300);
        w.Frames();
        Assert.Equal("S", w.Focused);
        foreach (var step in steps.Split(' '))
        {
            if (step.StartsWith("pad:")) w.Press(Enum.Parse<GamepadButton>(step[4..]));
            else w.Tap(Enum.Parse<Key>(step));
        }
        Assert.Equal((value, focused), (slider.Value, w.Focused));
        Assert.Equal(value / 10f, slider.FillRect!.AnchorMax.X, 3);
    }

    [Fact]
    public void A_pointer_held_on_a_slider_drags_it_to_the_step_under_it_until_released()
    {
        using var w = new World();
        var slider = w.Slider("S", 100, 100, 5);
        w.Frames();
        w.Pointer.MousePosition = new Vector2(160, 120);
        w.Pointer.Press(new Vector2(160, 120));
        w.Frames();
        Assert.Equal(3, slider.Value);
        w.Pointer.MousePosition = new Vector2(280, 400); // off the slider: the held pointer still drags
        w.Frames();
        Assert.Equal(9, slider.Value);
        w.Pointer.MousePosition = new Vector2(900, 120);
        w.Frames();
        w.Pointer.Release(new Vector2(900, 120));
        w.Frames();
        w.Pointer.MousePosition = new Vector2(100, 120);
        w.Frames();
        Assert.Equal(10, slider.Value);
        Assert.Equal(["S=3", "S=9", "S=10"], w.Clicks);
    }

    [Fact]
    public void A_strip_that_joins_the_panel_below_adds_its_buttons_to_that_ring_and_leaves_it_the_focus_and_back()
    {
        using var w = new World();
        var card = w.Panel("Card");
        var next = w.Button("Next", 500, 300, card.SceneObject);
        var menu = w.Button("Menu", 700, 300, card.SceneObject);
        card.FirstSelected = next;
        card.BackButton = menu;
        // Laid out after the card, so a plain panel would take the focus for itself.
        var strip = w.Panel("Strip");
        strip.JoinsPanelBelow = true;
        var again = w.Button("Again", 1000, 300, strip.SceneObject);
        again.Shortcut = Key.A;
        strip.FirstSelected = again;
        strip.BackButton = again;
        w.Frames();
        Assert.Same(card, w.UI.FocusPanel);
        Assert.Equal("Next", w.Focused);
        w.Tap(Key.Right);
        w.Tap(Key.Right);
        Assert.Equal("Again", w.Focused);
        w.Tap(Key.Escape);
        w.Tap(Key.A);
        Assert.Equal(["Menu", "Again"], w.Clicks);

        // With the card gone the strip is a panel of its own.
        card.SceneObject.SetActive(false);
        w.Frames();
        Assert.Same(strip, w.UI.FocusPanel);
        Assert.Equal("Again", w.Focused);
    }

    [Fact]
    public void The_ui_scale_enlarges_what_sits_outside_panels_and_panels_stay_at_their_fit()
    {
        using var w = new World();
        var hud = w.Button("HUD", 10, 10);
        var card = w.Button("Card", 10, 10, w.Panel("Pause").SceneObject);
        var canvas = w.Canvas.GetComponent<Canvas>()!;
        canvas.MinLayoutWidth = 320;
        canvas.MinLayoutHeight = 180;
        w.UI.UserScale = 2;
        w.Frames();
        Assert.Equal(new Vector2(200, 100), hud.GetComponent<UIRect>()!.ScreenRect.Size);
        Assert.Equal(new Vector2(100, 50), card.GetComponent<UIRect>()!.ScreenRect.Size);
    }

    [Fact]
    public void The_ui_scale_is_held_to_what_the_window_fits()
    {
        using var w = new World();
        var hud = w.Button("HUD", 10, 10);
        w.UI.UserScale = 2;
        w.Frames();
        // A 1280-wide window keeps at least 1140 reference pixels of room across.
        Assert.Equal(100 * 1280f / 1140f, hud.GetComponent<UIRect>()!.ScreenRect.Size.X, 2);
    }

    [Theory]
    // window, player's scale, scale taken
    [InlineData(1280, 720, 0.75f, 0.75f)]  // a smaller UI always fits
    [InlineData(1280, 720, 1.1f, 1.1f)]    // within the room: all of it
    [InlineData(1280, 720, 2f, 1.1228f)]   // the width holds it back
    [InlineData(1024, 768, 1.5f, 1f)]      // 4:3 has no room to spare, and never goes below the layout's own size
    [InlineData(2560, 1080, 2f, 1.08253f)]  // 21:9: the height holds it back
    [InlineData(3840, 2160, 2f, 1.1228f)]  // the same shape at any size takes the same scale
    public void A_canvas_takes_the_ui_scale_up_to_what_its_window_fits(int width, int height, float userScale, float expected)
    {
        var canvas = new Canvas();
        Assert.Equal(expected, canvas.UserScaleFor(userScale, width, height), 3);
        canvas.UserScaled = false;
        Assert.Equal(1f, canvas.UserScaleFor(userScale, width, height));
    }

    [Theory]
    // window, the canvas's scale: a card of 1200 x 700 reference pixels stays whole at any shape
    [InlineData(1280, 720, 1f)]          // room enough: the usual fit
    [InlineData(1024, 768, 0.85333f)]    // 4:3: the width draws it smaller
    [InlineData(2560, 1080, 1.54286f)]   // 21:9: the height does
    [InlineData(3840, 2160, 3f)]         // a large window of the reference shape keeps the usual fit
    public void A_canvas_with_a_room_floor_fits_that_room_into_any_window(int width, int height, float expected)
    {
        var canvas = new Canvas { FitWidth = 1200, FitHeight = 700 };
        Assert.Equal(expected, canvas.ScaleFor(width, height), 3);
        float layoutWidth = width / canvas.ScaleFor(width, height), layoutHeight = height / canvas.ScaleFor(width, height);
        Assert.True(layoutWidth >= 1200 - 0.01f && layoutHeight >= 700 - 0.01f, $"{layoutWidth} x {layoutHeight}");
    }
}
