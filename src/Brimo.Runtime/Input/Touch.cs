using System.Numerics;

namespace Brimo.Runtime.Input;

public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began = 0,

    /// <summary>The finger moved since the last frame.</summary>
    Moved = 1,

    /// <summary>The finger stayed where it was.</summary>
    Stationary = 2,

    /// <summary>The finger lifted this frame (the touch is listed this one last frame).</summary>
    Ended = 3,
    /// <summary>The system took the touch away (focus lost): it ends without counting as a release.</summary>
    Canceled = 4,
}

/// <summary>One finger on the screen this frame; positions are window pixels, origin top left, y down.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>A touch point as a device reports it: an identity that lasts while the finger is down, and a position.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);
