using Brimo.Game.Menus;
using Brimo.Runtime.Input;
using Brimo.Runtime.Storage;
using Brimo.Runtime.UI;

namespace Brimo.Game.Tests.Menus;

/// <summary>The controls panel driven as a player drives it: keys alone, a gamepad, the file it keeps.</summary>
public class ControlsPanelTests
{
    private static string Names(ActionMap map, ControlAction a, InputDeviceKind d) => ControlsPanel.Names(map, (int)a, d);

    private static ActionMap Stored(ControlsRig rig)
    {
        var map = ControlsDefaults.CreateMap();
        Assert.True(ControlsFile.Load(new DataFolder(rig.Dir, rig.Engine.Log), rig.Engine.Log, map));
        return map;
    }

    [Theory]
    // Orange up's key rebound to R, which Restart has: swapping gives Restart the old W.
    [InlineData("Enter R", "Enter", "ThrustUp=R Restart=W")]
    [InlineData("Enter R", "Escape", "ThrustUp=W Restart=R")]
    [InlineData("Enter R", "Right Enter", "ThrustUp=W Restart=R")] // Cancel sits right of Swap
    // The pad column: Orange up's pad input rebound to Y (FaceUp), Restart's button.
    [InlineData("Right Enter pad:FaceUp", "Enter", "ThrustUp=Y Restart=D-pad ↑")]
    [InlineData("Right Enter pad:FaceUp", "pad:FaceRight", "ThrustUp=D-pad ↑ / Left stick ↑ Restart=Y")]
    public void Binding_an_input_another_action_has_warns_and_offers_to_swap_or_cancel(string rebind, string answer, string expected)
    {
        using var rig = new ControlsRig();
        Do(rig, rebind);
        Assert.True(rig.Panel.ConflictShown);
        Assert.Contains("already used by Restart", rig.Panel.StatusText);
        var map = rig.InputSystem.PlayerActions;
        Assert.True(map.IsDefault); // nothing changes before the answer
        Do(rig, answer);
        Assert.False(rig.Panel.ConflictShown);
        var device = rebind.Contains("pad:") ? InputDeviceKind.Gamepad : InputDeviceKind.Keyboard;
        var got = $"ThrustUp={Names(map, ControlAction.ThrustUp, device)} Restart={Names(map, ControlAction.Restart, device)}";
        Assert.Equal(expected, got);
        Assert.Equal(rig.Panel.RowText((int)ControlAction.Restart), (Names(map, ControlAction.Restart, InputDeviceKind.Keyboard), Names(map, ControlAction.Restart, InputDeviceKind.Gamepad)));
        // A swap is written at once; a cancel writes nothing.
        bool swapped = !map.IsDefault;
        Assert.Equal(swapped, File.Exists(Path.Combine(rig.Dir, ControlsFile.FileName)));
        if (swapped) Assert.Equal(ControlsFile.ToJson(map), ControlsFile.ToJson(Stored(rig)));
        Assert.True(rig.Panel.SceneObject.ActiveSelf); // the panel stays open
    }

    [Theory]
    [InlineData("Enter Escape", "W")] // Escape cancels the wait and leaves the panel open
    [InlineData("Enter K", "K")]
    [InlineData("Enter Grave", "W")] // the console's key is the game's own
    [InlineData("Enter W", "W")] // its own key again: no warning
    [InlineData("Enter wait", "W")] // nothing pressed: the wait gives up
    [InlineData("Enter click", "W")]
    public void A_rebind_takes_the_next_key_and_gives_up_on_escape_a_click_or_a_long_wait(string steps, string expected)
    {
        using var rig = new ControlsRig();
        Do(rig, steps);
        Assert.False(rig.Panel.Waiting);
        Assert.False(rig.Panel.ConflictShown);
        Assert.True(rig.Panel.SceneObject.ActiveSelf);
        Assert.Equal(expected, Names(rig.InputSystem.PlayerActions, ControlAction.ThrustUp, InputDeviceKind.Keyboard));
        Assert.Equal(expected, rig.Panel.RowText((int)ControlAction.ThrustUp).Keyboard);
        // The frames after a rebind are the focus ring's again.
        Assert.False(rig.Engine.GetSystem<UISystem>()!.CapturingInput);
    }

    [Theory]
    [InlineData("pad:LeftShoulder", "D-pad ↑ / Left stick ↑")] // the pad's own way out: nothing changes
    [InlineData("pad:FaceDown", "A")]
    public void A_pad_rebind_says_which_button_cancels_it_and_that_button_does(string press, string expected)
    {
        using var rig = new ControlsRig();
        Do(rig, "Right Enter");
        Assert.True(rig.Panel.Waiting);
        Assert.Contains("(LB cancels)", rig.Panel.StatusText);
        Do(rig, press);
        Assert.False(rig.Panel.Waiting);
        Assert.False(rig.Panel.ConflictShown);
        Assert.Equal(expected, Names(rig.InputSystem.PlayerActions, ControlAction.ThrustUp, InputDeviceKind.Gamepad));
        Assert.False(rig.Engine.GetSystem<UISystem>()!.CapturingInput);
    }

    [Fact]
    public void Reset_puts_every_action_back_and_back_closes_the_panel()
    {
        using var rig = new ControlsRig();
        Do(rig, "Enter K Down Down Right Enter pad:FaceUp Enter"); // Orange up = K, Blue left's pad = Y (swapped with Restart)
        var map = rig.InputSystem.PlayerActions;
        Assert.Equal(("K", "Y"), (Names(map, ControlAction.ThrustUp, InputDeviceKind.Keyboard), Names(map, ControlAction.ThrustLeft, InputDeviceKind.Gamepad)));
        rig.Panel.ResetToDefaults();
        rig.Frames(1);
        Assert.True(map.IsDefault);
        Assert.True(Stored(rig).IsDefault);
        Assert.Equal("W", rig.Panel.RowText(0).Keyboard);
        bool closed = false;
        rig.Panel.Closed += () => closed = true;
        Do(rig, "Escape");
        Assert.True(closed);
        Assert.False(rig.Panel.SceneObject.ActiveSelf);
    }

    /// <summary>Steps: key names, "pad:Button" (the first pad), "wait" (past the rebind's patience), "click" (the left mouse button).</summary>
    internal static void Do(ControlsRig rig, string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith("pad:", StringComparison.Ordinal)) rig.Press(Enum.Parse<GamepadButton>(step[4..]));
            else if (step == "wait") rig.Frames((int)(ControlsPanel.WaitSeconds * 60) + 10);
            else if (step == "click")
            {
                rig.Input.Next.SetMouseButton(MouseButton.Left, true);
                rig.Frames(1);
                rig.Input.Next.SetMouseButton(MouseButton.Left, false);
                rig.Frames(2);
            }
            else rig.Tap(Enum.Parse<Key>(step));
        }
    }
}
