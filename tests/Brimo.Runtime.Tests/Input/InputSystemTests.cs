/*
 * Checks what InputSystem reports after a frame, using a device whose state the test sets by hand.
 * Make builds an engine on a simulated clock with that device; a test then changes dev.next, calls
 * host.Step so that the system reads it, and asks the system. What is set in dev.next stays from
 * step to step, while down, up and the touch phases tell how a frame differs from the one before.
 * Keys, touches, gamepads, tilt, vibration and a device that throws are covered.
 */
using System.Numerics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Runtime.Tests.Input;

public class InputSystemTests
{
    /// <summary>
    /// The caller owns the engine, which is why the tests follow this call with a using on it.
    /// </summary>
    private static (Engine, InputSystem, ScriptedDevice, HeadlessHost) Make()
    {
        var clock = new SimulatedClock();
        var engine = new Engine(new EngineOptions { Clock = clock, LogToConsole = false });
        var device = new ScriptedDevice();
        var input = engine.AddSystem(new InputSystem(device));
        return (engine, input, device, new HeadlessHost(engine, clock));
    }

    [Fact]
    public void Keys_report_held_went_down_and_went_up_per_frame()
    {
        var (engine, input, dev, host) = Make();
        using var _ = engine;
        host.Step();
        Assert.False(input.GetKey(Key.W));

        dev.next.Keys.Set(Key.W, true);
        host.Step();
        Assert.True(input.GetKey(Key.W));
        Assert.True(input.GetKeyDown(Key.W));
        Assert.False(input.GetKeyUp(Key.W));

        host.Step();
        Assert.True(input.GetKey(Key.W));
        Assert.False(input.GetKeyDown(Key.W));

        dev.next.Keys.Set(Key.W, false);
        host.Step();
        Assert.False(input.GetKey(Key.W));
        Assert.True(input.GetKeyUp(Key.W));
        host.Step();
        Assert.False(input.GetKeyUp(Key.W));
    }

    [Fact]
    public void Every_component_sees_the_same_input_all_frame()
    {
        var (engine, _, dev, host) = Make();
        using var _e = engine;
        var a = engine.CreateObject("a").AddComponent<KeyWatcher>();
        var b = engine.CreateObject("b").AddComponent<KeyWatcher>();
        dev.next.Keys.Set(Key.Space, true);
        host.Step();
        dev.next.Keys.Set(Key.Space, false);
        host.Step();
        dev.next.Keys.Set(Key.Space, true);
        host.Step();
        host.Step();
        // The four steps are frames 1 to 4: Space goes down in 1, up in 2, down in 3 and is only
        // held in 4.
        Assert.Equal([1L, 3L], a.downFrames);
        Assert.Equal(a.downFrames, b.downFrames);
    }

    private sealed class KeyWatcher : Component
    {
        public readonly List<long> downFrames = new();

        protected internal override void OnFrame()
        {
            var input = Engine.GetSystem<InputSystem>()!;
            if (input.GetKeyDown(Key.Space)) downFrames.Add(input.Current.Frame);
        }

        protected internal override void OnLateFrame()
        {
            // Asked again later in the frame, the answer is the same.
            var input = Engine.GetSystem<InputSystem>()!;
            // -1 is no frame number, so an answer that differs from the one in OnFrame spoils the
            // list and fails the comparison with [1, 3]. The check relies on Time.FrameCount and
            // input.Current.Frame being the same number.
            if (input.GetKeyDown(Key.Space) != downFrames.Contains(Time.FrameCount)) downFrames.Add(-1);
        }
    }

    [Fact]
    public void The_left_mouse_button_stands_in_for_one_touch_with_phases()
    {
        var (engine, input, dev, host) = Make();
        using var _ = engine;
        dev.next.MousePosition = new Vector2(100, 200);
        host.Step();
        Assert.Equal(0, input.TouchCount);

        dev.next.SetMouseButton(MouseButton.Left, true);
        host.Step();
        Assert.True(input.GetMouseButtonDown(MouseButton.Left));
        var t = Assert.Single(input.Touches.ToArray());
        Assert.Equal(TouchPhase.Began, t.Phase);
        Assert.Equal(new Vector2(100, 200), t.Position);

        host.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        dev.next.MousePosition = new Vector2(110, 200);
        host.Step();
        Assert.Equal(TouchPhase.Moved, input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10, 0), input.GetTouch(0).DeltaPosition);

        dev.next.SetMouseButton(MouseButton.Left, false);
        host.Step();
        Assert.True(input.GetMouseButtonUp(MouseButton.Left));
        Assert.Equal(TouchPhase.Ended, Assert.Single(input.Touches.ToArray()).Phase);
        host.Step();
        Assert.Equal(0, input.TouchCount);

        // Real touches win over the mouse, and each finger keeps its identity.
        dev.next.SetMouseButton(MouseButton.Left, true);
        dev.next.AddTouch(new TouchPoint(5, new Vector2(1, 1)));
        dev.next.AddTouch(new TouchPoint(9, new Vector2(2, 2)));
        host.Step();
        Assert.Equal([5, 9], input.Touches.ToArray().Select(x => x.FingerId));
        // Touches stay in dev.next, so they are cleared before finger 9 is put in at its new
        // place.
        dev.next.ClearTouches();
        dev.next.AddTouch(new TouchPoint(9, new Vector2(3, 2)));
        host.Step();
        // Live touches come before ended ones. Finger 9 is matched by its id, not by its place in
        // the list: it went from (2, 2) to (3, 2) and so moved, while 5 is missing and so ended.
        Assert.Equal([(9, TouchPhase.Moved), (5, TouchPhase.Ended)], input.Touches.ToArray().Select(x => (x.FingerId, x.Phase)));
    }

    [Fact]
    public void Gamepads_report_buttons_sticks_with_a_dead_zone_and_plugging_in_and_out()
    {
        var (engine, input, dev, host) = Make();
        using var _ = engine;
        var changes = new List<(int, bool)>();
        input.GamepadConnectionChanged += (i, on) => changes.Add((i, on));
        host.Step();
        // A ref to the pad inside dev.next; without it the lines below would change a copy.
        ref var pad = ref dev.next.Gamepad(2);
        pad.Connected = true;
        pad.SetButton(GamepadButton.FaceDown, true);
        // About 0.11 long, inside the dead zone, so it is read as exactly zero.
        pad.LeftStick = new Vector2(0.1f, 0.05f);
        pad.RightStick = new Vector2(1, 0);
        host.Step();
        Assert.Equal([(2, true)], changes);
        Assert.True(input.IsGamepadConnected(2));
        Assert.True(input.GetButtonDown(2, GamepadButton.FaceDown));
        Assert.False(input.GetButton(1, GamepadButton.FaceDown));
        Assert.Equal(Vector2.Zero, input.GetStick(2, GamepadStick.Left));
        Assert.Equal(new Vector2(1, 0), input.GetStick(2, GamepadStick.Right));
        Assert.Equal(1f, input.Tilt.X, 4); // the right stick tilts

        // Clears the buttons together with Connected, so the pad reports FaceDown as released in
        // the same frame as it reports being unplugged.
        dev.next.Gamepad(2) = default;
        host.Step();
        Assert.Equal([(2, true), (2, false)], changes);
        Assert.True(input.GetButtonUp(2, GamepadButton.FaceDown));
        Assert.False(input.IsGamepadConnected(2));
    }

    [Fact]
    public void Without_a_pushed_stick_the_mouse_offset_from_the_centre_tilts()
    {
        var (engine, input, dev, host) = Make();
        using var _ = engine;
        dev.next.MousePosition = new Vector2(400, 300); // centre of 800 × 600
        host.Step();
        Assert.Equal(new Vector3(0, 0, -1), input.Tilt);
        // The tilt is the offset over half the size: (600 - 400) / 400 = 0.5 for X and (300 - 150)
        // / 300 = 0.5 for Y, so a mouse y below 300 gives a positive Tilt.Y.
        dev.next.MousePosition = new Vector2(600, 150);
        host.Step();
        Assert.Equal(0.5f, input.Tilt.X, 4);
        Assert.Equal(0.5f, input.Tilt.Y, 4);
        // An offset of 4600 over 400 would be 11.5, which is held to 1.
        dev.next.MousePosition = new Vector2(5000, 300);
        host.Step();
        Assert.Equal(1f, input.Tilt.X, 4);
    }

    [Fact]
    public void Vibrate_raises_the_hook_unless_the_setting_turns_it_off()
    {
        var (engine, input, dev, host) = Make();
        using var _ = engine;
        float shaken = 0;
        // The strengths are summed, so the last check fails if the call made with vibration off
        // still raises the hook with a strength other than zero.
        input.Vibrated += s => shaken += s;
        input.Vibrate(0.25f);
        Assert.Equal(0.25f, shaken);
        Assert.Equal(0.25f, dev.vibrated);
        input.VibrationEnabled = false;
        input.Vibrate();
        Assert.Equal(0.25f, shaken);
    }

    [Fact]
    public void A_failing_device_gives_an_empty_frame_and_one_error()
    {
        var clock = new SimulatedClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, LogToConsole = false });
        var input = engine.AddSystem(new InputSystem(new Broken()));
        var host = new HeadlessHost(engine, clock);
        host.RunFrames(3);
        Assert.False(input.GetKey(Key.A));
        Assert.Single(engine.Log.Messages(Diagnostics.LogLevel.Error));
    }

    private sealed class Broken : IInputDevice
    {
        public void Read(RawInputState state)
        {
            // Set before the throw, so the test can tell whether a half-filled state leaks into
            // the frame: GetKey(Key.A) must still be false.
            state.Keys.Set(Key.A, true);
            throw new InvalidOperationException("unplugged");
        }
    }
}
