using System.Text;
using System.Text.Json;
using Brimo.Runtime;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Timing;

namespace Brimo;

/// <summary>
/// The one JSON line a run that ends by itself prints at the end: where it ran, how long, how
/// fast, how long it took to start, and how much it allocated per steady frame (a frame of play
/// once the first simulated second is over and before the level's ending, whose panels and
/// effects allocate once). A window run adds its frame times. The game appends its own fields after these.
/// </summary>
internal sealed class HeadlessSummary
{
    private long _frameStartBytes;

    /// <summary>Seconds from the process start to the first simulated frame (headless) or the first frame on screen (a window).</summary>
    public double? StartupSeconds { get; set; }

    /// <summary>A window run's frame times, written as "frameMs".</summary>
    public FrameTimes? FrameTimes { get; set; }

    /// <summary>Frames counted for the allocation figure, and what they allocated on the main thread.</summary>
    public long SteadyFrames { get; private set; }

    public long SteadyBytes { get; private set; }

    /// <summary>Of those frames, the ones that allocated at all (a pickup's effect coming to life, say): in steady flight there are none.</summary>
    public long AllocatingFrames { get; private set; }

    /// <summary>Call right before every frame.</summary>
    public void BeforeFrame() => _frameStartBytes = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Call after every frame; <paramref name="steady"/> says whether the game was in plain play during it.</summary>
    public void AfterFrame(Engine engine, bool steady)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _frameStartBytes;
        StartupSeconds ??= ProcessClock.SecondsSinceStart();
        if (!steady || engine.Time.RealSeconds < 1.0) return;
        SteadyFrames++;
        SteadyBytes += bytes;
        if (bytes > 0) AllocatingFrames++;
    }

    public string Build(Engine engine, double wallSeconds, Action<Utf8JsonWriter>? gameFields)
    {
        long bytes = SteadyFrames > 0 ? SteadyBytes / SteadyFrames : 0;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            var scene = engine.Scenes.Active;
            w.WriteNumber("scene", scene.Index);
            w.WriteString("sceneName", scene.Name);
            w.WriteNumber("frames", engine.Time.FrameCount);
            w.WriteNumber("gameSeconds", Math.Round(engine.Time.GameSeconds, 3));
            w.WriteNumber("realSeconds", Math.Round(engine.Time.RealSeconds, 3));
            w.WriteNumber("wallSeconds", Math.Round(wallSeconds, 3));
            w.WriteNumber("speed", wallSeconds > 0 ? Math.Round(engine.Time.RealSeconds / wallSeconds, 1) : 0);
            w.WriteNumber("allocatedBytesPerFrame", bytes);
            w.WriteNumber("allocatingFrames", AllocatingFrames);
            if (StartupSeconds is { } startup) w.WriteNumber("startupSeconds", Math.Round(startup, 3));
            if (FrameTimes is { } times)
            {
                w.WriteStartObject("frameMs");
                w.WriteNumber("p50", Math.Round(times.Percentile(0.50), 2));
                w.WriteNumber("p99", Math.Round(times.Percentile(0.99), 2));
                w.WriteNumber("max", Math.Round(times.MaxMs, 2));
                w.WriteEndObject();
            }
            gameFields?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
