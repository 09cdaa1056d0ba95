/*
 * Times one RenderScene frame, with the scene built and warmed up once in setup.
 */
using BenchmarkDotNet.Attributes;

namespace Brimo.Benchmarks;

/// <summary>Runtime update plus draw submission for one frame, headless (no window needed).</summary>
[MemoryDiagnoser]
public class RenderFrameBenchmarks
{
    private RenderScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new RenderScene();
        // 10 emitters capped at 500 each; any other total would mean a different load was
        // measured.
        if (_scene.LiveParticles != 5000) throw new InvalidOperationException($"{_scene.LiveParticles} live particles, expected 5000");
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public int Frame()
    {
        _scene.Frame();
        return _scene.Render.World.Count;
    }
}
