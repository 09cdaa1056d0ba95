using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Text;

namespace Brimo.Runtime.Diagnostics;

/// <summary>
/// Where a slow frame went: the time of each phase of the frame, the slowest component hook, and
/// what the runtime did meanwhile (methods compiled just in time and their compile time,
/// collections of each generation and their pause, bytes allocated on the frame's thread). Set on
/// <see cref="Engine.Probe"/> by a host that was asked for it; frames at or over
/// <see cref="ThresholdMs"/> become one line of <see cref="Lines"/>. Off (no probe), the frame loop
/// only tests for null. It also names each method compiled on the frame's thread after the first
/// frame (<see cref="Close"/> adds them to <see cref="Lines"/>), whatever the frame's length: a
/// compile there is a hitch the precompiled image or the rehearsal should have taken.
/// </summary>
public sealed class FrameProbe : IDisposable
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

    // Frames whose thread compiled something: number, start and end in stopwatch ticks.
    private readonly List<(long Frame, long Start, long End)> _compilingFrames = new();
    private readonly JitListener? _jit;

    /// <summary>Makes a probe for frames run on the calling thread; <paramref name="nameCompiles"/> listens for the runtime's compile events.</summary>
    public FrameProbe(double thresholdMs, bool nameCompiles = true)
    {
        ThresholdMs = thresholdMs;
        if (nameCompiles) _jit = new JitListener();
    }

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
        long end = Stopwatch.GetTimestamp();
        double total = Stopwatch.GetElapsedTime(_frameStart, end).TotalMilliseconds;
        if (_jit != null && frame > 1 && System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != _mainJitCount)
            _compilingFrames.Add((frame, _frameStart, end));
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

    /// <summary>
    /// Stops listening and adds, per frame after the first that compiled on the frame's thread, one
    /// line naming what it compiled ("compiled in frame N: ..."). The runtime hands its events over
    /// a moment late, so this waits for the last of them.
    /// </summary>
    public void Close()
    {
        if (_jit == null || _jit.Closed) return;
        var compiles = _jit.Close();
        foreach (var (frame, start, end) in _compilingFrames)
        {
            var names = new List<string>();
            foreach (var c in compiles)
                if (c.Thread == _jit.FrameThread && c.At >= start && c.At <= end) names.Add(c.Name);
            Lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"compiled in frame {frame}: {(names.Count == 0 ? "(not named: the runtime's event came late or not at all)" : string.Join(", ", names))}"));
        }
    }

    public void Dispose() => Close();

    /// <summary>
    /// The runtime's compile events, with the thread that compiled and the instant on the
    /// stopwatch's scale. Its own event, written once on the frame thread as it starts, tells the
    /// frame thread's system id and ties the events' wall-clock stamps to the stopwatch.
    /// </summary>
    private sealed class JitListener : EventListener
    {
        private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
        private const EventKeywords JitKeyword = (EventKeywords)0x10;
        private const int MethodJittingStarted = 145;
        private readonly object _gate = new();
        private readonly List<(ulong Thread, long At, string Name)> _compiles = new();
        private long _offsetTicks;

        public JitListener()
        {
            using var anchor = new AnchorSource();
            EnableEvents(anchor, EventLevel.Informational);
            long before = Stopwatch.GetTimestamp();
            anchor.Anchor();
            long after = Stopwatch.GetTimestamp();
            // Stopwatch ticks at the anchor, in wall-clock ticks: the events' stamps less this offset.
            _offsetTicks = AnchorStamp.Ticks - ToDateTicks((before + after) / 2);
        }

        public ulong FrameThread { get; private set; }

        private DateTime AnchorStamp { get; set; }

        public bool Closed { get; private set; }

        private static long ToDateTicks(long stopwatchTicks) => (long)(stopwatchTicks * ((double)TimeSpan.TicksPerSecond / Stopwatch.Frequency));

        private long ToStopwatch(DateTime stamp) => (long)((stamp.Ticks - _offsetTicks) * ((double)Stopwatch.Frequency / TimeSpan.TicksPerSecond));

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, JitKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventSource is AnchorSource)
            {
                FrameThread = (ulong)e.OSThreadId;
                AnchorStamp = e.TimeStamp;
                return;
            }
            if (e.EventId != MethodJittingStarted || e.Payload == null || e.PayloadNames == null) return;
            string ns = "", name = "", sig = "";
            for (int i = 0; i < e.PayloadNames.Count; i++)
            {
                switch (e.PayloadNames[i])
                {
                    case "MethodNamespace": ns = e.Payload[i] as string ?? ""; break;
                    case "MethodName": name = e.Payload[i] as string ?? ""; break;
                    case "MethodSignature": sig = e.Payload[i] as string ?? ""; break;
                }
            }
            lock (_gate) _compiles.Add(((ulong)e.OSThreadId, ToStopwatch(e.TimeStamp), $"{ns}.{name} {sig}"));
        }

        public List<(ulong Thread, long At, string Name)> Close()
        {
            Closed = true;
            // The runtime's events reach listeners through a buffer read about once a second.
            // Waits for a quiet spell, a few at most: the tiering goes on compiling in the background.
            for (int tries = 0; tries < 4; tries++)
            {
                int before;
                lock (_gate) before = _compiles.Count;
                System.Threading.Tasks.Task.Delay(1500).Wait();
                lock (_gate) if (_compiles.Count == before) break;
            }
            Dispose();
            lock (_gate) return new List<(ulong, long, string)>(_compiles);
        }
    }

    [EventSource(Name = "Brimo-FrameProbe")]
    private sealed class AnchorSource : EventSource
    {
        [Event(1, Level = EventLevel.Informational)]
        public void Anchor() => WriteEvent(1);
    }
}
