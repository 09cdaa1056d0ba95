using System.Runtime.InteropServices;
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
        // Objects of content have a handful of keys: each is compared with the ones before it,
        // which needs nothing allocated; a set takes over for the rare large object.
        const int Compared = 16;
        HashSet<string>? seen = null;
        int n = 0;
        foreach (var p in obj.EnumerateObject())
        {
            var name = p.Name;
            bool twice;
            if (n < Compared)
            {
                twice = false;
                int i = 0;
                foreach (var q in obj.EnumerateObject())
                {
                    if (i++ == n) break;
                    if (q.NameEquals(name)) { twice = true; break; }
                }
            }
            else
            {
                if (seen == null)
                {
                    seen = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var q in obj.EnumerateObject())
                        if (seen.Count < n) seen.Add(q.Name);
                        else break;
                }
                twice = !seen.Add(name);
            }
            if (twice) throw errors.At(Member(path, name), $"'{name}' is given twice");
            n++;
            yield return p;
        }
    }

    /// <summary>
    /// The first string or key that is not well-formed text (a lone UTF-16 surrogate such as
    /// "\ud800"), as its JSON path, or null. Checked once after parsing, so that reading a value
    /// later can never throw.
    /// </summary>
    public static string? FindBrokenText(JsonElement e) => HasBrokenText(e) ? FindBrokenText(e, "$") : null;

    /// <summary>
    /// Whether any string or key is not well-formed text. Only an escape ("\u…") can make one, so
    /// the texts without a backslash in the file are taken as they stand, and nothing is allocated
    /// for them: every content file of every load goes through here.
    /// </summary>
    private static bool HasBrokenText(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return JsonMarshal.GetRawUtf8Value(e).Contains((byte)'\\') && !IsWellFormed(e, null);
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (HasBrokenText(item)) return true;
                return false;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    if ((JsonMarshal.GetRawUtf8PropertyName(p).Contains((byte)'\\') && !IsWellFormed(default, p)) || HasBrokenText(p.Value)) return true;
                return false;
            default:
                return false;
        }
    }

    private static string? FindBrokenText(JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return IsWellFormed(e, null) ? null : path;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                    if (FindBrokenText(item, Item(path, i++)) is { } bad) return bad;
                return null;
            case JsonValueKind.Object:
                int n = 0;
                foreach (var p in e.EnumerateObject())
                {
                    if (!IsWellFormed(default, p)) return $"{path} (key {n + 1})";
                    if (FindBrokenText(p.Value, Member(path, p.Name)) is { } bad) return bad;
                    n++;
                }
                return null;
            default:
                return null;
        }
    }

    private static bool IsWellFormed(JsonElement e, JsonProperty? p)
    {
        try
        {
            _ = p is { } prop ? prop.Name : e.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>At most <paramref name="max"/> characters of outside text for one-line messages, "…" marking a cut.</summary>
    public static string Excerpt(string? text, int max = 80)
    {
        if (text == null) return "";
        var one = text.Replace('\r', ' ').Replace('\n', ' ');
        return one.Length <= max ? one : string.Concat(one.AsSpan(0, max), "…");
    }
}
