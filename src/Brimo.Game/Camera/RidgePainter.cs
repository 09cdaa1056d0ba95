/*
 * Turns a ridge recipe into a picture that tiles sideways. Paint first asks Features for the bump
 * and tree places, then samples the outline with Height into per-sub-column arrays, and last fills
 * the pixels from those arrays. Height takes the highest of the wave line from BaseHeight, the
 * round bumps and the trees. Tiling depends on each of these repeating after PeriodPx: waves need
 * whole Cycles, and bumps and trees measure distance through Wrapped.
 */
using System.Numerics;
using Brimo.Runtime.Rendering;

namespace Brimo.Game.Camera;

/// <summary>
/// Paints a <see cref="RidgeRecipe"/>: the silhouette's height is evaluated for three sub-columns
/// of every pixel column and each pixel's coverage is the average of their slope-corrected
/// distances to the edge, so edges stay smooth at any slope. Pure function of the recipe and
/// palette (pictures are painted in parallel at start-up).
/// </summary>
public static class RidgePainter
{
    private const int SubColumns = 3;

    /// <summary>
    /// Width is the period plus a margin on both sides. The margins hold no special drawing: they
    /// show the outline just before 0 and just after the period, which equals the opposite end.
    /// </summary>
    public static Picture Paint(string name, RidgeRecipe r, Palette palette)
    {
        int width = r.PeriodPx + 2 * r.MarginPx, height = r.HeightPx;
        var pic = new Picture(name, width, height) { PixelsPerUnit = r.PixelsPerUnit };
        var top = palette.Resolve(r.Top).ToVector4();
        var bottom = palette.Resolve(r.Bottom).ToVector4();
        // An empty colour name switches the effect off and is never resolved.
        bool rim = r.Rim.Length > 0, snow = r.Snow.Length > 0;
        var rimColour = rim ? palette.Resolve(r.Rim).ToVector4() : default;
        var snowColour = snow ? palette.Resolve(r.Snow).ToVector4() : default;
        var features = Features.Of(r);

        // The outline depends on x alone, so it is computed once per sub-column and reused by all
        // rows.
        int samples = width * SubColumns;
        var h = new float[samples];
        var slope = new float[samples];
        for (int s = 0; s < samples; s++)
        {
            // Middle of the sub-column, with 0 at the period's start: for a margin of 8 the first
            // sample is at 1/6 − 8, about −7.83.
            float x = (s + 0.5f) / SubColumns - r.MarginPx;
            h[s] = Height(r, features, x);
            // The two heights are half a pixel apart, so the true gradient is 2·dh and its square
            // 4·dh². Dividing a vertical gap by the root gives the distance square to the edge: on
            // a 45° slope dh is 0.5 and the divisor about 1.41.
            float dh = Height(r, features, x + 0.25f) - Height(r, features, x - 0.25f);
            slope[s] = MathF.Sqrt(1f + dh * dh * 4f);
        }

        var px = pic.Pixels;
        for (int row = 0; row < height; row++)
        {
            float y = height - row - 0.5f; // pixel centre, from the bottom
            for (int col = 0; col < width; col++)
            {
                float cover = 0, edgeH = 0;
                for (int k = 0; k < SubColumns; k++)
                {
                    int s = col * SubColumns + k;
                    // Half covered when the edge runs through the pixel's centre, full or empty
                    // from half a pixel away.
                    cover += Math.Clamp(0.5f + (h[s] - y) / slope[s], 0f, 1f);
                    edgeH += h[s];
                }
                cover /= SubColumns;
                edgeH /= SubColumns;
                int i = (row * width + col) * 4;
                if (cover <= 0) { px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 0; continue; }

                // Depth under the edge, measured vertically. It can be slightly negative in partly
                // covered pixels, so the blends below clamp their weights.
                float below = edgeH - y;
                var c = Vector4.Lerp(top, bottom, Math.Clamp(below / MathF.Max(r.GradientPx, 1f), 0f, 1f));
                // Snow depends on height above the picture's bottom, not on depth, and fades in
                // over 6 pixels: half strength at 203 for a line at 200.
                if (snow) c = Vector4.Lerp(c, snowColour, Math.Clamp((y - r.SnowLinePx) / 6f, 0f, 1f));
                // Comes after the snow so the rim stays visible on white peaks. It is full down to
                // RimPx and gone 1.5 pixels deeper.
                if (rim) c = Vector4.Lerp(c, rimColour, Math.Clamp(1f - (below - r.RimPx) / 1.5f, 0f, 1f) * rimColour.W);
                px[i] = ToByte(c.X);
                px[i + 1] = ToByte(c.Y);
                px[i + 2] = ToByte(c.Z);
                // Coverage goes into alpha only; the colour channels are not multiplied by it.
                px[i + 3] = ToByte(c.W * cover);
            }
        }
        return pic;
    }

    /// <summary>
    /// Outline height in pixels from the bottom at x. Shapes merge by maximum, so overlapping ones
    /// form one silhouette and their order does not matter.
    /// </summary>
    private static float Height(RidgeRecipe r, Features f, float x)
    {
        float p = r.PeriodPx;
        float h = BaseHeight(r, x);
        for (int i = 0; i < f.BumpX.Length; i++)
        {
            float dx = Wrapped(x - f.BumpX[i], p);
            float rad = f.BumpR[i];
            if (MathF.Abs(dx) >= rad) continue;
            // The circle's centre hangs on the wave height at the bump's own x, keeping it round
            // on a slope. A radius of 60 puts the centre 21 pixels under the line and the top 39
            // above.
            float cy = BaseHeight(r, f.BumpX[i]) - rad * 0.35f;
            h = MathF.Max(h, cy + MathF.Sqrt(rad * rad - dx * dx));
        }
        for (int i = 0; i < f.TreeX.Length; i++)
        {
            float dx = MathF.Abs(Wrapped(x - f.TreeX[i], p));
            // Also keeps a half width of zero from reaching the division below.
            if (dx >= r.TreeHalfWidth) continue;
            float foot = BaseHeight(r, f.TreeX[i]) - 4f;
            // Three stacked tiers, each narrower and higher: a pine's outline.
            float u = dx / r.TreeHalfWidth, tier = 0.5f * (1f - u);
            // The outline jumps where a tier ends, which makes the branch notches: at u = 0.5 it
            // falls from 0.55 to 0.45 of the tree's height, at 0.75 from 0.3 to 0.125.
            if (u < 0.75f) tier = MathF.Max(tier, 0.3f + 0.45f * (1f - u / 0.75f));
            if (u < 0.5f) tier = MathF.Max(tier, 0.55f + 0.45f * (1f - u / 0.5f));
            h = MathF.Max(h, foot + f.TreeH[i] * tier);
        }
        return h;
    }

    private static float BaseHeight(RidgeRecipe r, float x)
    {
        float h = r.BasePx;
        float u0 = x / r.PeriodPx;
        foreach (var w in r.Waves)
        {
            float u = w.Cycles * u0 + w.Phase;
            // Both forms stay within ±AmplitudePx and repeat when u grows by 1. The sharp one has
            // a pointed crest at whole u and a rounded valley halfway between.
            h += w.AmplitudePx * (w.Sharp ? 1f - 2f * MathF.Abs(MathF.Sin(MathF.PI * u)) : MathF.Sin(2f * MathF.PI * u));
        }
        return h;
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest instead of down.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>
    /// Signed shortest way round the period. With a period of 1024, x = 1020 and a bump at 5 give
    /// 1015, then −9, so the bump also shows at the far end.
    /// </summary>
    private static float Wrapped(float dx, float period)
    {
        dx %= period;
        if (dx > period * 0.5f) dx -= period;
        else if (dx < -period * 0.5f) dx += period;
        return dx;
    }

    /// <summary>Bump and tree places drawn once from the recipe's seed (a small hash: no shared random state).</summary>
    private sealed class Features
    {
        public float[] BumpX = [], BumpR = [], TreeX = [], TreeH = [];

        public static Features Of(RidgeRecipe r)
        {
            var f = new Features
            {
                BumpX = new float[Math.Max(0, r.Bumps)],
                BumpR = new float[Math.Max(0, r.Bumps)],
                TreeX = new float[Math.Max(0, r.Trees)],
                TreeH = new float[Math.Max(0, r.Trees)],
            };
            for (int i = 0; i < f.BumpX.Length; i++)
            {
                // One bump per equal slot, placed between 0.2 and 0.8 of it, so they look
                // scattered yet leave no large gap. Even hash indices give places and odd ones
                // sizes, keeping the two independent.
                f.BumpX[i] = (i + 0.2f + 0.6f * Unit(r.Seed, 2 * i)) * r.PeriodPx / f.BumpX.Length;
                f.BumpR[i] = r.BumpRadiusMin + (r.BumpRadiusMax - r.BumpRadiusMin) * Unit(r.Seed, 2 * i + 1);
            }
            for (int i = 0; i < f.TreeX.Length; i++)
            {
                // The shifted seed gives trees a different series from the bumps.
                f.TreeX[i] = (i + 0.15f + 0.7f * Unit(r.Seed + 7919, 2 * i)) * r.PeriodPx / f.TreeX.Length;
                f.TreeH[i] = r.TreeHeightMin + (r.TreeHeightMax - r.TreeHeightMin) * Unit(r.Seed + 7919, 2 * i + 1);
            }
            return f;
        }

        /// <summary>
        /// Hashes seed and index to a number from 0 to 1, both included. The products rely on
        /// unsigned wrap-around, and 24 bits are kept because a float holds them exactly. Changing
        /// a constant moves every bump and tree.
        /// </summary>
        private static float Unit(int seed, int i)
        {
            uint h = (uint)seed * 0x9E3779B1u ^ (uint)i * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
