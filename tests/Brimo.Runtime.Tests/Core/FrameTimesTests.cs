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

    [Fact]
    public void A_slow_frame_names_its_three_slowest_hooks_slowest_first()
    {
        var probe = new FrameProbe(thresholdMs: 0);
        probe.BeginFrame();
        // Hooks that began this many milliseconds ago, in the order they ended.
        foreach (var (type, hook, ms) in new[] { (typeof(Quick), "frame", 40.0), (typeof(Slow), "late frame", 300.0), (typeof(Quick), "first frame", 5.0), (typeof(Slow), "frame", 100.0) })
            probe.EndHook(System.Diagnostics.Stopwatch.GetTimestamp() - (long)(ms / 1000 * System.Diagnostics.Stopwatch.Frequency), type, hook);
        probe.EndFrame(1);
        var line = Assert.Single(probe.Lines);
        var hooks = line[(line.IndexOf("| slowest hooks ", StringComparison.Ordinal) + 16)..].Split(" | ")[0];
        var names = hooks.Split(", ").Select(h => h[..h.LastIndexOf(' ')]).ToArray();
        Assert.Equal(["Slow.late frame", "Slow.frame", "Quick.frame"], names);
    }

    [Fact]
    public void A_phase_that_waited_says_so_and_a_busy_one_does_not()
    {
        // The thread's switches are counted on Linux only.
        if (!OperatingSystem.IsLinux()) return;
        using var never = new ManualResetEventSlim(false);
        // On a busy machine a short wait can be spent spinning, preempted, without ever blocking:
        // a few tries, one of which must have blocked.
        var lines = new List<string>();
        for (int attempt = 0; attempt < 5; attempt++)
        {
            var probe = new FrameProbe(thresholdMs: 0);
            probe.BeginFrame();
            never.Wait(50);
            probe.Mark("asleep");
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < 0.5) { }
            probe.Mark("busy");
            probe.EndFrame(1);
            var line = Assert.Single(probe.Lines);
            Assert.Matches(@" asleep \d+\.\d\d(?: \(waited \d+, preempted \d+\))? busy \d+\.\d\d ", line);
            lines.Add(line);
            if (System.Text.RegularExpressions.Regex.IsMatch(line, @" asleep \d+\.\d\d \(waited [1-9]")) return;
        }
        Assert.Fail("no wait was counted:\n" + string.Join("\n", lines));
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
