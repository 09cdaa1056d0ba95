using Brimo.Game.Level;
using Brimo.Game.Scoring;
using Brimo.Runtime;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;
using Brimo.Runtime.UI;

namespace Brimo.Game.Tests.Elements;

/// <summary>
/// A headless engine with the systems the level elements use (input, physics, animation,
/// drawing) and no content. Frames last exactly one physics step (0.02 s), so each frame runs
/// one physics tick and the tests can say in which tick something happened.
/// </summary>
internal sealed class ElementWorld : IDisposable
{
    public const double Tick = 0.02;

    public ElementWorld(ulong seed = 1)
    {
        ResetSingletons();
        Clock = new SimulatedClock();
        Engine = new Engine(new EngineOptions { Clock = Clock, Seed = seed, LogToConsole = false });
        Input = Engine.AddSystem(new InputSystem(new NullInputDevice()));
        Engine.AddSystem(new UISystem());
        Physics = Engine.AddSystem(new PhysicsSystem(new PhysicsLayers()));
        Engine.AddSystem(new AnimationSystem());
        Render = Engine.AddSystem(new RenderSystem(PictureLibrary.CreateDefault()));
        Render.Pictures.Build();
        Input.Vibrated += _ => Vibrations++;
        Host = new HeadlessHost(Engine, Clock, Tick);
    }

    public SimulatedClock Clock { get; }
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public InputSystem Input { get; }
    public PhysicsSystem Physics { get; }
    public RenderSystem Render { get; }

    /// <summary>Times the device was asked to vibrate.</summary>
    public int Vibrations { get; private set; }

    public Scene Scene => Engine.Scenes.Active;

    /// <summary>The game's static single instances start empty in every test.</summary>
    public static void ResetSingletons()
        => GameSingletons.Reset();

    /// <summary>Builds a one-scene list in code (objects created staged, as a scene file would) and loads it now.</summary>
    public Scene Load(Action<Engine, Scene> build)
    {
        Engine.Scenes.SetSceneList([new CodeScene("elements test", build)]);
        Engine.Scenes.LoadSceneNow(0);
        return Engine.Scenes.Active;
    }

    /// <summary>One frame of one physics step.</summary>
    public void Step() => Host.Step();

    public void Steps(int n) => Host.RunFrames(n);

    /// <summary>Runs frames until <paramref name="seconds"/> of scaled time have passed.</summary>
    public void Run(double seconds) => Host.RunFrames((long)Math.Ceiling(seconds / Tick - 1e-9));

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="maxFrames"/>); returns the frames run.</summary>
    public int StepUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Step();
            if (done()) return i;
        }
        throw new Xunit.Sdk.XunitException($"the condition did not hold within {maxFrames} frames");
    }

    public IEnumerable<string> Infos => Engine.Log.Messages(LogLevel.Info);

    public IEnumerable<string> Errors => Engine.Log.Messages(LogLevel.Error);

    /// <summary>Live top-level objects of the active scene with this name.</summary>
    public int CountRoots(string name)
    {
        int n = 0;
        foreach (var r in Scene.Roots) if (r.IsLive && r.Name == name) n++;
        return n;
    }

    public void Dispose()
    {
        Engine.Dispose();
        ResetSingletons();
    }
}
