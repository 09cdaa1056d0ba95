using Brimo.Runtime.Hosting;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Runtime.Tests.Core;

/// <summary>A headless engine with a hand-driven clock and scenes built in code.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld(ulong seed = 1, string? dataFolder = null)
    {
        Clock = new SimulatedClock();
        Engine = new Engine(new EngineOptions { Clock = Clock, Seed = seed, LogToConsole = false, DataFolder = dataFolder });
        Host = new HeadlessHost(Engine, Clock, 1.0 / 60.0);
    }

    public SimulatedClock Clock { get; }
    public Engine Engine { get; }
    public HeadlessHost Host { get; }

    /// <summary>Sets a one-scene list and loads it now.</summary>
    public Scene Load(Action<Engine, Scene> build, string name = "test")
    {
        Engine.Scenes.SetSceneList([new CodeScene(name, build)]);
        Engine.Scenes.LoadSceneNow(0);
        return Engine.Scenes.Active;
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs one frame of exactly <paramref name="seconds"/> real seconds.</summary>
    public void Frame(double seconds)
    {
        Clock.Advance(seconds);
        Engine.RunFrame();
    }

    public void Dispose() => Engine.Dispose();
}
