/*
 * Checks the input log by a full round trip. Frames builds a short sequence of input states, the
 * log captures them, and the resulting replay is written to JSON, parsed and read back through a
 * replay device. Each state read must equal the one captured at the same position.
 */
using System.Numerics;
using Brimo.Game.Ghost;
using Brimo.Runtime.Input;

namespace Brimo.Game.Tests.Ghost;

/// <summary>The input log gives back every frame it was handed, keys, mouse, touches and pads alike, run after run.</summary>
public sealed class GhostInputLogTests
{
    private static List<RawInputState> Frames()
    {
        var frames = new List<RawInputState>();
        RawInputState Next(Action<RawInputState> change)
        {
            var s = new RawInputState();
            // Each frame is a new object that starts as a copy of the one before, so a change
            // lasts until a later step undoes it: the touch added in the fifth frame is still down
            // in the sixth and goes in the seventh.
            if (frames.Count > 0) s.CopyFrom(frames[^1]);
            change(s);
            frames.Add(s);
            return s;
        }
        Next(s => s.ScreenSize = new Vector2(1280, 720));
        Next(s => s.Keys.Set(Key.W, true));
        // An unchanged frame must still count as a frame of its own.
        Next(_ => { });
        Next(s => s.MousePosition = new Vector2(10, 20));
        Next(s => s.AddTouch(new TouchPoint(3, new Vector2(1, 2))));
        Next(_ => { });
        Next(s => { s.ClearTouches(); s.Gamepad(1) = new GamepadState { Connected = true, LeftStick = new Vector2(0, 0.5f) }; });
        Next(s => s.Gamepad(1).LeftStick = new Vector2(0, 0.75f));
        Next(s => s.Gamepad(1) = default);
        Next(s => { s.Keys.Clear(); s.SetMouseButton(MouseButton.Left, true); s.MouseWheel = 1; });
        return frames;
    }

    [Fact]
    public void Every_frame_comes_back_as_it_was_captured_and_a_cleared_log_starts_afresh()
    {
        var log = new GhostInputLog();
        var frames = Frames();
        // A first run full of pads and touches, then the frames themselves: the kept copies are reused.
        log.Clear(2);
        // Going backwards makes the first pass end on the nearly empty state, while the second
        // starts there. The second Clear must drop all ten captures, or the replay would count 20
        // frames.
        foreach (var f in frames.AsEnumerable().Reverse()) log.Capture(f);
        log.Clear(2);
        foreach (var f in frames) log.Capture(f);
        var replay = log.ToReplay(1, "Level01", 7);
        Assert.Equal((frames.Count, 1, "Level01", 7UL), ((int)replay.FrameCount, replay.SceneIndex, replay.SceneName, replay.Seed));
        var device = new ReplayInputDevice(ReplayFile.Parse(replay.ToJson()));
        // One state object takes every read, so anything a read fails to reset from the frame
        // before shows up as a difference.
        var got = new RawInputState();
        for (int i = 0; i < frames.Count; i++)
        {
            device.Read(got);
            Assert.True(got.SameAs(frames[i]), $"frame {i + 1} came back changed");
        }
    }
}
