using Brimo.Runtime.Raylib;

namespace Brimo;

/// <summary>
/// The game's icon, painted by code at start: the tall orange character and the wide blue one on
/// a rounded sky tile, the rope sagging between them, in the palette's colours. Each pixel averages
/// 4×4 samples, so the small sizes keep smooth edges.
/// </summary>
internal static class GameIcon
{
    /// <summary>The sizes handed to the window: title bar, task switcher and dock.</summary>
    public static readonly int[] Sizes = [16, 32, 64, 128];

    private readonly record struct Colour(float R, float G, float B);

    private static readonly Colour Ink = Hex(0x2b2140), SkyTop = Hex(0x5ec2ff), SkyBottom = Hex(0xd6f3ff),
        Rope = Hex(0xffd84a), Orange = Hex(0xffb43b), OrangeRim = Hex(0x8a3d06), Blue = Hex(0x63c4ff), BlueRim = Hex(0x17417a);

    private static Colour Hex(int rgb) => new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f);

    public static IReadOnlyList<WindowIcon> All() => Sizes.Select(s => new WindowIcon(s, Paint(s))).ToArray();

    /// <summary>One size as straight RGBA, rows top down.</summary>
    public static byte[] Paint(int size)
    {
        const int n = 4;
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                    {
                        if (Sample((px + (sx + 0.5f) / n) / size, (py + (sy + 0.5f) / n) / size) is not { } c) continue;
                        r += c.R;
                        g += c.G;
                        b += c.B;
                        a += 1;
                    }
                int i = (py * size + px) * 4;
                if (a > 0)
                {
                    rgba[i] = (byte)MathF.Round(r / a * 255);
                    rgba[i + 1] = (byte)MathF.Round(g / a * 255);
                    rgba[i + 2] = (byte)MathF.Round(b / a * 255);
                }
                rgba[i + 3] = (byte)MathF.Round(a / (n * n) * 255);
            }
        return rgba;
    }

    /// <summary>The colour at a point of the unit square (y down), or null outside the tile.</summary>
    private static Colour? Sample(float x, float y)
    {
        float tile = RoundedBox(x - 0.5f, y - 0.5f, 0.47f, 0.2f);
        if (tile > 0) return null;
        var c = tile > -0.035f ? Ink : Mix(SkyTop, SkyBottom, Math.Clamp((y - 0.05f) / 0.9f, 0, 1));

        // The rope hangs from the orange character (upper left) to the blue one (lower right).
        if (x > RopeLeft && x < RopeRight && y > RopeTop && y < RopeBottom)
        {
            float rope = RopeDistance(x, y);
            if (rope < RopeHalfWidth) c = rope > 0.025f ? Ink : Rope;
        }

        // Capsules, as in play: the vertical character stands tall, the horizontal one lies wide.
        c = Character(x, y, 0.30f, 0.25f, 0.30f, 0.45f, 0.155f, Orange, OrangeRim) ?? c;
        c = Character(x, y, 0.57f, 0.71f, 0.75f, 0.71f, 0.145f, Blue, BlueRim) ?? c;
        return c;
    }

    /// <summary>A capsule round the piece from (ax, ay) to (bx, by), with two eyes near its top.</summary>
    private static Colour? Character(float x, float y, float ax, float ay, float bx, float by, float radius, Colour body, Colour rim)
    {
        if (x < MathF.Min(ax, bx) - radius || x > MathF.Max(ax, bx) + radius || y < MathF.Min(ay, by) - radius || y > MathF.Max(ay, by) + radius) return null;
        float d = SegmentDistance(x, y, ax, ay, bx, by);
        if (d > radius) return null;
        if (d > radius - 0.035f) return rim;
        const float eyeApart = 0.045f, eyeRadius = 0.028f;
        float cx = (ax + bx) / 2, cy = MathF.Min(ay, by) + 0.01f;
        float dy = y - cy, dl = x - (cx - eyeApart), dr = x - (cx + eyeApart);
        if (dl * dl + dy * dy < eyeRadius * eyeRadius || dr * dr + dy * dy < eyeRadius * eyeRadius) return Ink;
        return body;
    }

    private const float RopeHalfWidth = 0.045f;

    /// <summary>The sagging rope: a quadratic curve from under the orange character to the blue one's side, as 24 straight pieces.</summary>
    private static readonly (float X, float Y)[] RopePoints = Enumerable.Range(0, 25).Select(i =>
    {
        const float ax = 0.30f, ay = 0.55f, kx = 0.30f, ky = 0.84f, bx = 0.50f, by = 0.72f;
        float t = i / 24f, u = 1 - t;
        return (u * u * ax + 2 * u * t * kx + t * t * bx, u * u * ay + 2 * u * t * ky + t * t * by);
    }).ToArray();

    private static readonly float RopeLeft = RopePoints.Min(p => p.X) - RopeHalfWidth, RopeRight = RopePoints.Max(p => p.X) + RopeHalfWidth,
        RopeTop = RopePoints.Min(p => p.Y) - RopeHalfWidth, RopeBottom = RopePoints.Max(p => p.Y) + RopeHalfWidth;

    private static float RopeDistance(float x, float y)
    {
        float best = float.MaxValue;
        for (int i = 1; i < RopePoints.Length; i++)
            best = MathF.Min(best, SegmentDistance(x, y, RopePoints[i - 1].X, RopePoints[i - 1].Y, RopePoints[i].X, RopePoints[i].Y));
        return best;
    }

    private static float SegmentDistance(float x, float y, float ax, float ay, float bx, float by)
    {
        float vx = bx - ax, vy = by - ay;
        float t = Math.Clamp(((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy), 0, 1);
        float dx = x - (ax + t * vx), dy = y - (ay + t * vy);
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>Signed distance to a square of half side <paramref name="half"/> with corners of <paramref name="radius"/>: negative inside.</summary>
    private static float RoundedBox(float x, float y, float half, float radius)
    {
        float qx = MathF.Abs(x) - half + radius, qy = MathF.Abs(y) - half + radius;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static Colour Mix(Colour a, Colour b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
}
