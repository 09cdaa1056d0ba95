namespace Brimo;

/// <summary>What the command line asked for.</summary>
internal sealed record RunOptions
{
    /// <summary>A scene position, or a scene name to look up in the scene list.</summary>
    public string? Level { get; init; }

    /// <summary>A demo or showcase scene by name (outside the player's scene list).</summary>
    public string? Demo { get; init; }
    public string? DataDir { get; init; }
    /// <summary>The cloud folder the saved game is mirrored to (any synced folder).</summary>
    public string? CloudDir { get; init; }
    public bool Headless { get; init; }
    public string? Replay { get; init; }
    public string? Record { get; init; }
    public double? Seconds { get; init; }
    public long? Frames { get; init; }
    public ulong Seed { get; init; } = 1;
    public string? Screenshot { get; init; }
    public double After { get; init; } = 1.0;
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? ContentDir { get; init; }

    /// <summary>Where content that passed its full check is remembered; null uses the data folder.</summary>
    public string? CheckCacheDir { get; init; }

    /// <summary>The data folder is thrown away after the run: its files need not reach the disk.</summary>
    public bool ScratchData { get; init; }

    /// <summary>Show the on-screen debug console from the start.</summary>
    public bool Console { get; init; }

    /// <summary>Developer tools on screen (the level selection's unlock-all and clear-save panel).</summary>
    public bool Dev { get; init; }

    /// <summary>Show no ghost of the level's best run.</summary>
    public bool NoGhost { get; init; }

    /// <summary>Keep a replay's win as the level's ghost in the data folder (replays otherwise keep none).</summary>
    public bool RecordGhost { get; init; }
}
