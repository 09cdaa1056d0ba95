using System.Text;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.UI;

/// <summary>
/// A text on a canvas, laid out inside its <see cref="UIRect"/>. Lines break at "\n". The UTF-8
/// form the backend hands to the native font code is made again only when the text changes.
/// </summary>
public sealed class UIText : UIGraphic
{
    private string _text = "";
    private int _version;
    private int _encodedVersion = -1;
    private byte[] _utf8 = [];
    private int[] _lineStarts = [0];
    private int _lineCount;

    public UIText() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (_text == value) return;
            _text = value;
            _version++;
        }
    }

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>Bumped on every change of <see cref="Text"/>.</summary>
    public int TextVersion => _version;

    /// <summary>Number of lines the text lays out to (line breaks only).</summary>
    public int LineCount
    {
        get
        {
            int n = 1;
            foreach (var ch in _text) if (ch == '\n') n++;
            return n;
        }
    }

    /// <summary>
    /// The text as NUL-terminated UTF-8 lines, re-encoded only after a change; new characters are
    /// added to <paramref name="glyphs"/>. <paramref name="lineStarts"/> holds each line's first byte.
    /// </summary>
    public ReadOnlySpan<byte> GetUtf8Lines(GlyphSet? glyphs, out ReadOnlySpan<int> lineStarts)
    {
        if (_encodedVersion != _version) Encode(glyphs);
        lineStarts = _lineStarts.AsSpan(0, _lineCount);
        return _utf8;
    }

    private void Encode(GlyphSet? glyphs)
    {
        _encodedVersion = _version;
        var lines = _text.Replace("\r\n", "\n").Split('\n');
        int total = 0;
        foreach (var l in lines) total += Encoding.UTF8.GetByteCount(l) + 1;
        _utf8 = new byte[total];
        if (_lineStarts.Length < lines.Length) _lineStarts = new int[lines.Length];
        int at = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            _lineStarts[i] = at;
            at += Encoding.UTF8.GetBytes(lines[i], 0, lines[i].Length, _utf8, at);
            _utf8[at++] = 0;
            if (glyphs != null) foreach (var r in lines[i].EnumerateRunes()) glyphs.Add(r.Value);
        }
        _lineCount = lines.Length;
    }
}
