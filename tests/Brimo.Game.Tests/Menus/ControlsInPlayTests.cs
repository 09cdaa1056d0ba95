/*
 * Tests key and gamepad bindings through a running level, and how the stored controls file is
 * read. Each test builds a ControlsRig, on a scene, a data folder or both, sends it input and then
 * checks the player controllers, the pause state, the prompt texts or the action map. Tests that
 * store a file make their own temporary folder and delete it in a finally block. The rig is
 * declared inside the try, so it is disposed before its folder goes.
 */
using Brimo.Game.Level;
using Brimo.Game.Menus;
using Brimo.Game.Scoring;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Input;
using Brimo.Runtime.UI;

namespace Brimo.Game.Tests.Menus;

/// <summary>The bindings at work in a level: thrust, pause, the HUD's shortcuts and prompts, gamepads coming and going, the stored file.</summary>
public class ControlsInPlayTests
{
    /// <summary>
    /// The part before the first slash names a root object of the active scene and the rest is
    /// looked up below it. A path without a slash throws, because IndexOf then gives -1.
    /// </summary>
    private static Brimo.Runtime.Scenes.SceneObject Find(ControlsRig rig, string path)
    {
        int slash = path.IndexOf('/');
        return rig.Engine.Scenes.Active.FindRoot(path[..slash])!.Find(path[(slash + 1)..])!;
    }

    private static string Text(ControlsRig rig, string path) => Find(rig, path).GetComponent<UIText>()!.Text;

    private const string Hint = "Hints/Controls";
    private const string Resume = "HUD/PausePanel/Card/Resume/Label";
    private const string Restart = "HUD/PausePanel/Card/Restart/Label";

    [Fact]
    public void Bindings_made_in_the_panel_are_kept_across_a_restart_and_drive_the_level()
    {
        var dir = Directory.CreateTempSubdirectory("brimo-controls-").FullName;
        try
        {
            // Disposed before the second rig opens the same folder, so the level can know the new
            // keys only from the stored file.
            using (var panel = new ControlsRig(dataDir: dir))
            {
                // Orange up onto I; pause onto Q; restart onto Space.
                ControlsPanelTests.Do(panel, "Enter I Down Down Down Down Enter Q Down Enter Space");
                Assert.False(panel.InputSystem.PlayerActions.IsDefault);
            }
            using var rig = new ControlsRig("Level01", dataDir: dir);
            Assert.Equal("I / S: orange up and down     ← / →: blue left and right     Q: pause", Text(rig, Hint));
            // The vertical pair is the one moved by orange up and down. Its thrustUp flag shows
            // whether a held key reaches the action.
            var pair = rig.Engine.Scenes.Active.FindAll<PlayerController>().Single(c => c.controlType == ControlType.vertical);
            rig.Input.Hold(Key.W); // no longer bound
            rig.Frames(3);
            Assert.False(pair.thrustUp);
            rig.Input.Release(Key.W);
            rig.Input.Hold(Key.I);
            rig.Frames(3);
            Assert.True(pair.thrustUp);
            rig.Input.Release(Key.I);
            rig.Tap(Key.P); // P pauses no more
            Assert.False(InterfaceManager.sInstance!.IsPaused);
            rig.Tap(Key.Q);
            Assert.True(InterfaceManager.sInstance!.IsPaused);
            Assert.Equal("Restart (Space)", Text(rig, Restart));
            rig.Tap(Key.R); // R restarts no more
            // The count is still 1, from the level's first load, so the old key did not restart
            // it.
            Assert.Equal(1, Loads(rig));
            rig.Tap(Key.Space);
            rig.Frames(2);
            // The restart loads the scene a second time, two frames allowed for it.
            Assert.Equal(2, Loads(rig));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Counts scene loads from the log: info messages that begin with "scene " and end with "
    /// loaded". A change to that wording would break the restart checks.
    /// </summary>
    private static int Loads(ControlsRig rig) =>
        rig.Engine.Log.Messages(LogLevel.Info).Count(m => m.StartsWith("scene ", StringComparison.Ordinal) && m.EndsWith(" loaded", StringComparison.Ordinal));

    [Fact]
    public void Prompts_name_the_keys_or_the_pad_buttons_of_the_device_used_last()
    {
        using var rig = new ControlsRig("Level01");
        Assert.Equal("W / S: orange up and down     ← / →: blue left and right     P: pause", Text(rig, Hint));
        // Any press on the pad changes the prompts. The level need not be paused or restarted for
        // the text to follow.
        rig.Press(GamepadButton.FaceDown);
        Assert.Equal("D-pad ↑ / D-pad ↓: orange up and down     X / B: blue left and right     Start: pause", Text(rig, Hint));
        rig.Press(GamepadButton.Start);
        Assert.True(InterfaceManager.sInstance!.IsPaused);
        Assert.Equal(("Resume (B)", "Restart (Y)"), (Text(rig, Resume), Text(rig, Restart)));
        // The game stays paused while the labels change, so they are renewed in an open panel too.
        rig.Tap(Key.Down); // a key: the keyboard's names again
        Assert.Equal(("Resume (Esc)", "Restart (R)"), (Text(rig, Resume), Text(rig, Restart)));
    }

    [Theory]
    [InlineData("pad", true)] // the pad in use goes away: the level pauses
    [InlineData("keys", false)] // the player went back to the keys: the pad was not in use
    [InlineData("other", false)] // a second pad, never used, goes away
    public void A_gamepad_unplugged_in_the_middle_of_a_level_pauses_it_when_it_was_in_use(string lastUsed, bool pauses)
    {
        using var rig = new ControlsRig("Level01");
        rig.Input.PlugIn(0, "Test Pad A");
        // Both pads arrive before the same frame, and the notice shows the later one.
        rig.Input.PlugIn(1);
        rig.Frames(1);
        Assert.Equal("Gamepad 2 connected: Gamepad 2", ControlsWatch.sInstance!.Notice); // a pad that gives no name
        // This press makes the first pad the one in use. In the "other" case it stays so while the
        // second, untouched pad is unplugged.
        rig.Press(GamepadButton.DPadUp);
        Assert.Equal("Using gamepad 1: Test Pad A", ControlsWatch.sInstance.Notice);
        if (lastUsed == "keys") rig.Tap(Key.W);
        // Slots count from 0 and notices from 1, so slot 1 is announced as gamepad 2.
        int gone = lastUsed == "other" ? 1 : 0;
        rig.Input.Unplug(gone);
        rig.Frames(1);
        Assert.Equal(pauses, InterfaceManager.sInstance!.IsPaused);
        Assert.Equal(pauses, Find(rig, "HUD/PausePanel").ActiveSelf);
        Assert.Equal($"Gamepad {gone + 1} disconnected{(pauses ? ": game paused" : "")}", ControlsWatch.sInstance.Notice);
        // The notice goes after a few seconds; plugging the pad back in says so.
        rig.Frames((int)(ControlsWatch.NoticeSeconds * 60) + 2);
        Assert.Equal("", ControlsWatch.sInstance.Notice);
        // The same slot comes back under another name, so the notice must use the new name and not
        // a remembered one.
        rig.Input.PlugIn(gone, "Test Pad B");
        rig.Frames(1);
        Assert.Equal($"Gamepad {gone + 1} connected: Test Pad B", ControlsWatch.sInstance.Notice);
    }

    /// <summary>
    /// Each text has to be refused as a whole. Besides the cases explained beside them, there is
    /// text that is not JSON, another version number, an extra top-level property, a property given
    /// twice, and half of a surrogate pair, which is no valid character.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"version":1,"bindings":{"ThrustUp":{"keys":["Wobble"],"pad":[]}}}""")] // no such key
    [InlineData("""{"version":1,"bindings":{"Pause":{"keys":["W"],"pad":[]}}}""")] // W would be Orange up's and pause's
    [InlineData("""{"version":1,"bindings":{"Pause":{"keys":["Escape"],"pad":[]}}}""")] // kept for going back
    [InlineData("""{"version":2,"bindings":{}}""")]
    [InlineData("""{"version":1,"bindings":{},"extra":true}""")]
    [InlineData("""{"version":1,"bindings":{"Pause":{"keys":["P"],"pad":["Start"],"pad":["Select"]}}}""")]
    [InlineData("""{"version":1,"bindings":{"Pause":{"keys":["\ud800"],"pad":[]}}}""")]
    public void A_bad_controls_file_is_kept_aside_and_the_defaults_are_used(string text)
    {
        var dir = Directory.CreateTempSubdirectory("brimo-controls-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, ControlsFile.FileName), text);
            // The file is read while the rig is built, so everything below can be checked without
            // running a frame.
            using var rig = new ControlsRig(dataDir: dir);
            Assert.True(rig.InputSystem.PlayerActions.IsDefault);
            // The file is moved, not copied: its old name is free again and the player's text
            // survives unchanged under the new one.
            Assert.False(File.Exists(Path.Combine(dir, ControlsFile.FileName)));
            var aside = Assert.Single(Directory.GetFiles(dir, ControlsFile.FileName + ".bad-*"));
            Assert.Equal(text, File.ReadAllText(aside));
            var warning = Assert.Single(rig.Engine.Log.Messages(LogLevel.Warning), m => m.Contains(ControlsFile.FileName));
            // The warning must stay on one log line, whatever the refused text held.
            Assert.DoesNotContain('\n', warning);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_file_naming_some_actions_changes_those_and_leaves_the_rest_and_unknown_actions_alone()
    {
        var dir = Directory.CreateTempSubdirectory("brimo-controls-").FullName;
        try
        {
            // An empty pad list is a choice of its own: Next loses its pad button and shows a
            // dash. Index 0 is not named in the file and keeps W.
            File.WriteAllText(Path.Combine(dir, ControlsFile.FileName), """{"version":1,"bindings":{"Next":{"keys":["Enter"],"pad":[]},"Dance":{"keys":["D"],"pad":[]}}}""");
            using var rig = new ControlsRig(dataDir: dir);
            var map = rig.InputSystem.PlayerActions;
            Assert.Equal(("Enter", "—", "W"), (ControlsPanel.Names(map, (int)ControlAction.Next, InputDeviceKind.Keyboard),
                ControlsPanel.Names(map, (int)ControlAction.Next, InputDeviceKind.Gamepad), ControlsPanel.Names(map, 0, InputDeviceKind.Keyboard)));
            // An unknown action is skipped without refusing the file, unlike an unknown key name.
            Assert.Empty(Directory.GetFiles(dir, "*.bad-*"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
