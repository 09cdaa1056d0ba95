namespace Brimo.Runtime.Data;

/// <summary>Makes the <see cref="ContentException"/>s of one file.</summary>
internal sealed class ContentErrors
{
    public ContentErrors(string file) => File = file;

    /// <summary>The file, relative to the content root.</summary>
    public string File { get; }

    public ContentException At(string jsonPath, string reason) => new(File, jsonPath, reason);
}
