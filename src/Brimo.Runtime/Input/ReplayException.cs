namespace Brimo.Runtime.Input;

/// <summary>A replay file that cannot be used; the message is one line naming the file, the JSON path and the reason.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message) { }

    public ReplayException(string message, Exception inner) : base(message, inner) { }
}
