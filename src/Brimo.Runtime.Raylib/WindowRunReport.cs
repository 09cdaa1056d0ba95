using Brimo.Runtime.Diagnostics;

namespace Brimo.Runtime.Raylib;

/// <summary>What a window run measured, for the summary line of a run that ended by itself.</summary>
public sealed class WindowRunReport
{
    /// <summary>CPU time of each frame's update and draw submission, without the wait for the display.</summary>
    public FrameTimes Frames { get; } = new();

    /// <summary>Seconds from the process start to the first frame on screen; null until it is shown.</summary>
    public double? StartupSeconds { get; set; }

    /// <summary>Runs at the start of every frame and after its draw submission: a host counts the frame's allocations between them.</summary>
    public Action? FrameStarting { get; set; }

    public Action? FrameSubmitted { get; set; }

    /// <summary>Wall seconds the frame loop ran.</summary>
    public double WallSeconds { get; set; }

    /// <summary>True when the run ended by itself (its time was up, the screenshot was written, the game quit), not by a closed window.</summary>
    public bool EndedByItself { get; set; }
}
