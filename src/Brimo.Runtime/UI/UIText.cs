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
    private int _byteCount;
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
        return _utf8.AsSpan(0, _byteCount);
    }

    private void Encode(GlyphSet? glyphs)
    {
        // Reuses its buffers: a HUD that rewrites its clock every second makes no garbage doing so.
        _encodedVersion = _version;
        var text = _text.AsSpan();
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + lines;
        if (_utf8.Length < needed) _utf8 = new byte[Math.Max(needed, 32)];
        if (_lineStarts.Length < lines) _lineStarts = new int[lines];
        int at = 0, line = 0;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var part = nl < 0 ? text : text[..nl];
            if (part.Length > 0 && part[^1] == '\r') part = part[..^1];
            _lineStarts[line++] = at;
            at += Encoding.UTF8.GetBytes(part, _utf8.AsSpan(at));
            _utf8[at++] = 0;
            if (glyphs != null) foreach (var r in part.EnumerateRunes()) glyphs.Add(r.Value);
            if (nl < 0) break;
            text = text[(nl + 1)..];
        }
        _lineCount = line;
        _byteCount = at;
    }
}
