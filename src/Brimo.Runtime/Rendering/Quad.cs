using System.Numerics;

namespace Brimo.Runtime.Rendering;

/// <summary>
/// One textured rectangle in screen pixels (origin top-left, y down), ready for the backend:
/// a region of a picture, its centre, size, clockwise rotation and colour.
/// </summary>
public struct Quad
{
    /// <summary>Picture id in the <see cref="PictureLibrary"/>.</summary>
    public int Picture;

    /// <summary>Source region in the picture, 0..1 each way from its top-left; U1 &lt; U0 flips horizontally.</summary>
    public float U0, V0, U1, V1;

    /// <summary>Centre on screen, pixels.</summary>
    public Vector2 Center;

    /// <summary>Width and height on screen, pixels.</summary>
    public Vector2 Size;

    /// <summary>Degrees, clockwise on screen, about <see cref="Center"/>.</summary>
    public float Rotation;

    public byte R, G, B, A;

    public void SetColor(Rgba c)
    {
        R = c.R8;
        G = c.G8;
        B = c.B8;
        A = c.A8;
    }

    public void SetWholePicture(bool flipX = false, bool flipY = false)
    {
        U0 = flipX ? 1 : 0;
        U1 = flipX ? 0 : 1;
        V0 = flipY ? 1 : 0;
        V1 = flipY ? 0 : 1;
    }
}
