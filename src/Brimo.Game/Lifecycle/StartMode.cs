namespace Brimo.Game.Lifecycle;

/// <summary>When a component that starts by itself does so.</summary>
public enum StartMode
{
    /// <summary>On its first frame (or when it is first hooked up).</summary>
    start = 0,

    /// <summary>Each time it is enabled.</summary>
    enable = 1,

    /// <summary>Only when one of its operations is called.</summary>
    onlyByMethod = 2,
}
