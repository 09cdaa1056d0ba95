namespace Brimo.Game.Lifecycle;

/// <summary>When a spawner places its objects by itself.</summary>
public enum InitializeAt
{
    /// <summary>On its first frame.</summary>
    start = 0,

    /// <summary>Each time it is enabled.</summary>
    enable = 1,

    /// <summary>Only through <see cref="ObjSpawner.SpawnObjects"/>.</summary>
    methodOnly = 2,
}
