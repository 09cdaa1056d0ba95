/*
 * Measures one engine frame over a scene built in code, with no system added by hand. Setup loads
 * the scene and warms it up through the same Frame method that is measured. Frame advances the
 * simulated clock before it runs the engine, so each frame has a 1/60 s step to work with.
 */
using BenchmarkDotNet.Attributes;
using Brimo.Runtime;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Benchmarks;

/// <summary>
/// Cost of the frame loop itself: 1,000 scene objects with 3 components each, whose frame and
/// physics-tick hooks do trivial work. One benchmark operation is one frame of 1/60 s.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private Engine _engine = null!;
    private SimulatedClock _clock = null!;

    private sealed class Spin : Component
    {
        public float speed = 1;
        protected internal override void OnFrame() => SceneObject.LocalRotation += speed * Time.DeltaTime;
    }

    private sealed class Drift : Component
    {
        public float total;
        protected internal override void OnPhysicsTick() => total += Time.DeltaTime;
    }

    private sealed class Watch : Component
    {
        public int frames;
        protected internal override void OnFrame() => frames++;
        /// <summary>
        /// Takes back the increment of OnFrame, so the counter returns to its old value each frame
        /// and cannot grow over a long run.
        /// </summary>
        protected internal override void OnLateFrame() => frames--;
    }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new SimulatedClock();
        _engine = new Engine(new EngineOptions { Clock = _clock, LogToConsole = false });
        _engine.Scenes.SetSceneList([new CodeScene("bench", (e, s) =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var o = e.CreateStagedObject($"o{i}", null, s);
                o.AddComponent<Spin>();
                o.AddComponent<Drift>();
                o.AddComponent<Watch>();
            }
        })]);
        _engine.Scenes.LoadSceneNow(0);
        // 120 frames of 1/60 s make 2 s of simulated time, which keeps first-frame work out of the
        // measurement.
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }
}
