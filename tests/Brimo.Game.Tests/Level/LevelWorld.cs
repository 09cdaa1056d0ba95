using System.Numerics;
using Brimo.Game.Scoring;
using Brimo.Runtime;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;
using Brimo.Game.Level;

namespace Brimo.Game.Tests.Level;

/// <summary>
/// A headless engine with scripted input, the game's physics layers (no gravity unless asked) and
/// animation, run by default at one physics step per frame (0.02 s frames). The level's single
/// instances are cleared first, since they outlive engines.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public LevelWorld(double frameDuration = GameTime.PhysicsStep, bool gravity = false)
    {
        ResetSingletons();
        Clock = new SimulatedClock();
        Engine = new Engine(new EngineOptions { Clock = Clock, LogToConsole = false });
        Device = new ScriptedInput();
        Input = Engine.AddSystem(new InputSystem(Device));
        var layers = new PhysicsLayers();
        GameLayers.Configure(layers);
        Physics = Engine.AddSystem(new PhysicsSystem(layers));
        if (!gravity) Physics.Gravity = Vector2.Zero;
        Engine.AddSystem(new AnimationSystem());
        Host = new HeadlessHost(Engine, Clock, frameDuration);
    }

    public SimulatedClock Clock { get; }
    public Engine Engine { get; }
    public ScriptedInput Device { get; }
    public InputSystem Input { get; }
    public PhysicsSystem Physics { get; }
    public HeadlessHost Host { get; }

    public static void ResetSingletons()
        => GameSingletons.Reset();

    public Scene Load(Action<Engine, Scene> build)
    {
        Engine.Scenes.SetSceneList([new CodeScene("test", build)]);
        Engine.Scenes.LoadSceneNow(0);
        return Engine.Scenes.Active;
    }

    /// <summary>Builds a scene with a level controller and a pair; <paramref name="extra"/> adds to it.</summary>
    public TestPair LoadPair(Action<PairOptions>? configure = null, Action<Engine, Scene>? extra = null)
    {
        var options = new PairOptions();
        configure?.Invoke(options);
        TestPair? pair = null;
        Load((e, s) =>
        {
            if (options.WithGameManager) e.CreateStagedObject("LevelSystems", null, s).AddComponent<GameManager>();
            pair = TestPair.Build(e, s, options);
            extra?.Invoke(e, s);
        });
        return pair!;
    }

    public void Frames(int n) => Host.RunFrames(n);

    public IEnumerable<string> Warnings => Engine.Log.Messages(LogLevel.Warning);

    public IEnumerable<string> Errors => Engine.Log.Messages(LogLevel.Error);

    public void Dispose()
    {
        Engine.Dispose();
        ResetSingletons();
    }
}
