/*
 * Checks that recorded input can be written out, read back and played again with the same outcome.
 * The JSON tests capture scripted frames, parse the text and compare what the replay device
 * delivers, then damage a small valid replay one fragment at a time and check the refusal. The
 * determinism test puts Thruster components into a small physics scene, records a live run through
 * InputSystem and replays the saved file in new engines. Script feeds both halves, so changing it
 * alters the recorded frames and the simulated motion alike.
 */
using System.Numerics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Runtime.Tests.Input;

public class ReplayTests
{
    /// <summary>A varied input script: keys, mouse, wheel, touches, a pad plugged in and out.</summary>
    private static void Script(int frame, RawInputState s)
    {
        // The same state object may come back frame after frame, so it is emptied first; otherwise
        // W, set on frames 0 to 7, would still be down on frame 8.
        s.Clear();
        s.ScreenSize = frame < 50 ? new Vector2(800, 600) : new Vector2(1024, 768);
        // Integer division holds x for seven frames: 0 to 6 give 100, frame 7 gives 103.25.
        // Neighbouring frames can therefore be equal, which the run-merging check relies on.
        s.MousePosition = new Vector2(100 + frame / 7 * 3.25f, 200.125f);
        if (frame % 20 < 8) s.Keys.Set(Key.W, true);
        if (frame % 30 > 12) s.Keys.Set(Key.Right, true);
        // Held on frames 41 to 43, so a reader that wants the press itself has one edge to find,
        // not three.
        if (frame is > 40 and < 44) s.Keys.Set(Key.RightBracket, true);
        if (frame % 25 < 3) s.SetMouseButton(MouseButton.Left, true);
        if (frame == 61) s.MouseWheel = -1.5f;
        // x differs on each frame from 71 to 79, so these frames cannot merge, and 1/3 has no
        // exact binary form, so the text must carry enough digits to restore the same float.
        if (frame is > 70 and < 80) s.AddTouch(new TouchPoint(3, new Vector2(frame, 1.0f / 3)));
        if (frame is > 30 and < 90)
        {
            // The ref local writes straight into the state's own entry for pad 1. The pad is
            // present on frames 31 to 89, with Start down on 40, 50, 60, 70 and 80.
            ref var p = ref s.Gamepad(1);
            p.Connected = true;
            p.SetButton(GamepadButton.Start, frame % 10 == 0);
            p.LeftStick = new Vector2(0.7071068f, -0.3f);
        }
    }

    [Fact]
    public void A_recording_round_trips_through_json_frame_for_frame()
    {
        // The seed is above long.MaxValue and needs more than the 53 bits a double holds, so it
        // survives only if it is written and read as an unsigned 64-bit integer.
        var rec = new ReplayRecorder(3, "Level3", 12345678901234567890UL, 1.0 / 60.0);
        var frames = new List<RawInputState>();
        for (int f = 0; f < 120; f++)
        {
            // Each frame gets its own state because the list keeps them for the comparison below;
            // a shared one would leave 120 references to the last frame.
            var s = new RawInputState();
            Script(f, s);
            rec.Capture(s);
            frames.Add(s);
        }
        var json = rec.File.ToJson();
        var file = ReplayFile.Parse(json, "mem.json");
        Assert.Equal(3, file.SceneIndex);
        Assert.Equal("Level3", file.SceneName);
        Assert.Equal(12345678901234567890UL, file.Seed);
        Assert.Equal(1.0 / 60.0, file.FrameDuration);
        Assert.Equal(120, file.FrameCount);
        Assert.True(file.Runs.Count < 120, "identical frames merge into runs");

        var device = new ReplayInputDevice(file);
        // One state is reused for all reads, so anything the device failed to overwrite from the
        // previous frame would show up as a difference.
        var state = new RawInputState();
        for (int f = 0; f < 120; f++)
        {
            device.Read(state);
            Assert.True(state.SameAs(frames[f]), $"frame {f} differs");
        }
        // Subscribing only after 120 reads pins the moment: the event must come with the read past
        // the end, not with the last recorded frame.
        bool ended = false;
        device.Ended += () => ended = true;
        state.Clear();
        device.Read(state);
        Assert.True(ended && device.IsFinished);
        // Right is still down on frame 119 (119 % 30 is 29), so empty keys show that the last
        // frame is not repeated, while the screen size does stay at its last recorded value.
        Assert.True(state.Keys.IsEmpty);
        Assert.Equal(new Vector2(1024, 768), state.ScreenSize);
    }

    /// <summary>
    /// The smallest useful replay: runs of 2 and 1 frames add up to the frameCount of 3. The rows
    /// below search for exact pieces of this text, so a change in its spacing or field order breaks
    /// them.
    /// </summary>
    private const string Good = """{"format":"brimo-replay","version":1,"scene":{"index":2,"name":"L2"},"seed":7,"frameDuration":0.016666666666666666,"frameCount":3,"runs":[{"frames":2,"keys":["W"]},{"frames":1,"pads":[{"index":0,"connected":true,"buttons":["FaceDown"],"left":[0,1],"right":[0,0]}]}]}""";

    /// <summary>
    /// Each row gives a fragment of Good, its replacement and a part of the expected message.
    /// 5e-324 is positive and finite, so only a comparison with the game's frame time refuses it.
    /// 216000 is one hour at 60 frames a second. A run of 2147483647 frames plus the next run's 1
    /// would overflow an int if simply added up.
    /// </summary>
    [Theory]
    [InlineData("\"version\":1", "\"version\":2", "$.version: format version 2 is not supported")]
    [InlineData("\"format\":\"brimo-replay\"", "\"format\":\"other\"", "$.format")]
    [InlineData("\"seed\":7,", "", "$.seed: missing")]
    [InlineData("\"seed\":7", "\"seed\":-7", "$.seed")]
    [InlineData("\"frameDuration\":0.016666666666666666", "\"frameDuration\":0", "$.frameDuration")]
    [InlineData("\"frameCount\":3", "\"frameCount\":4", "$.frameCount: says 4 frames but the runs hold 3")]
    [InlineData("[\"W\"]", "[\"Wiggle\"]", "$.runs[0].keys[0]: unknown key 'Wiggle'")]
    [InlineData("[\"W\"]", "[\"5\"]", "$.runs[0].keys[0]: unknown key '5'")]
    [InlineData("{\"frames\":2,", "{\"frames\":0,", "$.runs[0].frames")]
    [InlineData("{\"frames\":2,", "{\"frames\":2,\"jump\":true,", "$.runs[0].jump: unknown field")]
    [InlineData("\"index\":0", "\"index\":4", "$.runs[1].pads[0].index")]
    [InlineData("\"left\":[0,1]", "\"left\":[0,1.5]", "$.runs[1].pads[0].left")]
    [InlineData("\"left\":[0,1]", "\"left\":[0]", "$.runs[1].pads[0].left: expected [x, y]")]
    [InlineData("\"buttons\":[\"FaceDown\"]", "\"buttons\":[\"Jump\"]", "unknown gamepad button 'Jump'")]
    [InlineData("\"scene\":{\"index\":2,", "\"scene\":{\"index\":\"two\",", "$.scene.index: expected a whole number")]
    [InlineData("}]}]}", "}]}]", "not valid JSON")]
    // As strict as content: exact names, no unknown or repeated keys, well-formed text.
    [InlineData("[\"W\"]", "[\"W,Right\"]", "$.runs[0].keys[0]: unknown key 'W,Right'")]
    [InlineData("[\"W\"]", "[\"W \"]", "$.runs[0].keys[0]: unknown key 'W '")]
    [InlineData("[\"W\"]", "[\"w\"]", "$.runs[0].keys[0]: unknown key 'w'")]
    [InlineData("\"seed\":7,", "\"seed\":7,\"cheat\":true,", "$.cheat: unknown field")]
    [InlineData("\"seed\":7,", "\"seed\":7,\"seed\":8,", "$.seed: 'seed' is given twice")]
    [InlineData("\"name\":\"L2\"}", "\"name\":\"L2\",\"name\":\"L3\"}", "$.scene.name: 'name' is given twice")]
    [InlineData("\"name\":\"L2\"", "\"name\":\"L\\ud800\"", "$.scene.name: a string holds a lone UTF-16 surrogate")]
    [InlineData("{\"frames\":2,", "{\"frames\":2,\"frames\":2,", "$.runs[0].frames: 'frames' is given twice")]
    // Bounded in time: the game's own frame, at most an hour, no more frames than frameCount.
    [InlineData("\"frameDuration\":0.016666666666666666", "\"frameDuration\":5e-324", "$.frameDuration: expected the game's frame time")]
    [InlineData("\"frameDuration\":0.016666666666666666", "\"frameDuration\":0.02", "$.frameDuration")]
    [InlineData("\"frameCount\":3", "\"frameCount\":2147483647", "$.frameCount: 2147483647 frames is longer than the 216000")]
    [InlineData("{\"frames\":2,", "{\"frames\":2147483647,", "$.runs[0].frames: the runs hold more than the 3 frames")]
    public void A_bad_replay_is_refused_with_a_one_line_reason_naming_the_path(string find, string replace, string expected)
    {
        // Good must parse as it stands, so that the refusal below can only come from the edit.
        Assert.Equal(3, ReplayFile.Parse(Good).FrameCount);
        var bad = Good.Replace(find, replace);
        // Replace returns the text unchanged when the fragment is absent, so a row that no longer
        // matches Good is reported here instead of as a missing exception.
        Assert.NotEqual(Good, bad);
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Parse(bad, "runs/x.json"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("replay 'runs/x.json'", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_replay_for_another_scene_or_a_missing_file_is_refused()
    {
        var file = ReplayFile.Parse(Good, "good.json");
        file.EnsureMatches(2, "L2");
        var e = Assert.Throws<ReplayException>(() => file.EnsureMatches(3, "L3"));
        Assert.Equal("replay 'good.json' was recorded in scene 2 'L2', not in scene 3 'L3'", e.Message);
        // Assert.Throws wants the exact type, so the file system's own exception must arrive
        // wrapped as a ReplayException.
        var missing = Assert.Throws<ReplayException>(() => ReplayFile.Load(Path.Combine(Path.GetTempPath(), "no-such-replay-8c1e.json")));
        Assert.Contains("cannot be read", missing.Message);
    }

    // ---------------------------------------------------------------- determinism

    private sealed class Thruster : Component
    {
        protected internal override void OnFrame()
        {
            var input = Engine.GetSystem<InputSystem>()!;
            var rb = GetComponent<RigidBody2D>()!;
            float dt = Time.DeltaTime;
            if (input.GetKey(Key.W)) rb.AddImpulse(new Vector2(0, 29) * dt);
            if (input.GetKey(Key.Right)) rb.AddImpulse(new Vector2(23, 0) * dt);
            // All four bodies draw a random kick on the frame of the press, so playback needs the
            // recorded seed as well as the recorded input.
            if (input.GetKeyDown(Key.RightBracket)) rb.AddImpulse(Random.InsideUnitCircle() * 3);
            if (input.TouchCount > 0) rb.AddForce(new Vector2(-5, 0));
            rb.AddRelativeForce(input.GetStick(1, GamepadStick.Left));
        }
    }

    /// <summary>
    /// Builds the same scene in a new engine on each call, so two results can differ only through
    /// the arguments. The result holds 24 hex digits per body for x, y and rotation. Raw bits are
    /// compared, not rounded numbers: 1 gives 3f800000, and even 0 and -0 differ.
    /// </summary>
    private static string Run(IInputDevice device, ReplayRecorder? recorder, double frameDuration, ulong seed, int frames)
    {
        // Engine and host must share this clock, since the host is what steps the frames while the
        // engine reads the time from it.
        var clock = new SimulatedClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, LogToConsole = false, Seed = seed });
        var input = engine.AddSystem(new InputSystem(device) { Recorder = recorder });
        engine.AddSystem(new PhysicsSystem());
        var floor = engine.CreateObject("Floor");
        floor.Position = new Vector3(0, -3, 0);
        floor.AddComponent<BoxCollider2D>().size = new Vector2(100, 1);
        var bodies = new List<RigidBody2D>();
        for (int i = 0; i < 4; i++)
        {
            var o = engine.CreateObject($"B{i}");
            o.Position = new Vector3(i * 1.1f, i * 0.7f, 0);
            var rb = o.AddComponent<RigidBody2D>();
            o.AddComponent<BoxCollider2D>().size = new Vector2(0.8f, 0.6f);
            o.AddComponent<Thruster>();
            bodies.Add(rb);
        }
        var spring = bodies[0].SceneObject.AddComponent<SpringJoint2D>();
        spring.connectedBody = bodies[1];
        spring.frequency = 0.53f;
        spring.dampingRatio = 0.9f;
        new HeadlessHost(engine, clock, frameDuration).RunFrames(frames);
        var sb = new System.Text.StringBuilder();
        foreach (var rb in bodies)
        {
            var p = rb.SceneObject.Position;
            sb.Append($"{BitConverter.SingleToInt32Bits(p.X):x8}{BitConverter.SingleToInt32Bits(p.Y):x8}{BitConverter.SingleToInt32Bits(rb.SceneObject.Rotation):x8};");
        }
        return sb.ToString();
    }

    private sealed class ScriptDevice : IInputDevice
    {
        /// <summary>
        /// Counts reads, not time, so the device must be read once per frame and a new instance is
        /// needed to start again at frame 0.
        /// </summary>
        private int _frame;

        public void Read(RawInputState state) => Script(_frame++, state);
    }

    [Fact]
    public void A_replay_played_twice_gives_bit_identical_positions_and_matches_the_recorded_run()
    {
        const double dt = 1.0 / 60.0;
        // The recorder only stores the scene, seed and frame time it is told, so they must agree
        // with what Run is given on the next line.
        var recorder = new ReplayRecorder(0, "Test", 99, dt);
        string live = Run(new ScriptDevice(), recorder, dt, 99, 240);
        var path = Path.Combine(Path.GetTempPath(), $"brimo-replay-test-{Environment.ProcessId}.json");
        try
        {
            recorder.Save(path);
            var file = ReplayFile.Load(path);
            file.EnsureMatches(0, "Test");
            string first = Run(new ReplayInputDevice(file), null, file.FrameDuration, file.Seed, 240);
            // The file is loaded again and a new device made, so nothing the first playback did to
            // its objects can help the second one match.
            string second = Run(new ReplayInputDevice(ReplayFile.Load(path)), null, file.FrameDuration, file.Seed, 240);
            Assert.Equal(first, second);
            Assert.Equal(live, first);
            // Same seed and frame time but no input must end elsewhere; without this, the
            // equalities above would also hold if input had no effect.
            Assert.NotEqual(live, Run(new NullInputDevice(), null, dt, 99, 240));
        }
        finally
        {
            // File.Delete accepts a missing file, so a failed save still reports its own error.
            File.Delete(path);
        }
    }
}
