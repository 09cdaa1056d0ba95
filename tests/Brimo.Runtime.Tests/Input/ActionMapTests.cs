/*
 * Checks how an ActionMap changes and how an InputSystem uses one. Some tests bind, apply or read
 * bindings directly and compare the three-action map of Map as text through Show. Others run an
 * engine on a simulated clock: the test changes a ScriptedInputDevice, steps the host, then asks
 * the input system, since a change is seen only once a step has read it. The replay tests record
 * with one set of bindings, play back after the player's have changed, and check that bad bindings
 * in a replay are refused.
 */
using System.Numerics;
using System.Text.Json;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Timing;

namespace Brimo.Runtime.Tests.Input;

public class ActionMapTests
{
    private static ActionMap Map() => new(
    [
        new("Jump", [Key.Space], [PadInput.FaceDown, PadInput.LeftStickUp]),
        new("Fire", [Key.F, Key.Enter], [PadInput.FaceRight]),
        new("Duck", [Key.S], []),
    ], [Key.Escape]);

    /// <summary>
    /// Lists the keyboard inputs before the pad's, each in the map's own order, so an expected
    /// string pins the slot an input ends up in as well as its action.
    /// </summary>
    private static string Show(ActionMap m) => string.Join(" ", Enumerable.Range(0, m.Count).Select(i =>
        $"{m.NameOf(i)}={string.Join(",", m.BindingsOf(i, InputDeviceKind.Keyboard).Concat(m.BindingsOf(i, InputDeviceKind.Gamepad)))}"));

    /// <summary>
    /// In a swap the bound action gives away its first input of that device and loses its others.
    /// Jump taking FaceRight hands FaceDown to Fire, and LeftStickUp is left with no action. What
    /// is given goes into the slot of the input that was taken: Duck taking F turns Fire's F,Enter
    /// into S,Enter.
    /// </summary>
    [Theory]
    [InlineData("Duck", "D", false, true, "Jump=Space,FaceDown,LeftStickUp Fire=F,Enter,FaceRight Duck=D")]
    [InlineData("Duck", "F", false, false, "Jump=Space,FaceDown,LeftStickUp Fire=F,Enter,FaceRight Duck=S")] // Fire has F: refused
    [InlineData("Duck", "F", true, true, "Jump=Space,FaceDown,LeftStickUp Fire=S,Enter,FaceRight Duck=F")] // swapped in place
    [InlineData("Fire", "Space", true, true, "Jump=F,FaceDown,LeftStickUp Fire=Space,FaceRight Duck=S")] // Fire's second key goes
    [InlineData("Duck", "pad:FaceRight", true, true, "Jump=Space,FaceDown,LeftStickUp Fire=F,Enter Duck=S,FaceRight")] // Duck had no pad input to give
    [InlineData("Jump", "pad:FaceRight", true, true, "Jump=Space,FaceRight Fire=F,Enter,FaceDown Duck=S")]
    [InlineData("Jump", "Escape", true, false, "Jump=Space,FaceDown,LeftStickUp Fire=F,Enter,FaceRight Duck=S")] // reserved
    [InlineData("Jump", "Space", false, true, "Jump=Space,FaceDown,LeftStickUp Fire=F,Enter,FaceRight Duck=S")] // its own input again
    public void Binding_an_input_makes_it_the_only_one_of_its_device_and_a_swap_trades_with_the_action_that_had_it(string action, string input, bool swap, bool bound, string after)
    {
        var m = Map();
        var b = input.StartsWith("pad:", StringComparison.Ordinal) ? InputBinding.Of(Enum.Parse<PadInput>(input[4..])) : InputBinding.Of(Enum.Parse<Key>(input));
        int version = m.Version;
        Assert.Equal(bound, m.Bind(m.IndexOf(action), b, swap));
        Assert.Equal(after, Show(m));
        // Version moves when Bind accepts and stays when it refuses. In the last row Jump is bound
        // to the key it already has: that counts as accepted, so Version moves though the text is
        // the same.
        Assert.Equal(bound, m.Version != version);
        // No input ever ends up with two actions.
        var all = Enumerable.Range(0, m.Count).SelectMany(i => m.BindingsOf(i, InputDeviceKind.Keyboard).Concat(m.BindingsOf(i, InputDeviceKind.Gamepad))).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        m.ResetToDefaults();
        Assert.True(m.IsDefault);
    }

    [Fact]
    public void An_action_is_held_pressed_and_released_by_any_of_its_keys_buttons_and_stick_directions_on_any_pad()
    {
        var clock = new SimulatedClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, LogToConsole = false });
        var dev = new ScriptedInputDevice();
        var input = engine.AddSystem(new InputSystem(dev) { PlayerActions = Map() });
        var host = new HeadlessHost(engine, clock);
        int jump = input.Actions.IndexOf("Jump");
        // One letter each for held, pressed and released, taken after a step. Pressed and released
        // belong to the action as a whole: they show when its first input goes down and when its
        // last one is let go, not for each input.
        string Step()
        {
            host.Step();
            var a = input.Actions;
            return (a.Held(jump, input.Current) ? "H" : "-") + (a.Pressed(jump, input.Current) ? "P" : "-") + (a.Released(jump, input.Current) ? "R" : "-");
        }
        Assert.Equal("---", Step());
        dev.Hold(Key.Space);
        Assert.Equal("HP-", Step());
        dev.Pad(2).LeftStick = new Vector2(0.1f, 0.9f); // a second input while the first is held: no new press
        Assert.Equal("H--", Step());
        // The stick still holds the action, so letting go of Space is no release.
        dev.Release(Key.Space);
        Assert.Equal("H--", Step());
        dev.Pad(2).LeftStick = new Vector2(0, 0.4f); // under the threshold
        Assert.Equal("--R", Step());
        dev.Pad(2).SetButton(GamepadButton.FaceDown, true);
        Assert.Equal("HP-", Step());
        dev.Unplug(2); // a pad that goes away lets go of what it held
        Assert.Equal("--R", Step());
        Assert.Equal("---", Step());
    }

    [Fact]
    public void The_last_device_and_the_pad_in_use_follow_what_the_player_touched()
    {
        var clock = new SimulatedClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, LogToConsole = false });
        var dev = new ScriptedInputDevice();
        var input = engine.AddSystem(new InputSystem(dev));
        var host = new HeadlessHost(engine, clock);
        dev.PlugIn(0, "Pad Zero");
        dev.PlugIn(1);
        host.Step();
        Assert.Equal((InputDeviceKind.Keyboard, -1), (input.LastDevice, input.ActivePad)); // plugged in is not used
        // A pad without a name of its own is called by its index plus one, and this holds even for
        // pad 3, which was not plugged in.
        Assert.Equal(("Pad Zero", "Gamepad 2", "Gamepad 4"), (input.GamepadName(0), input.GamepadName(1), input.GamepadName(3)));
        dev.Pad(1).RightStick = new Vector2(-0.8f, 0);
        host.Step();
        Assert.Equal((InputDeviceKind.Gamepad, 1), (input.LastDevice, input.ActivePad));
        dev.Hold(Key.W); // a key while the stick is still pushed: the keyboard was used last
        host.Step();
        Assert.Equal((InputDeviceKind.Keyboard, 1), (input.LastDevice, input.ActivePad)); // the pad last used is remembered
        dev.Pad(1).SetButton(GamepadButton.FaceUp, true);
        host.Step();
        dev.Hold(Key.A); // held buttons are no new use: the new key counts
        host.Step();
        Assert.Equal(InputDeviceKind.Keyboard, input.LastDevice);
        dev.Pad(0).SetButton(GamepadButton.Start, true);
        host.Step();
        Assert.Equal((InputDeviceKind.Gamepad, 0), (input.LastDevice, input.ActivePad));
    }

    /// <summary>
    /// Some rows hold forms that a looser parse would take: "3" is number text, which Enum.Parse
    /// accepts, and "space" differs only in case. The doubled names reach Read because JsonDocument
    /// keeps repeated properties.
    /// </summary>
    [Theory]
    [InlineData("""{"Jump":{"keys":["Space"],"pad":["FaceDown"]}}""", null)]
    [InlineData("""[]""", "expected an object")]
    [InlineData("""{"Jump":{"keys":["Space"]}}""", "both keys and pad")]
    [InlineData("""{"Jump":{"keys":["Space"],"pad":[],"pad":[]}}""", "given twice")]
    [InlineData("""{"Jump":{"keys":[],"pad":[]},"Jump":{"keys":[],"pad":[]}}""", "given twice")]
    [InlineData("""{"Jump":{"keys":["space"],"pad":[]}}""", "not the name of a Key")]
    [InlineData("""{"Jump":{"keys":["None"],"pad":[]}}""", "not the name of a Key")]
    [InlineData("""{"Jump":{"keys":["3"],"pad":[]}}""", "not the name of a Key")]
    [InlineData("""{"Jump":{"keys":[],"pad":["Trigger"]}}""", "not the name of a PadInput")]
    [InlineData("""{"Jump":{"keys":["A","B","C","D","E"],"pad":[]}}""", "at most 4")]
    [InlineData("""{"Jump":{"keys":[1],"pad":[]}}""", "not the name")]
    public void Stored_bindings_are_read_strictly(string json, string? problem)
    {
        using var doc = JsonDocument.Parse(json);
        if (problem == null)
        {
            var bound = ActionMap.Read(doc.RootElement, "$");
            Assert.Equal("Jump", Assert.Single(bound).Name);
            return;
        }
        var e = Assert.Throws<FormatException>(() => ActionMap.Read(doc.RootElement, "$"));
        Assert.Contains(problem, e.Message);
        Assert.StartsWith("$", e.Message);
    }

    [Theory]
    [InlineData("Duck:F", "'F' … both")] // F stays Fire's: one input, two actions
    [InlineData("Duck:Escape", "which no action may have")]
    [InlineData("Fire:S", "both")]
    public void Bindings_that_would_give_one_input_two_actions_or_a_reserved_key_are_refused_whole(string change, string problem)
    {
        var m = Map();
        var (name, key) = (change.Split(':')[0], Enum.Parse<Key>(change.Split(':')[1]));
        // Apply takes all or nothing and returns the reason, or null when it accepts. Jump's
        // change to J comes first and is fine by itself, so the IsDefault check below would fail
        // if it were kept when the second change is refused.
        var why = m.Apply([new BoundAction("Jump", [Key.J], []), new BoundAction(name, [key], [])]);
        Assert.NotNull(why);
        // Only the words after " … " are looked for: the first row checks "both", and a row
        // without that mark is used whole.
        Assert.Contains(problem.Split(" … ")[^1], why);
        Assert.True(m.IsDefault); // not even Jump's change was taken
        // An action the map does not have is skipped, and the F it asks for stays with Fire. Jump
        // is given no pad inputs and so loses FaceDown and LeftStickUp, while actions not named
        // keep theirs.
        Assert.Null(m.Apply([new BoundAction("Jump", [Key.J], []), new BoundAction("Nobody", [Key.F], [])]));
        Assert.Equal("Jump=J Fire=F,Enter,FaceRight Duck=S", Show(m));
    }

    [Fact]
    public void A_replay_keeps_the_bindings_it_was_recorded_with_and_plays_with_them_whatever_the_players_are()
    {
        var clock = new SimulatedClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, LogToConsole = false });
        var dev = new ScriptedInputDevice();
        var player = Map();
        var input = engine.AddSystem(new InputSystem(dev) { PlayerActions = player });
        var host = new HeadlessHost(engine, clock);
        input.Recorder = new ReplayRecorder(0, "S", 1, ReplayFile.GameFrame);
        Assert.Null(input.Recorder.File.Bindings); // the defaults are not written
        Assert.DoesNotContain("bindings", input.Recorder.File.ToJson());
        player.Bind(player.IndexOf("Jump"), InputBinding.Of(Key.J));
        // Set after J is bound, so this recorder's file carries the bindings, unlike the first
        // one's.
        input.Recorder = new ReplayRecorder(0, "S", 1, ReplayFile.GameFrame);
        dev.Hold(Key.J);
        host.Step();
        var file = ReplayFile.Parse(input.Recorder.File.ToJson());
        Assert.Equal([Key.J], file.Bindings!.Single(b => b.Name == "Jump").Keys);

        // The player changes their mind; the replay still jumps on J, and only on J.
        player.ResetToDefaults();
        input.Recorder = null;
        // A replay with bindings makes input.Actions a separate map, so the player's own stays at
        // its defaults. Putting the old device back brings back the very same player map object.
        input.Device = new ReplayInputDevice(file);
        host.Step();
        Assert.True(input.Actions.Held(input.Actions.IndexOf("Jump"), input.Current));
        Assert.NotSame(player, input.Actions);
        Assert.True(player.IsDefault);
        input.Device = dev;
        Assert.Same(player, input.Actions);
    }

    [Theory]
    [InlineData("""{"Jump":{"keys":["Q"]}}""", "both keys and pad")]
    [InlineData("""{"Jump":{"keys":["Q"],"pad":["Nope"]}}""", "PadInput")]
    [InlineData("""[1]""", "expected an object")]
    public void A_replay_with_bad_bindings_is_refused_with_the_path(string bindings, string problem)
    {
        // Only the bindings vary, and the check for $.bindings makes sure that they are what was
        // refused and not some other field.
        var json = """{"format":"brimo-replay","version":1,"scene":{"index":0,"name":"S"},"seed":1,"frameDuration":0.016666668,"frameCount":1,"bindings":""" + bindings + ""","runs":[{"frames":1}]}""";
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Parse(json));
        Assert.Contains("$.bindings", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
