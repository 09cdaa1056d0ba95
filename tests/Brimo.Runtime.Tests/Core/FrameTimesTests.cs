using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Tests.Core;

public class FrameTimesTests
{
    [Theory]
    // frames (ms), fraction, expected percentile (to the 0.01 ms bucket's upper edge, never above the maximum)
    [InlineData(new[] { 1.0, 1.0, 1.0, 9.0 }, 0.5, 1.01)]
    [InlineData(new[] { 1.0, 1.0, 1.0, 9.0 }, 0.99, 9.0)]
    [InlineData(new[] { 2.5 }, 0.0, 2.5)]
    [InlineData(new[] { 250.0, 3.0 }, 0.99, 100.0)]
    [InlineData(new double[0], 0.5, 0.0)]
    public void Percentiles_come_from_the_histogram_and_the_maximum_is_exact(double[] frames, double fraction, double expected)
    {
        var times = new FrameTimes();
        foreach (var f in frames) times.Add(f);
        times.Add(double.NaN);
        times.Add(-1);
        Assert.Equal(frames.Length, times.Count);
        Assert.Equal(expected, times.Percentile(fraction), 6);
        Assert.Equal(frames.Length == 0 ? 0 : frames.Max(), times.MaxMs);
    }

    [Fact]
    public void Recording_a_frame_makes_no_garbage()
    {
        var times = new FrameTimes();
        times.Add(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++) times.Add(i * 0.013);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class FrameProbeTests
{
    private sealed class Slow : Component
    {
        public double Ms;

        protected internal override void OnFrame()
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < Ms) { }
        }
    }

    private sealed class Quick : Component
    {
        protected internal override void OnFrame() { }
    }

    private sealed class SlowLate : Component
    {
        public double Ms;

        protected internal override void OnLateFrame()
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < Ms) { }
        }
    }

    [Fact]
    public void A_slow_frame_names_its_slowest_hooks_slowest_first()
    {
        using var w = new TestWorld();
        Slow? slow = null;
        SlowLate? late = null;
        w.Load((e, s) =>
        {
            slow = e.CreateStagedObject("slow", null, s).AddComponent<Slow>();
            late = e.CreateStagedObject("late", null, s).AddComponent<SlowLate>();
            e.CreateStagedObject("quick", null, s).AddComponent<Quick>();
        });
        w.Frames(1);
        var probe = w.Engine.Probe = new FrameProbe(thresholdMs: 30);
        // The late hook comes after the frame hook but takes longer: it must be named first, the
        // frame hook second, and neither may push the other out.
        slow!.Ms = 40;
        late!.Ms = 80;
        probe.BeginFrame();
        w.Engine.RunFrame();
        probe.EndFrame(w.Engine.Time.FrameCount);
        var line = Assert.Single(probe.Lines);
        var hooks = line[(line.IndexOf("| slowest hooks ", StringComparison.Ordinal) + 16)..];
        Assert.StartsWith("SlowLate.late frame ", hooks, StringComparison.Ordinal);
        Assert.Contains(", Slow.frame ", hooks.Split(" | ")[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_slow_frame_is_written_down_with_its_phases_and_slowest_hook_and_a_quick_one_is_not()
    {
        using var w = new TestWorld();
        Slow? slow = null;
        w.Load((e, s) =>
        {
            e.CreateStagedObject("quick", null, s).AddComponent<Quick>();
            slow = e.CreateStagedObject("slow", null, s).AddComponent<Slow>();
        });
        w.Frames(1);
        // The margins are wide because other tests run beside this one: a quick frame on a busy
        // machine can take several milliseconds, the probe's own first frame compiles its code, and
        // their garbage may bring a collection into the slow frame (the counts are the process's).
        var probe = w.Engine.Probe = new FrameProbe(thresholdMs: 30);
        foreach (var ms in new[] { 0.0, 0.0, 60.0 })
        {
            slow!.Ms = ms;
            probe.BeginFrame();
            w.Engine.RunFrame();
            probe.EndFrame(w.Engine.Time.FrameCount);
        }
        var line = Assert.Single(probe.Lines);
        Assert.StartsWith($"frame {w.Engine.Time.FrameCount} ", line, StringComparison.Ordinal);
        foreach (var part in new[] { " input ", " physics ", " first-frame ", " frame ", " routines ", " late ", " end ", "| slowest hooks Slow.frame ", "| jit here ", "| gc " })
            Assert.Contains(part, line, StringComparison.Ordinal);
    }
}
