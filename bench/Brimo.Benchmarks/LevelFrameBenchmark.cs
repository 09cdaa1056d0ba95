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
/// One frame of a level (1/60 s) with the pair in flight: the keyboard climbs, pulls right, lets
/// it fall and pulls left in turn, so thrust, the rope, contacts with the room, the faces, the
/// vision sweeps and the drawing lists all run; level 5 adds the follow camera, its backdrops,
/// props and wind. The countdown is stopped, so the run measures flight, not an end screen.
/// The lifecycle demo has no pair but pools: crates dropped in waves and fading back, a slab
/// that crumbles under them and returns, a bridge whose planks end together, the menu's toy.
/// Steady frames of the levels allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmark
{
    private Engine _engine = null!;
    private SimulatedClock _clock = null!;
    private RenderSystem _render = null!;
    private UISystem _ui = null!;
    private readonly Pilot _pilot = new();

    [Params("Level01", "Level05", "LifecycleDemo")]
    public string Level { get; set; } = "Level01";

    private sealed class Pilot : IInputDevice
    {
        public int Frame;

        /// <summary>Frames each key of the cycle is held (chosen per level so the pair stays clear of its spikes).</summary>
        public int PhaseFrames = 45;

        public void Read(RawInputState state)
        {
            state.ScreenSize = new Vector2(1280, 720);
            int phase = Frame++ / PhaseFrames % 4;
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
        _pilot.PhaseFrames = Level == "Level05" ? 30 : 45;
        GameSetup.Install(_engine, content, null, _pilot);
        _engine.Scenes.LoadSceneNow(_engine.Scenes.IndexOf(Level));
        _render = _engine.RequireSystem<RenderSystem>();
        _ui = _engine.RequireSystem<UISystem>();
        Frame();
        Frame();
        Brimo.Game.Scoring.TimerHandler.sInstance?.StopTimer();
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
