namespace Brimo.Runtime.Data;

/// <summary>
/// A content file that cannot be loaded: which file (relative to the content root, with forward
/// slashes), where in it (a JSON path such as "$.objects[2].components[0].force") and what is wrong.
/// The message is the one line "file: path: reason" that start-up prints before it gives up.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string reason)
        : base($"{Json.Excerpt(file, 200)}: {Json.Excerpt(jsonPath, 200)}: {Json.Excerpt(reason, 400)}")
    {
        // Names and values from the file can be any length; the one-line message carries an excerpt.
        File = file;
        JsonPath = jsonPath;
        Reason = reason;
    }

    /// <summary>The file, relative to the content root ("scenes/Level01.json").</summary>
    public string File { get; }

    /// <summary>Where in the file: "$" for the whole file.</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong, without the file and the path.</summary>
    public string Reason { get; }
}
