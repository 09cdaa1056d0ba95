/*
 * Drives the on-screen message console through its static Create and Print and checks the panel
 * text, the engine's log and the visibility. The live console is shared through a static, so each
 * test brings its own MenuRig: xUnit builds the class anew for each case, and Dispose takes the
 * rig down afterwards. Key tests change the scripted input and then step a frame, since the
 * console reacts only when a frame runs.
 */
using Brimo.Game.Menus;
using Brimo.Game.Tests.Elements;
using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Tests.Menus;

public sealed class MobileDebugConsoleTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// With a limit of 0 each message finds too much text and replaces it, so "\nc" alone remains;
    /// with 5, the two messages never reach the limit.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "a", "b", "c" }, "\nc")]
    [InlineData(2, new[] { "a", "b", "c", "d" }, "\nc\nd")]   // "\na\nb" lays out to 3 lines: cleared before c
    [InlineData(5, new[] { "a", "b" }, "\na\nb")]
    public void The_panel_is_cleared_before_a_message_once_it_holds_more_than_max_lines(int maxLines, string[] messages, string shown)
    {
        var console = MobileDebugConsole.Create(_rig.Engine, visible: false);
        console.maxLines = maxLines;
        foreach (var m in messages) MobileDebugConsole.Print(m);
        Assert.Equal(shown, console.debugText!.Text);
        // The log keeps messages the panel has dropped. Filtering leaves out the engine's own
        // lines, while order and count are still compared.
        Assert.Equal(messages, _rig.Infos.Where(messages.Contains));
    }

    [Fact]
    public void A_message_without_a_live_console_is_neither_shown_nor_logged()
    {
        MobileDebugConsole.Print("Overriding local save data...");
        var console = MobileDebugConsole.Create(_rig.Engine, visible: false);
        _rig.Engine.DestroyNow(console.SceneObject);
        MobileDebugConsole.Print("Cloud Data is empty.");
        Assert.Empty(_rig.Infos);
    }

    [Fact]
    public void The_first_console_outlives_scene_loads_and_a_later_scenes_copy_removes_itself()
    {
        var first = MobileDebugConsole.Create(_rig.Engine, visible: false);
        MobileDebugConsole.Print("Local data is Newer than Cloud Data");
        var scene = new CodeScene("with a console", (e, s) =>
        {
            var o = Stage.Obj(e, s, "Console Copy");
            var t = Stage.Add<UIText>(o);
            Stage.Add<MobileDebugConsole>(o, c => c.debugText = t);
        });
        // The same scene is listed twice, so both loads build a fresh copy beside the surviving
        // console.
        _rig.Engine.Scenes.SetSceneList([scene, scene]);
        _rig.Engine.Scenes.LoadSceneNow(0);
        _rig.Step();
        _rig.Engine.Scenes.LoadSceneNow(1);
        _rig.Step();
        Assert.Same(first, MobileDebugConsole.sInstance);
        Assert.True(first.IsLive);
        Assert.Equal("\nLocal data is Newer than Cloud Data", first.debugText!.Text);
        Assert.Null(_rig.Engine.Scenes.Active.FindRoot("Console Copy"));
    }

    [Theory]
    [InlineData(Key.Grave)]
    [InlineData(Key.F1)]
    public void The_backquote_key_or_F1_shows_and_hides_the_panel(Key key)
    {
        var console = MobileDebugConsole.Create(_rig.Engine, visible: false);
        Assert.False(console.Visible);
        _rig.Input.Hold(key);
        _rig.Step();
        Assert.True(console.Visible);
        _rig.Step(); // held: no repeat
        Assert.True(console.Visible);
        // The release gets a frame of its own; without it the next hold would be the same long
        // press and toggle nothing.
        _rig.Input.Release(key);
        _rig.Step();
        _rig.Input.Hold(key);
        _rig.Step();
        Assert.False(console.Visible);
        Assert.True(MobileDebugConsole.Create(_rig.Engine, visible: true).Visible); // asked for again: the same one, shown
    }
}
