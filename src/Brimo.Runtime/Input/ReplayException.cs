namespace Brimo.Runtime.Input;

/// <summary>A replay file that cannot be used; the message is one line naming the file, the JSON path and the reason.</summary>
public sealed class ReplayException : Exception
{
    // Replays come from other players: whatever of theirs a message quotes is cut to an excerpt.
    public ReplayException(string message) : base(Brimo.Runtime.Data.Json.Excerpt(message, 400)) { }

    public ReplayException(string message, Exception inner) : base(Brimo.Runtime.Data.Json.Excerpt(message, 400), inner) { }
}
