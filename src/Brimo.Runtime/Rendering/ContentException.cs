namespace Brimo.Runtime.Rendering;

/// <summary>Bad content (style sheet, picture recipe, animation data); the message names the file, the JSON path and the fault.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}
