/*
 * Decodes a PNG file into plain pixel bytes so that tests can look up single colours. Read walks
 * the file's chunks, takes the size and colour type from IHDR, joins the IDAT bodies and inflates
 * them. Unfilter then rebuilds the rows from top to bottom, with Paeth as one of its predictors.
 * The indexer reads from that result, and IsNear and AssertNear build on the indexer.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Brimo.EndToEnd.Tests;

/// <summary>Reads the 8-bit RGB or RGBA PNG files the window writes, enough to check pixels.</summary>
internal sealed class WindowPng
{
    /// <summary>
    /// Rows from the top down, _channels bytes per pixel, without filter bytes or padding.
    /// </summary>
    private readonly byte[] _pixels;
    private readonly int _channels;

    private WindowPng(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        _channels = channels;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            // For RGB at width 1280, pixel (1215, 60) starts at (60 * 1280 + 1215) * 3 = 234045.
            // Keep x below Width: a larger one runs on into the next row. Alpha is left out.
            int i = (y * Width + x) * _channels;
            return (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
        }
    }

    /// <summary>Whether the pixel is within 24 of <paramref name="want"/> in every channel (filtering and blending move colours a little).</summary>
    public bool IsNear(int x, int y, (int R, int G, int B) want)
    {
        var (r, g, b) = this[x, y];
        return Math.Abs(r - want.R) <= 24 && Math.Abs(g - want.G) <= 24 && Math.Abs(b - want.B) <= 24;
    }

    /// <summary>Fails the test, naming <paramref name="what"/> and both colours, unless the pixel is near <paramref name="want"/>.</summary>
    public void AssertNear(int x, int y, (int R, int G, int B) want, string what)
    {
        var (r, g, b) = this[x, y];
        Assert.True(IsNear(x, y, want), $"{what} at ({x}, {y}) is #{r:x2}{g:x2}{b:x2}, expected about #{want.R:x2}{want.G:x2}{want.B:x2}");
    }

    public static WindowPng Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // The length is tested first because reading the signature needs eight bytes.
        if (data.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(data) != 0x89504E470D0A1A0AUL) throw new InvalidDataException($"{path}: not a PNG file");
        int width = 0, height = 0, channels = 0;
        // One compressed stream may be split over several IDAT chunks, so they are joined before
        // inflating.
        using var idat = new MemoryStream();
        for (int pos = 8; pos + 8 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException($"{path}: only 8-bit, non-interlaced PNG is read here");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"{path}: colour type {body[9]} is not RGB or RGBA") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Steps over the length, type and checksum (four bytes each) and the body.
            pos += 12 + length;
        }
        // Writing left the position at the end; without the rewind there would be nothing to
        // decompress.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        return new WindowPng(width, height, channels, Unfilter(raw.ToArray(), width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int bpp)
    {
        int stride = width * bpp;
        var output = new byte[stride * height];
        // Stays all zero for the first row, which has no row above it.
        var prev = new byte[stride];
        for (int y = 0, i = 0; y < height; y++)
        {
            // Each row begins with its own filter number, so raw holds stride + 1 bytes per row.
            int filter = raw[i++];
            var line = output.AsSpan(y * stride, stride);
            raw.AsSpan(i, stride).CopyTo(line);
            i += stride;
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above left, one whole pixel apart so that the same channel is
                // compared. The row is decoded in place, so the left byte is already final.
                int a = x >= bpp ? line[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                int add = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the low eight bits: 200 + 100 gives 44, as PNG filters count
                // modulo 256.
                line[x] = (byte)(line[x] + add);
            }
            line.CopyTo(prev);
        }
        return output;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, so b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
