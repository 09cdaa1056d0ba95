/*
 * Runs the executable's icons command into a temporary folder, then parses the two icon containers
 * by hand instead of trusting an image library. The .ico is read through its directory of offsets
 * and the .icns by stepping from entry to entry, and each embedded image goes to PngSide. That
 * method walks the PNG's chunks, checks each with Crc, unpacks the pixels and returns the side,
 * which must match what the container claims.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Text;

namespace Brimo.EndToEnd.Tests;

/// <summary>The release's icon files, as <c>brimo icons DIR</c> writes them: each entry a whole PNG of the size it claims.</summary>
public sealed class IconFilesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brimo-icons-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task The_windows_icon_and_the_apple_icon_set_hold_every_size_as_a_png()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WindowTestEnvironment.Executable);
        psi.ArgumentList.Add("icons");
        psi.ArgumentList.Add(_dir);
        using (var p = Process.Start(psi)!)
        {
            // Reading starts before the wait, so a child that writes a lot to stderr cannot block
            // on a full pipe.
            var err = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "brimo icons did not end");
            Assert.True(p.ExitCode == 0, await err);
        }

        var ico = await File.ReadAllBytesAsync(Path.Combine(_dir, "Brimo.ico"));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var icoSizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // The directory follows a 6-byte header with 16 bytes per entry, so entry 2 starts at
            // byte 38.
            var e = ico.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format writes that size as 0.
            int size = e[0] == 0 ? 256 : e[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            Assert.Equal(size, PngSide(ico.AsSpan(offset, length)));
            icoSizes.Add(size);
        }
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], icoSizes);

        var icns = await File.ReadAllBytesAsync(Path.Combine(_dir, "Brimo.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var entries = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // An entry's length counts its own 8-byte header, so the PNG is 8 bytes shorter, while
            // the step to the next entry uses the full length.
            entries.Add($"{type} {PngSide(icns.AsSpan(at + 8, length - 8))}");
            at += length;
        }
        Assert.Equal(["icp4 16", "icp5 32", "icp6 64", "ic07 128", "ic08 256", "ic09 512"], entries);
    }

    /// <summary>The side of a square PNG, after checking its chunks' checksums and that its pixels unpack to the size it states.</summary>
    private static int PngSide(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }));
        int w = 0, h = 0;
        using var idat = new MemoryStream();
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            // The checksum covers the type and the data but not the length field. The slice
            // therefore starts at the type, and offsets into the data below are shifted by 4: the
            // width is at 4, the height at 8.
            var typed = png.Slice(at + 4, 4 + length);
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + length)..]), Crc(typed));
            string type = Encoding.ASCII.GetString(typed[..4]);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(typed[4..]);
                h = BinaryPrimitives.ReadInt32BigEndian(typed[8..]);
                Assert.Equal(8, typed[12]);
                Assert.Equal(6, typed[13]);
            }
            // The pixel data may be split over several IDAT chunks that form one zlib stream, so
            // they are joined before unpacking.
            if (type == "IDAT") idat.Write(typed[4..]);
            at += 12 + length;
        }
        Assert.Equal(w, h);
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var pixels = new MemoryStream();
        z.CopyTo(pixels);
        // Each row is one filter byte plus four bytes a pixel: a side of 16 gives 16 * 65 = 1040
        // bytes.
        Assert.Equal(h * (1 + w * 4), pixels.Length);
        return w;
    }

    /// <summary>The PNG chunk checksum (CRC-32, reflected, polynomial 0xEDB88320), bit by bit.</summary>
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = ~0u;
        foreach (var b in data)
        {
            c ^= b;
            // The subtraction gives all ones when the low bit is set and zero otherwise, so the
            // polynomial is applied only for a set bit, without a branch.
            for (int k = 0; k < 8; k++) c = (c >> 1) ^ (0xEDB88320u & (0u - (c & 1)));
        }
        return ~c;
    }
}
