using System.Numerics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brimo.Runtime.Raylib;

/// <summary>
/// Turns the runtime's draw lists into native calls: the world's quads, then the canvases'
/// images and texts. Pictures come premultiplied from the atlas; texts use the font's own alpha.
/// Nothing here allocates in a steady frame: texts are handed over as their cached UTF-8 bytes.
/// </summary>
internal sealed class FrameDrawer : IDisposable
{
    private readonly TextureAtlas _atlas = new();
    // Given before the first frame (UseFonts); the drawer may send atlas pages ahead of them.
    private FontSet? _fonts;
    private bool _premultiplied;
    private bool _unseenBegun;
    private int _atlasFrames;
    private int _fontFrames;
    private bool _fontsPending;

    /// <summary>A drawer whose fonts come later (<see cref="UseFonts"/>): it can send atlas pages before they are made.</summary>
    public FrameDrawer() { }

    public FrameDrawer(FontSet fonts) => _fonts = fonts;

    /// <summary>Extra glyph resolution on HiDPI screens (drawing units are screen units).</summary>
    public float DpiScale { get; set; } = 1f;

    public bool HasFonts => _fonts != null;

    private FontSet Fonts => _fonts ?? throw new InvalidOperationException("the drawer's fonts are given before it draws a text");

    /// <summary>The fonts texts are drawn with; given once, before the first frame.</summary>
    public void UseFonts(FontSet fonts) => _fonts = fonts;

    /// <summary>Lays the library's pictures out in atlas pages when they changed; nothing goes to the driver yet.</summary>
    public void ReadyAtlas(PictureLibrary lib)
    {
        if (_atlas.Version == lib.Version) return;
        _atlas.Rebuild(lib);
        _atlasFrames = 0;
    }

    /// <summary>
    /// Sends one waiting atlas page to the driver and draws it once, unseen, into the back buffer
    /// (which the first frame clears); false when none was waiting.
    /// </summary>
    public bool SendPage()
    {
        if (_atlas.UploadPending(1) is not (>= 0 and var page)) return false;
        BeginUnseen();
        Touch(_atlas.Page(page));
        return true;
    }

    /// <summary>Sends the smallest font size not yet loaded and draws it once, unseen; false when all are in.</summary>
    public bool SendFont()
    {
        if (!Fonts.LoadNext(out var font, out int pixels)) return false;
        BeginUnseen();
        if (font is { } loaded) TouchFont(loaded, pixels);
        return true;
    }

    /// <summary>Hands what the unseen draws batched to the driver, so that it builds its drawing code now.</summary>
    public void Flush()
    {
        EndPremultiplied();
        Rlgl.DrawRenderBatchActive();
    }

    private void BeginUnseen()
    {
        if (_unseenBegun) return;
        // Into the back buffer, which the first frame clears before anything is shown.
        RL.BeginDrawing();
        _unseenBegun = true;
    }

    public void EnsureAtlas(PictureLibrary lib)
    {
        if (_atlas.Version != lib.Version)
        {
            ReadyAtlas(lib);
            return;
        }
        // The first frame sends only the pages it shows; the others follow one a frame after it,
        // so that a later frame showing a new page does not pay for it.
        if (_atlas.PendingCount > 0 && _atlasFrames++ > 0 && _atlas.UploadPending(1) is >= 0 and var page) Touch(_atlas.Page(page));
    }

    /// <summary>
    /// Takes in new characters; after the first frame, which loads only the font sizes it draws,
    /// one more size goes to the driver each frame until all are in.
    /// </summary>
    public void RefreshFonts()
    {
        Fonts.Refresh();
        if (_fontsPending && _fontFrames++ > 0)
        {
            _fontsPending = Fonts.LoadNext(out var font, out int pixels);
            if (font is { } loaded) TouchFont(loaded, pixels);
        }
    }

    /// <summary>
    /// Readies the picture atlas and the fonts ahead of the first frame. The atlas pages and the
    /// font sizes go to the driver as the first frame draws with them, and the rest over the frames
    /// after it, one a frame: through a software driver an atlas page takes tens of milliseconds.
    /// With <paramref name="uploadAll"/> everything goes (and is drawn once, unseen) before the first frame.
    /// </summary>
    public void WarmUp(PictureLibrary? pictures, bool uploadAll = false)
    {
        if (pictures != null) ReadyAtlas(pictures);
        Fonts.Refresh();
        _fontsPending = true;
        _fontFrames = 0;
        if (!uploadAll) return;
        while (SendPage()) { }
        while (SendFont()) { }
        _fontsPending = false;
        Flush();
    }

    /// <summary>
    /// Draws an invisible speck of a texture just sent to the driver: the software driver builds
    /// its drawing code for a texture the first time it is drawn, tens of milliseconds that would
    /// otherwise fall on the first frame that shows it (often a level's first).
    /// </summary>
    private void Touch(Texture2D texture)
    {
        bool premultiplied = _premultiplied;
        BeginPremultiplied();
        RL.DrawTexturePro(texture, new Rectangle(0, 0, 64, 64), new Rectangle(0, 0, 8, 8), Vector2.Zero, 0, new Color(0, 0, 0, 0));
        if (!premultiplied) EndPremultiplied();
    }

    private void TouchFont(Font font, int pixels)
    {
        bool premultiplied = _premultiplied;
        EndPremultiplied();
        RL.DrawTextEx(font, "Ag", Vector2.Zero, pixels, pixels * 0.02f, new Color(0, 0, 0, 0));
        if (premultiplied) BeginPremultiplied();
    }

    public void DrawWorld(DrawList list)
    {
        BeginPremultiplied();
        var quads = list.Quads;
        for (int i = 0; i < quads.Length; i++) DrawQuad(quads[i]);
    }

    public void DrawUI(UIDrawList list)
    {
        var cmds = list.Commands;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            if (c.Kind == UICommandKind.Image)
            {
                BeginPremultiplied();
                DrawQuad(c.Quad);
            }
            else
            {
                EndPremultiplied();
                DrawText(c);
            }
        }
        EndPremultiplied();
    }

    private void BeginPremultiplied()
    {
        if (_premultiplied) return;
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        _premultiplied = true;
    }

    public void EndPremultiplied()
    {
        if (!_premultiplied) return;
        RL.EndBlendMode();
        _premultiplied = false;
    }

    private void DrawQuad(in Quad q)
    {
        if (!_atlas.TryGet(q.Picture, out var tex, out var rect)) return;
        int a = q.A;
        var colour = new Color((byte)((q.R * a + 127) / 255), (byte)((q.G * a + 127) / 255), (byte)((q.B * a + 127) / 255), (byte)a);
        var dest = new Rectangle(q.Center.X, q.Center.Y, q.Size.X, q.Size.Y);
        RL.DrawTexturePro(tex, TextureAtlas.Source(rect, q), dest, TextureAtlas.Origin(q), q.Rotation, colour);
    }

    private unsafe void DrawText(in UICommand c)
    {
        var text = c.Text;
        if (text == null || c.FontSize < 1) return;
        var bytes = text.GetUtf8Lines(null, out var starts);
        var font = Fonts.For(c.FontSize * DpiScale);
        float size = c.FontSize, spacing = size * 0.02f;
        int lines = starts.Length;
        float block = c.LineHeight * (lines - 1) + size;
        int row = (int)c.Alignment / 3, col = (int)c.Alignment % 3;
        float top = row switch
        {
            0 => c.Rect.Y,
            1 => c.Rect.Y + (c.Rect.Height - block) * 0.5f,
            _ => c.Rect.Y + c.Rect.Height - block,
        };
        var fill = ToColor(c.Color);
        var edge = ToColor(c.OutlineColor);
        fixed (byte* basePtr = bytes)
        {
            for (int l = 0; l < lines; l++)
            {
                var line = (sbyte*)(basePtr + starts[l]);
                if (*line == 0) continue;
                float width = RL.MeasureTextEx(font, line, size, spacing).X;
                float x = col switch
                {
                    0 => c.Rect.X,
                    1 => c.Rect.X + (c.Rect.Width - width) * 0.5f,
                    _ => c.Rect.X + c.Rect.Width - width,
                };
                var pos = new Vector2(MathF.Round(x), MathF.Round(top + l * c.LineHeight));
                if (c.HasOutline)
                {
                    // Eight copies around the text make an even outline of the given reach.
                    var d = c.OutlineDistance;
                    for (int k = 0; k < 8; k++)
                    {
                        var (sin, cos) = MathF.SinCos(k * MathF.PI / 4);
                        RL.DrawTextEx(font, line, pos + new Vector2(cos * d.X, sin * d.Y), size, spacing, edge);
                    }
                }
                RL.DrawTextEx(font, line, pos, size, spacing, fill);
            }
        }
    }

    private static Color ToColor(Rgba c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        _atlas.Dispose();
        _fonts?.Dispose();
    }
}
