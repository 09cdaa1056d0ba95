namespace Brimo.Runtime.Raylib;

/// <summary>
/// A picture followed by each of its smaller sizes down to 1×1, every one the 2×2 average of the
/// size above, laid one after another as the native texture upload expects them. Made on the CPU
/// because a software graphics driver makes them slowly, on the main thread, while a frame waits.
/// </summary>
internal static class MipChain
{
    public static int Levels(int width, int height)
    {
        int levels = 1;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); levels++; }
        return levels;
    }

    public static int Bytes(int width, int height, int bpp)
    {
        int bytes = 0, levels = Levels(width, height);
        for (int i = 0; i < levels; i++, width = Math.Max(1, width / 2), height = Math.Max(1, height / 2)) bytes += width * height * bpp;
        return bytes;
    }

    /// <summary>A new chain whose first size is <paramref name="top"/>.</summary>
    public static byte[] Build(ReadOnlySpan<byte> top, int width, int height, int bpp, out int levels)
    {
        var chain = new byte[Bytes(width, height, bpp)];
        top.CopyTo(chain);
        levels = Fill(chain, width, height, bpp);
        return chain;
    }

    /// <summary>Fills the smaller sizes of a chain whose first size is in place; returns the number of sizes.</summary>
    public static int Fill(byte[] chain, int width, int height, int bpp)
    {
        int levels = Levels(width, height);
        int from = 0;
        for (int level = 1; level < levels; level++)
        {
            int sw = width, sh = height, dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int to = from + sw * sh * bpp;
            int src = from, dst = to;
            Parallel.For(0, dh, row =>
            {
                int r0 = Math.Min(row * 2, sh - 1), r1 = Math.Min(row * 2 + 1, sh - 1);
                int d = dst + row * dw * bpp;
                for (int col = 0; col < dw; col++, d += bpp)
                {
                    int c0 = Math.Min(col * 2, sw - 1), c1 = Math.Min(col * 2 + 1, sw - 1);
                    int a = src + (r0 * sw + c0) * bpp, b = src + (r0 * sw + c1) * bpp, c = src + (r1 * sw + c0) * bpp, e = src + (r1 * sw + c1) * bpp;
                    for (int k = 0; k < bpp; k++) chain[d + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[e + k] + 2) >> 2);
                }
            });
            from = to;
            width = dw;
            height = dh;
        }
        return levels;
    }
}
