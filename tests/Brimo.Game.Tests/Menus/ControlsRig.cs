using Brimo.Game.Menus;
using Brimo.Game.Progress;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Menus;

/// <summary>The whole game on scripted input, in a data folder of its own, opened on one scene; frames of the game's 1/60 s.</summary>
internal sealed class ControlsRig : IDisposable
{
    private readonly bool _ownsDir;
    private readonly SimulatedClock _clock = new();

    public ControlsRig(string scene = "ControlsDemo", string? dataDir = null, IInputDevice? device = null, ulong seed = 1, bool record = false)
    {
        GameSingletons.Reset();
        _ownsDir = dataDir == null;
        Dir = dataDir ?? Directory.CreateTempSubdirectory("brimo-controls-").FullName;
        Engine = new Engine(CheckedContent.Options(_clock, seed, Dir));
        GameSetup.Install(Engine, ContentLibrary.FindContentRoot()!, null, device ?? Input);
        Host = new HeadlessHost(Engine, _clock, ReplayFile.GameFrame);
        int index = Engine.Scenes.IndexOf(scene);
        if (record) InputSystem.Recorder = new ReplayRecorder(index, scene, seed, ReplayFile.GameFrame);
        Engine.GetSystem<ProgressStarter>()!.BringUp(index);
        Engine.Scenes.LoadSceneNow(index);
        Frames(2);
    }

    public string Dir { get; }

    public Engine Engine { get; }

    public ScriptedInputDevice Input { get; } = new();

    public HeadlessHost Host { get; }

    public InputSystem InputSystem => Engine.RequireSystem<InputSystem>();

    public ControlsPanel Panel => Engine.Scenes.Active.FindAll<ControlsPanel>(includeInactive: true).Single();

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Down for one frame, up the next, then one more frame.</summary>
    public void Tap(Key key)
    {
        Input.Hold(key);
        Frames(1);
        Input.Release(key);
        Frames(2);
    }

    /// <summary>A button of the first pad down for one frame, up the next.</summary>
    public void Press(GamepadButton b)
    {
        Input.Pad(0).SetButton(b, true);
        Frames(1);
        Input.Pad(0).SetButton(b, false);
        Frames(2);
    }

    public void Dispose()
    {
        Engine.Dispose();
        GameSingletons.Reset();
        if (_ownsDir && Directory.Exists(Dir)) Directory.Delete(Dir, true);
    }
}
