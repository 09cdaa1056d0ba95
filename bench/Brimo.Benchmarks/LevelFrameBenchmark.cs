using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimo.Game;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Input;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Timing;
using Brimo.Runtime.UI;

namespace Brimo.Benchmarks;

/// <summary>
/// One frame of the first level (1/60 s) with the pair in flight: the keyboard climbs, pulls
/// right, lets it fall and pulls left in turn, so thrust, the rope, contacts with the room, the
/// faces, the vision sweeps and the drawing lists all run. Steady frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmark
{
    private Engine _engine = null!;
    private SimulatedClock _clock = null!;
    private RenderSystem _render = null!;
    private UISystem _ui = null!;
    private readonly Pilot _pilot = new();

    private sealed class Pilot : IInputDevice
    {
        public int Frame;

        public void Read(RawInputState state)
        {
            state.ScreenSize = new Vector2(1280, 720);
            int phase = Frame++ / 45 % 4;
            state.Keys.Set(Key.W, phase == 0);
            state.Keys.Set(Key.Right, phase == 1);
            state.Keys.Set(Key.Left, phase == 3);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentLibrary.FindContentRoot() ?? throw new InvalidOperationException("the content folder was not found from " + Directory.GetCurrentDirectory());
        _clock = new SimulatedClock();
        _engine = new Engine(new EngineOptions { Clock = _clock, LogToConsole = false });
        GameSetup.Install(_engine, content, null, _pilot);
        _engine.Scenes.LoadSceneNow(1);
        _render = _engine.RequireSystem<RenderSystem>();
        _ui = _engine.RequireSystem<UISystem>();
        for (int i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public int Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
        _render.BuildWorld();
        _ui.BuildDraw();
        return _render.World.Count;
    }
}
