using System.Text.Json;

namespace Brimo.Runtime.Data;

/// <summary>Small helpers for reading content JSON: JSON paths for error messages and kind names.</summary>
internal static class Json
{
    /// <summary>The path of a member: "$.objects" or, for names that are not plain words, "$['Player/Vertical']".</summary>
    public static string Member(string path, string name)
    {
        foreach (var ch in name)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch == '_'))
                return $"{path}['{name.Replace("'", "\\'", StringComparison.Ordinal)}']";
        return name.Length == 0 || char.IsAsciiDigit(name[0]) ? $"{path}['{name}']" : $"{path}.{name}";
    }

    public static string Item(string path, int index) => $"{path}[{index}]";

    /// <summary>"a string", "an object" …, as error messages say what they got.</summary>
    public static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>The members of an object in file order; a key given twice is an error, not a silent override.</summary>
    public static IEnumerable<JsonProperty> Members(JsonElement obj, string path, ContentErrors errors)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw errors.At(Member(path, p.Name), $"'{p.Name}' is given twice");
            yield return p;
        }
    }
}
