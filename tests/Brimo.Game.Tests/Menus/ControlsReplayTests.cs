/*
 * Tests that a replay is played with the bindings stored in it, or with the defaults if it was
 * made with them, while the watching player's own bindings stay loaded beside it. PlayerActions
 * holds the player's map and Actions the one in force, and the two differ only while a replay
 * device drives the input. One test plays stored replays for a player with scrambled keys and
 * compares the ending with an expectation file. The other records a run with scrambled keys and
 * replays it for a player with default ones.
 */
using System.Text.Json;
using Brimo.Game.Level;
using Brimo.Game.Menus;
using Brimo.Game.Tests.Levels;
using Brimo.Runtime.Data;
using Brimo.Runtime.Input;

namespace Brimo.Game.Tests.Menus;

/// <summary>Replays map their recorded keys with the bindings they were recorded with, never with the watching player's.</summary>
public class ControlsReplayTests
{
    /// <summary>Every key of the default bindings moved: W now pauses, S restarts, the arrows are Next and Menu.</summary>
    private const string Scrambled = """
        {"version":1,"bindings":{
          "ThrustUp":{"keys":["Up"],"pad":["FaceUp"]},"ThrustDown":{"keys":["Down"],"pad":["DPadUp"]},
          "ThrustLeft":{"keys":["A"],"pad":["Start"]},"ThrustRight":{"keys":["D"],"pad":["FaceLeft"]},
          "Pause":{"keys":["W"],"pad":["DPadDown"]},"Restart":{"keys":["S"],"pad":["FaceRight"]},
          "Next":{"keys":["Left"],"pad":[]},"Menu":{"keys":["Right"],"pad":[]}}}
        """;

    /// <summary>
    /// Makes a fresh data folder, which the caller must delete. With null no controls file is
    /// written, so a rig opened on it has the default bindings.
    /// </summary>
    private static string DataDir(string? controls)
    {
        var dir = Directory.CreateTempSubdirectory("brimo-controls-").FullName;
        if (controls != null) File.WriteAllText(Path.Combine(dir, ControlsFile.FileName), controls);
        return dir;
    }

    [Theory]
    [InlineData("Level01-win")]
    [InlineData("Level03-spike")]
    public void A_stored_replay_ends_as_it_always_did_for_a_player_who_moved_every_key(string name)
    {
        var replays = Path.Combine(ContentLibrary.FindContentRoot()!, "replays");
        var replay = ReplayFile.Load(Path.Combine(replays, name + ".json"));
        using var expect = JsonDocument.Parse(File.ReadAllText(Path.Combine(replays, name + ".expect.json")));
        var dir = DataDir(Scrambled);
        try
        {
            var device = new ReplayInputDevice(replay);
            // The replay supplies the scene, the seed and the input, and only the folder belongs
            // to the player. With another seed the run could end differently.
            using var rig = new ControlsRig(replay.SceneName, dir, device, replay.Seed);
            Assert.False(rig.InputSystem.PlayerActions.IsDefault); // the player's own bindings are loaded …
            Assert.True(rig.InputSystem.Actions.IsDefault); // … and the replay plays with the defaults it was made with
            while (device.FramesPlayed < replay.FrameCount) rig.Frames(1);
            // The level runs on for 120 frames after the last recorded one before its ending is
            // read.
            rig.Frames(120);
            var end = LevelFlight.EndingOf(rig.Engine)!;
            var e = expect.RootElement;
            Assert.Equal((e.GetProperty("outcome").GetString(), e.GetProperty("stars").GetInt32(), e.GetProperty("score").GetInt32()), (end.Outcome, end.Stars, end.Score));
            // Live input again: the player's bindings are back.
            rig.InputSystem.Device = rig.Input;
            Assert.Same(rig.InputSystem.PlayerActions, rig.InputSystem.Actions);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_run_recorded_with_custom_bindings_keeps_them_and_replays_the_same_for_anyone()
    {
        var recordDir = DataDir(Scrambled);
        var watchDir = DataDir(null);
        try
        {
            ReplayFile recorded;
            System.Numerics.Vector3 flownV, flownH;
            System.Numerics.Vector3 start;
            // The recording rig is disposed before the watching one is built, so the results are
            // kept in variables declared outside it.
            using (var rig = new ControlsRig("Level01", recordDir, record: true))
            {
                start = Pair(rig).Item1;
                rig.Input.Hold(Key.Up); // the scrambled Orange up
                rig.Input.Hold(Key.A); // the scrambled Blue left
                // The two parts make 90 frames: 50 flying up and left, then 40 flying up and
                // right.
                rig.Frames(50);
                rig.Input.Release(Key.A);
                rig.Input.Hold(Key.D);
                rig.Frames(40);
                (flownV, flownH) = Pair(rig);
                recorded = rig.InputSystem.Recorder!.File;
            }
            // Guards the comparison below. If the keys moved nothing, both runs would leave the
            // pair at the start and agree without proving anything.
            Assert.True(flownV.Y > start.Y + 0.5f, $"the scrambled keys did not fly the pair: {start} to {flownV}");
            var text = recorded.ToJson();
            // Going through the JSON text shows that the bindings survive being written and read,
            // not just being kept in memory.
            var replay = ReplayFile.Parse(text);
            Assert.Equal(ControlsFile.ToJson(ScrambledMap()), ControlsFile.ToJson(MapWith(replay.Bindings!)));
            var device = new ReplayInputDevice(replay);
            using var watch = new ControlsRig("Level01", watchDir, device);
            Assert.True(watch.InputSystem.PlayerActions.IsDefault);
            while (device.FramesPlayed < replay.FrameCount) watch.Frames(1);
            // Positions are compared exactly, with no tolerance, so the replay must repeat every
            // step of the recorded run.
            Assert.Equal((flownV, flownH), Pair(watch));
        }
        finally
        {
            Directory.Delete(recordDir, true);
            Directory.Delete(watchDir, true);
        }
    }

    /// <summary>
    /// Gives the vertical pair's position first, then the horizontal one's. Single throws unless
    /// the scene has exactly one controller of each type.
    /// </summary>
    private static (System.Numerics.Vector3, System.Numerics.Vector3) Pair(ControlsRig rig)
    {
        var c = rig.Engine.Scenes.Active.FindAll<PlayerController>().ToList();
        return (c.Single(p => p.controlType == ControlType.vertical).SceneObject.Position, c.Single(p => p.controlType == ControlType.horizontal).SceneObject.Position);
    }

    private static ActionMap ScrambledMap()
    {
        // Parse returns null on success and the reason otherwise, so this also checks that the
        // scrambled text is a valid file.
        Assert.Null(ControlsFile.Parse(Scrambled, out var bound));
        return MapWith(bound!);
    }

    private static ActionMap MapWith(IReadOnlyList<BoundAction> bound)
    {
        // Starts from the defaults and lays the given actions over them. Apply likewise returns
        // null when it accepts them.
        var map = ControlsDefaults.CreateMap();
        Assert.Null(map.Apply(bound));
        return map;
    }
}
