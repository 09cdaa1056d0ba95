using Brimo.Runtime.Timing;

namespace Brimo.Runtime;

/// <summary>What an engine is built with. Every default suits a headless test.</summary>
public sealed class EngineOptions
{
    /// <summary>The real clock; a simulated one unless the host passes the wall clock.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Seed of the engine's random source.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>The persistent data folder; null keeps nothing on disk.</summary>
    public string? DataFolder { get; init; }

    /// <summary>False for a data folder thrown away after the run: its files are not flushed to the disk.</summary>
    public bool DurableData { get; init; } = true;

    /// <summary>
    /// Whether the data folder's files are written on a worker (<see cref="Storage.DataWriter"/>),
    /// so that a frame that saves does not wait for the disk; a window run's. The engine waits for
    /// the writes when it is disposed.
    /// </summary>
    public bool WriteBehind { get; init; }

    /// <summary>True in a window: audio and drawing have a device behind them.</summary>
    public bool Windowed { get; init; }

    /// <summary>
    /// True for a run that nothing draws (the executable's headless runs): pictures are not
    /// painted, since only drawing reads their pixels. Every result stays the same.
    /// </summary>
    public bool Undrawn { get; init; }

    /// <summary>
    /// A folder where content that passed its full check is remembered by its hash, so a later
    /// start with the same content and the same build skips the trial builds; null checks fully every time.
    /// </summary>
    public string? CheckCacheFolder { get; init; }

    /// <summary>The application's version text, "major.minor" (the executable passes its own).</summary>
    public string AppVersion { get; init; } = "1.0";

    /// <summary>Developer tools on screen (the executable's --dev).</summary>
    public bool DeveloperMode { get; init; }

    /// <summary>Whether log lines go to standard error.</summary>
    public bool LogToConsole { get; init; } = true;
}
