using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Brimo.Runtime.Diagnostics;

/// <summary>
/// Where a slow frame went: the time of each phase of the frame, the slowest component hook, and
/// what the runtime did meanwhile (methods compiled just in time and their compile time,
/// collections of each generation and their pause, bytes allocated on the frame's thread). Set on
/// <see cref="Engine.Probe"/> by a host that was asked for it; frames at or over
/// <see cref="ThresholdMs"/> become one line of <see cref="Lines"/>. Off (no probe), the frame loop
/// only tests for null.
/// </summary>
public sealed class FrameProbe
{
    private const int MaxPhases = 64;
    private readonly string[] _names = new string[MaxPhases];
    private readonly double[] _ms = new double[MaxPhases];
    // How often the frame's thread blocked (waited) and was preempted in each phase: a slow phase
    // that waited is held up by another thread or process, one preempted by the load.
    private readonly long[] _waits = new long[MaxPhases];
    private readonly long[] _preempted = new long[MaxPhases];
    private long _lastWaits, _lastPreempted;
    private int _phases;
    private long _phaseStart;
    private long _frameStart;
    private long _jitCount, _mainJitCount, _allocated;
    private TimeSpan _jitTime, _mainJitTime, _pause;
    private readonly int[] _collections = new int[3];
    // The slowest hooks of the frame, slowest first: one alone hides a second first-run cost beside it.
    private const int SlowHooks = 3;
    private readonly Type?[] _slowType = new Type?[SlowHooks];
    private readonly string?[] _slowWhat = new string?[SlowHooks];
    private readonly double[] _slowMs = new double[SlowHooks];

    public FrameProbe(double thresholdMs) => ThresholdMs = thresholdMs;

    /// <summary>Frames at least this long are written down.</summary>
    public double ThresholdMs { get; }

    /// <summary>One line per slow frame, in the order they came.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>Call as the frame starts.</summary>
    public void BeginFrame()
    {
        _phases = 0;
        Array.Clear(_slowType);
        Array.Clear(_slowMs);
        _jitCount = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
        _jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: false);
        _mainJitCount = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _mainJitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        _pause = GC.GetTotalPauseDuration();
        for (int g = 0; g < 3; g++) _collections[g] = GC.CollectionCount(g);
        _allocated = GC.GetAllocatedBytesForCurrentThread();
        ThreadSwitches.Read(out _lastWaits, out _lastPreempted);
        _frameStart = _phaseStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the phase that ran since the previous mark (or the frame's start) under <paramref name="name"/>.</summary>
    public void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        if (_phases < MaxPhases)
        {
            ThreadSwitches.Read(out long waits, out long preempted);
            _waits[_phases] = waits - _lastWaits;
            _preempted[_phases] = preempted - _lastPreempted;
            (_lastWaits, _lastPreempted) = (waits, preempted);
            _names[_phases] = name;
            _ms[_phases++] = Stopwatch.GetElapsedTime(_phaseStart, now).TotalMilliseconds;
        }
        _phaseStart = now;
    }

    /// <summary>Starts timing one hook; pass what it returns to <see cref="EndHook"/>.</summary>
    public static long BeginHook() => Stopwatch.GetTimestamp();

    /// <summary>Ends one hook's timing; <paramref name="component"/> is the component's or the engine system's type.</summary>
    public void EndHook(long start, Type component, string hook)
    {
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (ms <= _slowMs[SlowHooks - 1]) return;
        int i = SlowHooks - 1;
        for (; i > 0 && ms > _slowMs[i - 1]; i--)
        {
            _slowMs[i] = _slowMs[i - 1];
            _slowType[i] = _slowType[i - 1];
            _slowWhat[i] = _slowWhat[i - 1];
        }
        _slowMs[i] = ms;
        _slowType[i] = component;
        _slowWhat[i] = hook;
    }

    /// <summary>Call as the frame ends, with its number; writes the line when the frame was slow.</summary>
    public void EndFrame(long frame)
    {
        double total = Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds;
        if (total < ThresholdMs) return;
        var inv = CultureInfo.InvariantCulture;
        var s = new StringBuilder();
        s.Append(inv, $"frame {frame} {total:F2} ms:");
        for (int i = 0; i < _phases; i++)
        {
            s.Append(inv, $" {_names[i]} {_ms[i]:F2}");
            if (_ms[i] >= 1 && (_waits[i] > 0 || _preempted[i] > 0)) s.Append(inv, $" (waited {_waits[i]}, preempted {_preempted[i]})");
        }
        for (int i = 0; i < SlowHooks && _slowType[i] != null; i++)
            s.Append(inv, $"{(i == 0 ? " | slowest hooks" : ",")} {_slowType[i]!.Name}.{_slowWhat[i]} {_slowMs[i]:F2}");
        long jit = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false) - _jitCount;
        double jitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: false) - _jitTime).TotalMilliseconds;
        long mainJit = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _mainJitCount;
        double mainJitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _mainJitTime).TotalMilliseconds;
        // The frame's own thread waits for what it compiles; the rest is the background tier-up.
        s.Append(inv, $" | jit here {mainJit} methods {mainJitMs:F2} ms, all threads {jit} {jitMs:F2} ms from #{_jitCount + 1}");
        s.Append(inv, $" | gc {GC.CollectionCount(0) - _collections[0]}/{GC.CollectionCount(1) - _collections[1]}/{GC.CollectionCount(2) - _collections[2]}");
        s.Append(inv, $" pause {(GC.GetTotalPauseDuration() - _pause).TotalMilliseconds:F2} ms");
        s.Append(inv, $" | alloc {GC.GetAllocatedBytesForCurrentThread() - _allocated} B");
        Lines.Add(s.ToString());
    }
}
