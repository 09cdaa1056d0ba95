namespace Brimo.Game.Lifecycle;

/// <summary>When a countdown starts by itself.</summary>
public enum StartMode
{
    /// <summary>On the object's first frame.</summary>
    start = 0,

    /// <summary>Each time the object is enabled.</summary>
    enable = 1,

    /// <summary>Only when told.</summary>
    onlyByMethod = 2,
}
