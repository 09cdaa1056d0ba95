using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brimo.Runtime.Raylib;

/// <summary>
/// The system font loaded at a few pixel sizes, each holding a glyph for every character in the
/// glyph set. A text uses the smallest size at least as large as it is drawn (times the window's
/// DPI scale), so glyphs are only ever scaled down a little and stay smooth. Reloaded when the
/// texts bring new characters. Without a font file, Raylib's built-in font is used.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private static readonly int[] Sizes = [20, 36, 64, 112];
    private readonly Font?[] _fonts = new Font?[Sizes.Length];
    private readonly string? _path;
    private readonly GlyphSet _glyphs;
    private readonly Log _log;
    private int _glyphVersion;
    private int[] _codepoints = [];

    public FontSet(string? path, GlyphSet glyphs, Log log)
    {
        _path = path;
        _glyphs = glyphs;
        _log = log;
        _glyphVersion = glyphs.Version;
        _codepoints = [.. glyphs.Codepoints];
        if (path == null) log.Warning("no TrueType font found on this system; texts use the built-in font");
    }

    public string? Path => _path;

    /// <summary>Drops the loaded sizes when new characters appeared (call between frames).</summary>
    public void Refresh()
    {
        if (_glyphVersion == _glyphs.Version) return;
        _glyphVersion = _glyphs.Version;
        _codepoints = [.. _glyphs.Codepoints];
        Unload();
    }

    /// <summary>The font to draw <paramref name="pixels"/>-high glyphs with (the built-in font when none loads).</summary>
    public Font For(float pixels)
    {
        if (_path == null) return RL.GetFontDefault();
        int tier = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels * 0.95f) { tier = i; break; }
        if (_fonts[tier] is { } f) return f;
        var loaded = Load(Sizes[tier]);
        _fonts[tier] = loaded;
        return loaded;
    }

    private unsafe Font Load(int size)
    {
        Font font;
        fixed (int* cps = _codepoints)
        {
            var pathBytes = System.Text.Encoding.UTF8.GetBytes(_path + "\0");
            fixed (byte* p = pathBytes) font = RL.LoadFontEx((sbyte*)p, size, cps, _codepoints.Length);
        }
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            _log.Warning($"font '{_path}' could not be loaded at {size} px; using the built-in font");
            return RL.GetFontDefault();
        }
        var tex = font.Texture;
        RL.GenTextureMipmaps(ref tex);
        font.Texture = tex;
        RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    private void Unload()
    {
        var def = RL.GetFontDefault();
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is { } f && f.Texture.Id != def.Texture.Id) RL.UnloadFont(f);
            _fonts[i] = null;
        }
    }

    public void Dispose() => Unload();
}
