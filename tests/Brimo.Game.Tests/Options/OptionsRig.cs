using Brimo.Game.Options;
using Brimo.Game.Tests.Level;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Options;

/// <summary>The whole game over the real content, headless, with scripted keys and a data folder of its own that outlives the engine (a restart is a new rig on the same folder).</summary>
internal sealed class OptionsRig : IDisposable
{
    public const double Frame = 1.0 / 60;

    public OptionsRig(string dataDir)
    {
        GameSingletons.Reset();
        var clock = new SimulatedClock();
        Engine = new Engine(CheckedContent.Options(clock, dataFolder: dataDir));
        GameSetup.Install(Engine, ContentLibrary.FindContentRoot()!, inputDevice: Input);
        Host = new HeadlessHost(Engine, clock, Frame);
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; } = new();

    public HeadlessHost Host { get; }

    public OptionsSystem Options => Engine.RequireSystem<OptionsSystem>();

    public void Load(string scene)
    {
        Engine.GetSystem<Brimo.Game.Progress.ProgressStarter>()?.BringUp(Engine.Scenes.IndexOf(scene));
        Engine.Scenes.LoadSceneNow(Engine.Scenes.IndexOf(scene));
        Host.RunFrames(3);
    }

    public void Run(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Presses and releases a key over two frames, as a player's tap.</summary>
    public void Tap(Key key)
    {
        Input.Hold(key);
        Host.RunFrames(1);
        Input.Release(key);
        Host.RunFrames(1);
    }

    public void Dispose()
    {
        Engine.Dispose();
        GameSingletons.Reset();
    }
}
