namespace Brimo.Runtime.Rendering;

/// <summary>
/// A picture made by code: RGBA pixels (8 bits a channel, straight alpha, rows top to bottom).
/// The window backend uploads every picture of the library into its texture atlas.
/// </summary>
public sealed class Picture
{
    public Picture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"picture '{name}' must be at least 1×1 pixels");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException($"picture '{name}': {Pixels.Length} bytes for {width}×{height} pixels", nameof(pixels));
    }

    public string Name { get; }

    /// <summary>Index in its <see cref="PictureLibrary"/>; −1 until added.</summary>
    public int Id { get; internal set; } = -1;

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width × height × 4 bytes, R G B A.</summary>
    public byte[] Pixels { get; }

    /// <summary>How many pixels make one world unit when a sprite draws the picture at its own size.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>Nine-slice border in pixels (0: stretched whole). UI images in sliced mode keep these edges unscaled.</summary>
    public float SliceBorder { get; set; }

    /// <summary>Size in world units at scale 1.</summary>
    public System.Numerics.Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public Rgba GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Rgba.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public override string ToString() => $"picture '{Name}' {Width}×{Height}";
}
