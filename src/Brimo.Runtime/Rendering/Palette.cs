using System.Text.Json;
using Brimo.Runtime.Data;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Storage;

namespace Brimo.Runtime.Rendering;

/// <summary>
/// The named colours of the style sheet ("content/style/palette.json"). Picture recipes and
/// scenes name colours from here so the whole look can be retuned in one file.
/// </summary>
/// <remarks>
/// File shape: <c>{ "colors": { "sky-top": "#7fd4ff", … } }</c>. Names are case-sensitive.
/// </remarks>
public sealed class Palette
{
    private readonly Dictionary<string, Rgba> _colours = new(StringComparer.Ordinal);

    /// <summary>Colour used for a name that is neither in the palette nor a hex colour, so the fault is visible.</summary>
    public static readonly Rgba Missing = new(1f, 0f, 1f, 1f);

    public IReadOnlyDictionary<string, Rgba> Colours => _colours;

    public void Set(string name, Rgba colour) => _colours[name] = colour;

    public bool Contains(string name) => _colours.ContainsKey(name);

    /// <summary>A palette name or a "#rrggbb[aa]" literal; false when it is neither.</summary>
    public bool TryResolve(string? nameOrHex, out Rgba colour)
    {
        colour = Missing;
        if (string.IsNullOrEmpty(nameOrHex)) return false;
        if (_colours.TryGetValue(nameOrHex, out colour)) return true;
        return Rgba.TryParse(nameOrHex, out colour);
    }

    /// <summary>Like <see cref="TryResolve"/>, but answers <see cref="Missing"/> for an unknown name.</summary>
    public Rgba Resolve(string? nameOrHex) => TryResolve(nameOrHex, out var c) ? c : Missing;

    /// <summary>Reads a style sheet. Errors name the file, the JSON path and what is wrong.</summary>
    public static Palette Parse(string json, string fileName)
    {
        var p = new Palette();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new ContentException(fileName, "$", $"not valid JSON: {e.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (Json.FindBrokenText(root) is { } broken)
                throw new ContentException(fileName, broken, "a string holds a lone UTF-16 surrogate, which is not text");
            if (root.ValueKind != JsonValueKind.Object) throw new ContentException(fileName, "$", "expected an object");
            foreach (var prop in root.EnumerateObject())
            {
                if (prop.Name != "colors") throw new ContentException(fileName, $"$.{prop.Name}", "unknown field (expected \"colors\")");
                if (prop.Value.ValueKind != JsonValueKind.Object) throw new ContentException(fileName, "$.colors", "expected an object of name to \"#rrggbb\"");
                foreach (var c in prop.Value.EnumerateObject())
                {
                    var text = c.Value.ValueKind == JsonValueKind.String ? c.Value.GetString() : null;
                    if (!Rgba.TryParse(text, out var colour))
                        throw new ContentException(fileName, $"$.colors.{c.Name}", $"expected \"#rrggbb\" or \"#rrggbbaa\", found {c.Value.GetRawText()}");
                    p.Set(c.Name, colour);
                }
            }
        }
        return p;
    }

    /// <summary>
    /// Loads the style sheet at <paramref name="path"/> (named <paramref name="fileName"/> in errors)
    /// over the built-in colours. A missing file gives the built-in palette; a bad one throws
    /// <see cref="ContentException"/>, so the game refuses to start with a broken look.
    /// </summary>
    public static Palette Load(string path, string fileName)
    {
        var merged = CreateDefault();
        if (RegularFile.KindOf(path) == FileKind.Missing) return merged;
        string text;
        try { text = RegularFile.ReadAllText(path, ContentLoader.MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(fileName, "$", $"cannot be read: {e.Message}");
        }
        foreach (var (k, v) in Parse(text, fileName)._colours) merged.Set(k, v);
        return merged;
    }

    /// <summary>Loads the style sheet at <paramref name="path"/>; a missing or bad file logs an error and gives the built-in palette.</summary>
    public static Palette LoadOrDefault(string path, Log? log)
    {
        try
        {
            var loaded = Parse(File.ReadAllText(path), path);
            var merged = CreateDefault();
            foreach (var (k, v) in loaded._colours) merged.Set(k, v);
            return merged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
            log?.Error(e is ContentException ? e.Message : $"{path}: cannot be read: {e.Message}");
            return CreateDefault();
        }
    }

    /// <summary>The colours every recipe may count on, used when the style sheet lacks them.</summary>
    public static Palette CreateDefault()
    {
        var p = new Palette();
        p.Set("white", Rgba.White);
        p.Set("black", Rgba.Black);
        p.Set("clear", Rgba.Clear);
        p.Set("ink", Rgba.Parse("#2b2140"));
        p.Set("eye-white", Rgba.Parse("#ffffff"));
        p.Set("blush", Rgba.Parse("#ff7a9a80"));
        p.Set("shine", Rgba.Parse("#ffffff66"));
        return p;
    }
}
