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
/// The glyphs of every size are rasterized, packed and shrunk into their smaller sizes on a
/// worker as soon as the set is made, so the frame that first draws a size only uploads it.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private const int GlyphPadding = 4;
    private static readonly int[] Sizes = [20, 36, 64, 112];
    private readonly Font?[] _fonts = new Font?[Sizes.Length];
    private readonly string? _path;
    private readonly GlyphSet _glyphs;
    private readonly Log _log;
    private byte[]? _fileData;
    private int _glyphVersion;
    private int[] _codepoints = [];
    private Task<Prepared?[]>? _ahead;
    private int _aheadVersion = -1;

    /// <summary>One size made off the main thread: the glyphs and their rectangles (native memory) and the atlas with its smaller sizes.</summary>
    private sealed class Prepared
    {
        public required nint Glyphs;
        public required nint Recs;
        public required int Count;
        public required byte[] Chain;
        public required int Width;
        public required int Height;
        public required int Levels;
        public required PixelFormat Format;
        public bool Taken;
    }

    public FontSet(string? path, GlyphSet glyphs, Log log)
    {
        _path = path;
        _glyphs = glyphs;
        _log = log;
        _glyphVersion = glyphs.Version;
        _codepoints = [.. glyphs.Codepoints];
        if (path == null) log.Warning("no TrueType font found on this system; texts use the built-in font");
        else
        {
            try { _fileData = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _fileData = null; }
            StartAhead();
        }
    }

    public string? Path => _path;

    /// <summary>The pixel sizes the font is loaded at; <see cref="For"/> of one gives that size.</summary>
    public static IReadOnlyList<int> PixelSizes => Sizes;

    /// <summary>Drops the loaded sizes when new characters appeared (call between frames).</summary>
    public void Refresh()
    {
        if (_glyphVersion == _glyphs.Version) return;
        _glyphVersion = _glyphs.Version;
        _codepoints = [.. _glyphs.Codepoints];
        // Worth knowing when a frame is slow: every size is made again for the new characters.
        _log.Info($"fonts made again for {_codepoints.Length} characters");
        Unload();
        StartAhead();
    }

    /// <summary>Uploads the smallest size not loaded yet (given back with its pixel size); false when every size is in.</summary>
    public bool LoadNext(out Font? font, out int pixels)
    {
        font = null;
        pixels = 0;
        if (_path == null) return false;
        for (int tier = 0; tier < Sizes.Length; tier++)
        {
            if (_fonts[tier] != null) continue;
            font = _fonts[tier] = Load(tier);
            pixels = Sizes[tier];
            return true;
        }
        return false;
    }

    /// <summary>The font to draw <paramref name="pixels"/>-high glyphs with (the built-in font when none loads).</summary>
    public Font For(float pixels)
    {
        if (_path == null) return RL.GetFontDefault();
        int tier = Sizes.Length - 1;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixels * 0.95f) { tier = i; break; }
        if (_fonts[tier] is { } f) return f;
        var loaded = Load(tier);
        _fonts[tier] = loaded;
        return loaded;
    }

    private void StartAhead()
    {
        if (_fileData == null) return;
        var data = _fileData;
        var codepoints = _codepoints;
        _aheadVersion = _glyphVersion;
        _ahead = Task.Run(() =>
        {
            var all = new Prepared?[Sizes.Length];
            Parallel.For(0, Sizes.Length, i => all[i] = Prepare(data, Sizes[i], codepoints));
            StartupTrace.Mark("fonts rasterized");
            return all;
        });
    }

    /// <summary>Rasterizes and packs one size and makes its smaller sizes; touches no graphics state, so it runs on any thread.</summary>
    private static Prepared? Prepare(byte[] data, int size, int[] codepoints)
    {
        if (codepoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        int bpp = atlas.Format == PixelFormat.UncompressedGrayAlpha ? 2 : 4;
        var chain = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bpp), atlas.Width, atlas.Height, bpp, out int levels);
        var prepared = new Prepared
        {
            Glyphs = (nint)glyphs,
            Recs = (nint)recs,
            Count = codepoints.Length,
            Chain = chain,
            Width = atlas.Width,
            Height = atlas.Height,
            Levels = levels,
            Format = atlas.Format,
        };
        RL.UnloadImage(atlas);
        return prepared;
    }

    private Font Load(int tier)
    {
        int size = Sizes[tier];
        Prepared? p = null;
        if (_ahead != null && _aheadVersion == _glyphVersion)
        {
            var all = _ahead.GetAwaiter().GetResult();
            if (all[tier] is { Taken: false } ready) p = ready;
        }
        p ??= _fileData != null ? Prepare(_fileData, size, _codepoints) : null;
        if (p == null)
        {
            _log.Warning($"font '{_path}' could not be loaded at {size} px; using the built-in font");
            return RL.GetFontDefault();
        }
        p.Taken = true;
        Texture2D tex;
        fixed (byte* px = p.Chain)
            tex = RL.LoadTextureFromImage(new Image { Data = px, Width = p.Width, Height = p.Height, Mipmaps = p.Levels, Format = p.Format });
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        StartupTrace.Mark("font size sent");
        return new Font
        {
            BaseSize = size,
            GlyphCount = p.Count,
            GlyphPadding = GlyphPadding,
            Texture = tex,
            Recs = (Rectangle*)p.Recs,
            Glyphs = (GlyphInfo*)p.Glyphs,
        };
    }

    private void Unload()
    {
        var def = RL.GetFontDefault();
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is { } f && f.Texture.Id != def.Texture.Id) RL.UnloadFont(f);
            _fonts[i] = null;
        }
        // Sizes made ahead for these characters but never drawn give their native memory back.
        if (_ahead != null)
        {
            foreach (var p in _ahead.GetAwaiter().GetResult())
            {
                if (p == null || p.Taken) continue;
                p.Taken = true;
                RL.UnloadFontData((GlyphInfo*)p.Glyphs, p.Count);
                RL.MemFree((void*)p.Recs);
            }
            _ahead = null;
        }
    }

    public void Dispose() => Unload();
}
