/*
 * Follows input from keys, gamepads and on-screen arrows to the thrust flags of the two
 * controllers. Level loads a pair without a spring next to an OnScreenController and runs the
 * first frame, after which a test changes the scripted device and steps frames. A key change
 * reaches the flag on the next frame and the force one frame later, whereas the on-screen calls
 * set a flag at once, with no frame between.
 */
using System.Numerics;
using Brimo.Game.Level;
using Brimo.Runtime.Input;

namespace Brimo.Game.Tests.Level;

public class ThrustInputTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. A deconstructed variable cannot be
    /// declared with using, which is why the tests add a second variable for it.
    /// </summary>
    private static (LevelWorld World, TestPair Pair, OnScreenController Arrows) Level()
    {
        var w = new LevelWorld();
        OnScreenController? arrows = null;
        // This object only shares its name with the arrow images under each character: it holds
        // the on-screen buttons.
        var pair = w.LoadPair(o => o.WithSpring = false, (e, s) => arrows = e.CreateStagedObject("Arrows", null, s).AddComponent<OnScreenController>());
        // The pair registers on this frame, and the on-screen arrows can find it only after that.
        w.Frames(1);
        return (w, pair, arrows!);
    }

    [Fact]
    public void A_key_change_takes_effect_on_the_next_frame()
    {
        var (w, pair, _) = Level();
        using var _w = w;
        w.Device.Hold(Key.W);
        w.Frames(1);
        Assert.True(pair.V.Controller.thrustUp);
        Assert.Equal(0f, pair.V.Controller.currentForce); // read after the control step
        w.Frames(1);
        // Thrusting up from rest gets the brake force as well: 10 + 5 = 15.
        Assert.Equal(15f, pair.V.Controller.currentForce);
        w.Device.Release(Key.W);
        w.Frames(1);
        Assert.False(pair.V.Controller.thrustUp);
    }

    [Fact]
    public void A_key_released_during_a_pause_releases_its_thrust_at_the_resume_and_a_key_still_held_keeps_it()
    {
        var (w, pair, _) = Level();
        using var _w = w;
        w.Device.Hold(Key.W);
        w.Device.Hold(Key.Right);
        w.Frames(2);
        Assert.True(pair.V.Controller.thrustUp && pair.H.Controller.thrustRight);
        pair.Main!.SetFreezeState(true);
        // One frozen frame passes with W still down, so the release falls wholly inside the freeze
        // and no running controller sees it happen.
        w.Frames(1);
        w.Device.Release(Key.W);
        w.Frames(3);
        pair.Main!.SetFreezeState(false);
        w.Frames(1);
        Assert.False(pair.V.Controller.thrustUp);
        // The horizontal controller reads W too, so its flag must be cleared as well, although up
        // never moves it.
        Assert.False(pair.H.Controller.thrustUp);
        Assert.True(pair.H.Controller.thrustRight);
    }

    [Fact]
    public void Every_controller_reads_the_four_keys_and_only_its_own_axis_moves_it()
    {
        var (w, pair, _) = Level();
        using var _w = w;
        w.Device.Hold(Key.Right);
        w.Device.Hold(Key.S);
        // The first frame sets the flags and the later ones apply the force, so the speeds below
        // have had time to build up.
        w.Frames(3);
        Assert.True(pair.V.Controller.thrustRight);
        Assert.True(pair.H.Controller.thrustDown);
        // Exact zeros can be expected because this world has no gravity and the pair has no spring
        // to pull across the axes.
        Assert.Equal(0f, pair.V.Body.Velocity.X);
        Assert.Equal(0f, pair.H.Body.Velocity.Y);
        Assert.True(pair.H.Body.Velocity.X > 0);
        Assert.True(pair.V.Body.Velocity.Y < 0);
    }

    [Fact]
    public void A_released_key_clears_its_flag_while_the_on_screen_button_is_still_held()
    {
        var (w, pair, arrows) = Level();
        using var _w = w;
        arrows.MoveUp(true);
        w.Frames(2);
        Assert.True(pair.V.Controller.thrustUp); // no key in use: the button's flag stays
        // Once the key has been used, its release clears the flag that the button had set,
        // although the button was never let go.
        w.Device.Hold(Key.W);
        w.Frames(1);
        w.Device.Release(Key.W);
        w.Frames(1);
        Assert.False(pair.V.Controller.thrustUp);
        w.Frames(3);
        Assert.False(pair.V.Controller.thrustUp); // the button sends only on press and release
        arrows.MoveUp(false);
        arrows.MoveUp(true);
        Assert.True(pair.V.Controller.thrustUp);
    }

    [Fact]
    public void The_on_screen_arrows_find_the_pair_through_the_level_controller_and_keep_it()
    {
        var (w, pair, arrows) = Level();
        using var _w = w;
        Assert.Same(arrows, OnScreenController.sInstance);
        // The calls are checked without running a frame, because they write the flag directly.
        arrows.MoveLeft(true);
        arrows.MoveDown(true);
        Assert.True(pair.H.Controller.thrustLeft);
        Assert.True(pair.V.Controller.thrustDown);
        // The arrows hold on to both controllers after the lookup. Without a registered pair these
        // fields stay null.
        Assert.Same(pair.H.Controller, arrows.horizontal);
        Assert.Same(pair.V.Controller, arrows.vertical);
        arrows.MoveRight(true);
        arrows.MoveRight(false);
        Assert.False(pair.H.Controller.thrustRight);
    }

    [Fact]
    public void The_on_screen_arrows_do_nothing_without_a_registered_pair()
    {
        using var w = new LevelWorld();
        OnScreenController? arrows = null;
        // Load is used instead of LoadPair, so the scene has neither a level controller nor a pair
        // to find.
        w.Load((e, s) => arrows = e.CreateStagedObject("Arrows", null, s).AddComponent<OnScreenController>());
        arrows!.MoveUp(true);
        arrows.MoveRight(true);
        Assert.Null(arrows.vertical);
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData("left stick up", "up")]
    [InlineData("dpad down", "down")]
    [InlineData("right stick left", "left")]
    [InlineData("face right", "right")]
    public void A_gamepad_holds_a_direction_and_clears_it_when_let_go(string source, string flag)
    {
        var (w, pair, _) = Level();
        using var _w = w;
        Set(w, source, true);
        w.Frames(1);
        Assert.True(Flag(pair, flag));
        // Two more frames with the same input show that the flag is held and not just set for the
        // frame of the press.
        w.Frames(2);
        Assert.True(Flag(pair, flag));
        Set(w, source, false);
        w.Frames(1);
        Assert.False(Flag(pair, flag));
    }

    [Fact]
    public void A_stick_barely_pushed_does_not_thrust()
    {
        var (w, pair, _) = Level();
        using var _w = w;
        // The second pad is used here and the first one in Set, so both indexes are covered. The
        // threshold lies between the 0.4 that is ignored and the 0.9 that counts.
        w.Device.Pad(1).LeftStick = new Vector2(0, 0.4f);
        w.Frames(2);
        Assert.False(pair.V.Controller.thrustUp);
        w.Device.Pad(1).LeftStick = new Vector2(0, 0.9f);
        w.Frames(1);
        Assert.True(pair.V.Controller.thrustUp);
    }

    private static void Set(LevelWorld w, string source, bool on)
    {
        // The ref local makes the writes below land in the device's own pad state and not in a
        // copy. An unknown source sets nothing, so the test would fail at its first check.
        ref var pad = ref w.Device.Pad();
        switch (source)
        {
            case "left stick up": pad.LeftStick = on ? new Vector2(0, 1) : Vector2.Zero; break;
            case "dpad down": pad.SetButton(GamepadButton.DPadDown, on); break;
            case "right stick left": pad.RightStick = on ? new Vector2(-1, 0) : Vector2.Zero; break;
            case "face right": pad.SetButton(GamepadButton.FaceRight, on); break;
        }
    }

    /// <summary>
    /// Up and down are read from the vertical character, left and right from the horizontal one.
    /// Any other string is taken as right.
    /// </summary>
    private static bool Flag(TestPair pair, string flag) => flag switch
    {
        "up" => pair.V.Controller.thrustUp,
        "down" => pair.V.Controller.thrustDown,
        "left" => pair.H.Controller.thrustLeft,
        _ => pair.H.Controller.thrustRight,
    };
}
