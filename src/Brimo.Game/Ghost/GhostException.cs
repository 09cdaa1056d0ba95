namespace Brimo.Game.Ghost;

/// <summary>A ghost file that cannot be used; the message is one line naming the file, the JSON path and the fault.</summary>
public sealed class GhostException(string message) : Exception(message);
