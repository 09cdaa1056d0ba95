using System.Numerics;
using Brimo.Runtime.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brimo.Runtime.Raylib;

/// <summary>
/// The library's pictures packed into a few large textures (shelf packing, tallest first), with
/// premultiplied alpha so that filtered edges never darken. Rebuilt when the library's version changes.
/// A page goes to the driver the first time a picture on it is drawn, or when
/// <see cref="UploadPending"/> sends it ahead: a software driver takes tens of milliseconds a page,
/// and the first frame need not wait for pages it does not show.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    private const int PageSize = 2048;
    private const int Gap = 4; // transparent pixels between pictures; keeps filtering and mipmaps from bleeding
    private readonly List<Texture2D> _pages = new();
    private int[] _page = [];
    private Rectangle[] _rects = [];
    // The pixels of each page not yet sent to the driver (null once sent), and their mip levels.
    private byte[]?[] _pending = [];
    private int[] _pictureCounts = [];
    private int _levels = 1;

    public int Version { get; private set; } = -1;

    public int PageCount => _pages.Count;

    /// <summary>How many pages still wait to be sent to the driver.</summary>
    public int PendingCount { get; private set; }

    public Texture2D Page(int index) => _pages[index];

    public bool TryGet(int id, out Texture2D texture, out Rectangle rect)
    {
        if ((uint)id < (uint)_page.Length && _page[id] >= 0)
        {
            int p = _page[id];
            if (_pending[p] != null) Upload(p);
            texture = _pages[p];
            rect = _rects[id];
            return true;
        }
        texture = default;
        rect = default;
        return false;
    }

    /// <summary>
    /// Sends up to <paramref name="pages"/> waiting pages to the driver, the one holding the most
    /// pictures first: packed tallest first, the many small pictures (buttons, icons, characters,
    /// what every screen draws) end up together, the few large ones spread over the other pages.
    /// Returns the last page sent, or −1 when none was.
    /// </summary>
    public int UploadPending(int pages = int.MaxValue)
    {
        int last = -1;
        for (; pages > 0 && PendingCount > 0; pages--)
        {
            int next = -1;
            for (int p = 0; p < _pending.Length; p++)
                if (_pending[p] != null && (next < 0 || _pictureCounts[p] > _pictureCounts[next])) next = p;
            Upload(next);
            last = next;
        }
        return last;
    }

    /// <summary>The pixels of every page, with their smaller sizes, and where each picture sits: all made without touching graphics state.</summary>
    private sealed record Packed(int Version, int[] Page, Rectangle[] Rects, byte[][] Pages, int Levels, int[] PictureCounts);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<PictureLibrary, Task<Packed>> Ahead = new();

    /// <summary>Starts packing the library's pictures on a worker (once they are built), so the first frame only uploads them.</summary>
    public static void PackAhead(PictureLibrary lib)
    {
        Ahead.AddOrUpdate(lib, Task.Run(() =>
        {
            lib.Build();
            var packed = Pack(lib, lib.Version);
            Diagnostics.StartupTrace.Mark("atlas packed");
            return packed;
        }));
    }

    public void Rebuild(PictureLibrary lib)
    {
        Unload();
        Packed? packed = null;
        if (Ahead.TryGetValue(lib, out var ahead))
        {
            var done = ahead.GetAwaiter().GetResult();
            Ahead.Remove(lib);
            if (done.Version == lib.Version) packed = done;
        }
        packed ??= Pack(lib, lib.Version);
        _page = packed.Page;
        _rects = packed.Rects;
        _levels = packed.Levels;
        _pictureCounts = packed.PictureCounts;
        _pending = (byte[]?[])packed.Pages.Clone();
        PendingCount = _pending.Length;
        for (int i = 0; i < _pending.Length; i++) _pages.Add(default);
        Version = packed.Version;
    }

    private unsafe void Upload(int p)
    {
        fixed (byte* ptr = _pending[p])
        {
            var img = new Image { Data = ptr, Width = PageSize, Height = PageSize, Mipmaps = _levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(tex, TextureFilter.Trilinear);
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
            _pages[p] = tex;
        }
        _pending[p] = null;
        PendingCount--;
        Diagnostics.StartupTrace.Mark("atlas page sent");
    }

    private static Packed Pack(PictureLibrary lib, int version)
    {
        int n = lib.Count;
        var pageOf = new int[n];
        var rects = new Rectangle[n];
        Array.Fill(pageOf, -1);
        var order = new List<Picture>();
        for (int i = 0; i < n; i++) if (lib.Get(i) is { } p) order.Add(p);
        order.Sort((a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : a.Id.CompareTo(b.Id));

        // Places first (cheap, in order), then the pixels side by side: pictures never overlap.
        var places = new List<(Picture Pic, int Page, int X, int Y, int W, int H)>();
        int pageCount = 0;
        int x = Gap, y = Gap, shelf = 0;
        foreach (var pic in order)
        {
            int w = Math.Min(pic.Width, PageSize - 2 * Gap), h = Math.Min(pic.Height, PageSize - 2 * Gap);
            if (pageCount == 0 || x + w + Gap > PageSize)
            {
                if (pageCount > 0) { x = Gap; y += shelf + Gap; shelf = 0; }
                if (pageCount == 0 || y + h + Gap > PageSize)
                {
                    pageCount++;
                    x = y = Gap;
                    shelf = 0;
                }
            }
            places.Add((pic, pageCount - 1, x, y, w, h));
            pageOf[pic.Id] = pageCount - 1;
            rects[pic.Id] = new Rectangle(x, y, w, h);
            x += w + Gap;
            shelf = Math.Max(shelf, h);
        }
        var counts = new int[pageCount];
        foreach (var p in places) counts[p.Page]++;
        var pages = new byte[pageCount][];
        for (int i = 0; i < pageCount; i++) pages[i] = new byte[MipChain.Bytes(PageSize, PageSize, 4)];
        // Each extrusion reaches half the gap and reads only its own picture, so neighbours never meet.
        Parallel.ForEach(places, p =>
        {
            Blit(p.Pic, pages[p.Page], p.X, p.Y, p.W, p.H);
            Extrude(pages[p.Page], p.X, p.Y, p.W, p.H);
        });
        // The smaller sizes are made here rather than by the driver: a software driver makes them
        // slowly on the main thread, and the first frame waits for it.
        int levels = 1;
        foreach (var page in pages) levels = MipChain.Fill(page, PageSize, PageSize, 4);
        return new Packed(version, pageOf, rects, pages, levels, counts);
    }

    private static void Blit(Picture pic, byte[] page, int px, int py, int w, int h)
    {
        var src = pic.Pixels;
        for (int row = 0; row < h; row++)
        {
            int s = row * pic.Width * 4, d = ((py + row) * PageSize + px) * 4;
            for (int i = 0; i < w; i++, s += 4, d += 4)
            {
                int a = src[s + 3];
                page[d] = (byte)((src[s] * a + 127) / 255);
                page[d + 1] = (byte)((src[s + 1] * a + 127) / 255);
                page[d + 2] = (byte)((src[s + 2] * a + 127) / 255);
                page[d + 3] = (byte)a;
            }
        }
    }

    /// <summary>
    /// Repeats a picture's edge pixels into half the gap around it, so filtering at its border
    /// never blends in the empty gap: a plain picture stretched over the whole screen (a solid
    /// fill) stays solid to its edges instead of fading across hundreds of pixels.
    /// </summary>
    private static void Extrude(byte[] page, int px, int py, int w, int h)
    {
        int reach = Gap / 2;
        for (int row = -reach; row < h + reach; row++)
        {
            int sy = Math.Clamp(row, 0, h - 1), dy = py + row;
            if (dy < 0 || dy >= PageSize) continue;
            for (int col = -reach; col < w + reach; col++)
            {
                if (row >= 0 && row < h && col >= 0 && col < w) continue;
                int sx = Math.Clamp(col, 0, w - 1), dx = px + col;
                if (dx < 0 || dx >= PageSize) continue;
                Buffer.BlockCopy(page, ((py + sy) * PageSize + px + sx) * 4, page, (dy * PageSize + dx) * 4, 4);
            }
        }
    }

    private void Unload()
    {
        foreach (var t in _pages) if (t.Id != 0) RL.UnloadTexture(t);
        _pages.Clear();
        _pending = [];
        PendingCount = 0;
    }

    public void Dispose() => Unload();

    /// <summary>The source rectangle of a quad's picture region; a flipped region has a negative width or height, as the native call expects.</summary>
    public static Rectangle Source(in Rectangle r, in Quad q)
    {
        float u = MathF.Min(q.U0, q.U1), v = MathF.Min(q.V0, q.V1);
        return new Rectangle(r.X + u * r.Width, r.Y + v * r.Height, (q.U1 - q.U0) * r.Width, (q.V1 - q.V0) * r.Height);
    }

    public static Vector2 Origin(in Quad q) => q.Size * 0.5f;
}
