using System.Text;
using System.Text.Json;
using Brimo.Runtime;

namespace Brimo;

/// <summary>
/// The one JSON line a headless run prints at the end: where it ran, how long, how fast, and how
/// much it allocated per frame once warm. The game appends its own fields after these.
/// </summary>
internal sealed class HeadlessSummary
{
    private long _warmFrame = -1;
    private long _warmBytes;

    /// <summary>Call after every frame; starts the allocation count once the first simulated second is over.</summary>
    public void AfterFrame(Engine engine)
    {
        if (_warmFrame < 0 && engine.Time.RealSeconds >= 1.0)
        {
            _warmFrame = engine.Time.FrameCount;
            _warmBytes = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    public string Build(Engine engine, double wallSeconds, Action<Utf8JsonWriter>? gameFields)
    {
        long bytes = 0;
        if (_warmFrame >= 0)
        {
            var frames = engine.Time.FrameCount - _warmFrame;
            if (frames > 0) bytes = (GC.GetAllocatedBytesForCurrentThread() - _warmBytes) / frames;
        }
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
            gameFields?.Invoke(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
