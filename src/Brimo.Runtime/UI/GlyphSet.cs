namespace Brimo.Runtime.UI;

/// <summary>
/// Every character the game's texts have shown, so the backend's font holds a glyph for each.
/// Starts with printable ASCII and Latin-1; <see cref="Version"/> changes when a text brings a new one.
/// </summary>
public sealed class GlyphSet
{
    private readonly HashSet<int> _codepoints = new();
    private readonly List<int> _ordered = new();

    public GlyphSet()
    {
        for (int c = 32; c < 127; c++) Add(c);
        for (int c = 160; c < 256; c++) Add(c);
        foreach (var c in "…–—‘’“”•×÷←↑→↓€") Add(c);
    }

    public int Version { get; private set; }

    public IReadOnlyList<int> Codepoints => _ordered;

    public bool Add(int codepoint)
    {
        if (codepoint < 32 || !_codepoints.Add(codepoint)) return false;
        _ordered.Add(codepoint);
        Version++;
        return true;
    }

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);
}
