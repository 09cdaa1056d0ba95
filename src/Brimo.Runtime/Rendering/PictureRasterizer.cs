/*
 * Turns a recipe and a palette into a finished picture, computing every pixel independently and
 * keeping no state between calls. Render resolves the colours and polygon vertices once, then for
 * each pixel takes a signed distance in pixels (negative inside the shape), converts it to
 * coverage, and applies gradient, shine and outline in that order. The face is composited last, in
 * its own scaled space. Colours are accumulated with premultiplied alpha and converted back to
 * straight alpha only when the bytes are stored, so whatever is added between those points has to
 * go through Premul or Over.
 */
using System.Numerics;

namespace Brimo.Runtime.Rendering;

/// <summary>
/// Draws a <see cref="PictureRecipe"/> into RGBA pixels with signed distance functions, so every
/// edge is antialiased and shapes stay crisp at any picture size. Pure C#, runs at start-up.
/// Coordinates inside are pixels from the picture's centre, y up.
/// </summary>
public static class PictureRasterizer
{
    public static Picture Render(string name, PictureRecipe r, Palette palette)
    {
        var pic = new Picture(name, r.Width, r.Height) { PixelsPerUnit = r.PixelsPerUnit, SliceBorder = r.SliceBorder };
        var fill = palette.Resolve(r.Fill);
        var fillEnd = string.IsNullOrEmpty(r.FillEnd) ? fill : palette.Resolve(r.FillEnd);
        var outline = palette.Resolve(r.Outline);
        var ink = palette.Resolve(r.FaceColor);
        var blush = palette.Resolve("blush");
        var shine = palette.Resolve("shine");
        // The floor of 1 keeps the divisions by half below finite when the padding uses up the
        // whole picture, as with width 128 and padding 64.
        float hx = r.Width * 0.5f - r.Padding, hy = r.Height * 0.5f - r.Padding;
        var half = new Vector2(MathF.Max(hx, 1), MathF.Max(hy, 1));
        var px = pic.Pixels;
        // Built once because the vertices don't depend on the pixel; null for shapes that have
        // their own distance formula.
        var poly = Polygon(r, half);

        for (int y = 0; y < r.Height; y++)
        for (int x = 0; x < r.Width; x++)
        {
            // Samples at the pixel's centre and flips y: in a 128 by 128 picture, pixel (0, 0)
            // becomes (-63.5, 63.5).
            var p = new Vector2(x + 0.5f - r.Width * 0.5f, r.Height * 0.5f - (y + 0.5f));
            var acc = Vector4.Zero; // premultiplied

            if (r.Shape != PictureShape.None)
            {
                // Glow takes its coverage from GlowCoverage, but d is still needed for its
                // outline.
                float d = Distance(r, p, half, poly);
                float a = r.Shape == PictureShape.Glow ? GlowCoverage(p, half) : Coverage(d, r.Softness);
                if (a > 0)
                {
                    // Vertical runs from 0 at the top to 1 at the bottom, horizontal from 0 at the
                    // left to 1 at the right, radial from 0 at the centre.
                    float t = r.Gradient switch
                    {
                        GradientKind.Horizontal => (p.X + half.X) / (2 * half.X),
                        GradientKind.Radial => p.Length() / MathF.Max(half.X, half.Y),
                        _ => (half.Y - p.Y) / (2 * half.Y),
                    };
                    var c = Rgba.Lerp(fill, fillEnd, Smooth(t)).ToVector4();
                    if (r.Shine && r.Shape != PictureShape.Glow)
                    {
                        // Scales the highlight's ellipse to a unit circle, so sp has length 1 on
                        // its edge; it sits a little left of centre in the upper half.
                        var sp = (p - new Vector2(-0.18f * half.X, 0.52f * half.Y)) / new Vector2(0.5f * half.X, 0.2f * half.Y);
                        // The factor turns the unit-circle distance into rough pixels, so that the
                        // blur of 4 means about four pixels.
                        float s = Coverage((sp.Length() - 1f) * MathF.Min(half.X, half.Y) * 0.25f, 4f) * shine.A;
                        // Only the colour channels move towards the shine; alpha stays, so a
                        // translucent fill remains translucent under the gloss.
                        c = new Vector4(Vector3.Lerp(new Vector3(c.X, c.Y, c.Z), new Vector3(shine.R, shine.G, shine.B), s), c.W);
                    }
                    if (r.OutlineWidth > 0)
                    {
                        // Shifts the edge inwards by the outline's width. With width 4, d = -2
                        // gives inner 0 (pure outline), d = -4 gives 0.5 and d = -5 gives 1 (pure
                        // fill).
                        float inner = Coverage(d + r.OutlineWidth, 1f);
                        c = Vector4.Lerp(outline.ToVector4(), c, inner);
                    }
                    acc = Premul(c, a);
                }
            }

            // Runs outside the shape test, so shape None still gets its face, and the face isn't
            // clipped to the shape.
            if (r.Face != FaceKind.None) acc = Face(acc, r, p, half, ink, blush);

            int i = (y * r.Width + x) * 4;
            float alpha = acc.W;
            // A fully transparent pixel has no colour to recover, and dividing by its alpha would
            // give NaN.
            if (alpha <= 0) { px[i] = px[i + 1] = px[i + 2] = px[i + 3] = 0; continue; }
            px[i] = Rgba.ToByte(acc.X / alpha);
            px[i + 1] = Rgba.ToByte(acc.Y / alpha);
            px[i + 2] = Rgba.ToByte(acc.Z / alpha);
            px[i + 3] = Rgba.ToByte(alpha);
        }
        return pic;
    }

    // ---------------------------------------------------------------- shapes

    private static float Distance(PictureRecipe r, Vector2 p, Vector2 half, Vector2[]? poly)
    {
        float m = MathF.Min(half.X, half.Y);
        switch (r.Shape)
        {
            case PictureShape.Box: return Box(p, half);
            case PictureShape.RoundedBox:
            {
                // Shrinking the box by the radius and then growing the distance by it keeps the
                // outer size: half 62 with radius 20 is a box of 42 plus 20.
                float rad = Math.Clamp(r.CornerRadius, 0, m);
                return Box(p, half - new Vector2(rad)) - rad;
            }
            // Rounding by the full smaller half-extent collapses the inner box to a line, or to a
            // point when the sides are equal.
            case PictureShape.Capsule: return Box(p, half - new Vector2(m)) - m;
            case PictureShape.Circle: return p.Length() - m;
            case PictureShape.Glow: return p.Length() - m;
            case PictureShape.Ellipse: return Ellipse(p, half);
            // The centre line is inset by half the thickness so the outer edge stays at m: with m
            // 62 and thickness 12 the ring covers radii 50 to 62.
            case PictureShape.Ring: return MathF.Abs(p.Length() - (m - r.Thickness * 0.5f)) - r.Thickness * 0.5f;
            case PictureShape.Heart: return Heart(p, half);
            case PictureShape.Cloud: return Cloud(p, half);
            case PictureShape.Check:
            {
                var a = new Vector2(-0.75f, 0.05f) * half;
                var b = new Vector2(-0.2f, -0.55f) * half;
                var c = new Vector2(0.8f, 0.65f) * half;
                return MathF.Min(Segment(p, a, b), Segment(p, b, c)) - r.Thickness * 0.5f;
            }
            default:
            {
                // Must match the radius used when the vertices were inset, or the shape changes
                // size. A shape that lands here needs a case in the vertex builder too, since poly
                // would otherwise be null.
                float rad = Math.Clamp(r.CornerRadius, 0, m * 0.5f);
                return Polygon(p, poly!) - rad;
            }
        }
    }

    /// <summary>Vertices of the polygon shapes, inset by the rounding so the rounded result keeps the size.</summary>
    private static Vector2[]? Polygon(PictureRecipe r, Vector2 half)
    {
        float m = MathF.Min(half.X, half.Y);
        float rad = Math.Clamp(r.CornerRadius, 0, m * 0.5f);
        var h = new Vector2(MathF.Max(half.X - rad, 1), MathF.Max(half.Y - rad, 1));
        switch (r.Shape)
        {
            case PictureShape.Triangle: return [new(0, h.Y), new(-h.X, -h.Y), new(h.X, -h.Y)];
            case PictureShape.Diamond: return [new(0, h.Y), new(-h.X, 0), new(0, -h.Y), new(h.X, 0)];
            case PictureShape.Arrow:
                return [new(h.X, 0), new(0.1f * h.X, h.Y), new(0.1f * h.X, 0.4f * h.Y), new(-h.X, 0.4f * h.Y),
                        new(-h.X, -0.4f * h.Y), new(0.1f * h.X, -0.4f * h.Y), new(0.1f * h.X, -h.Y)];
            case PictureShape.Star:
            {
                // Outer and inner corners alternate, so five points make ten vertices, 36 degrees
                // apart, starting with a tip at the top.
                int n = Math.Max(3, r.Points);
                var v = new Vector2[n * 2];
                for (int i = 0; i < v.Length; i++)
                {
                    float ang = MathF.PI / 2 + i * MathF.PI / n;
                    float rr = i % 2 == 0 ? 1f : 0.5f;
                    v[i] = new Vector2(MathF.Cos(ang) * h.X * rr, MathF.Sin(ang) * h.Y * rr);
                }
                return v;
            }
            case PictureShape.Spikes:
            {
                int n = Math.Max(1, r.Points);
                var v = new List<Vector2> { new(h.X, -h.Y) };
                // The base takes the bottom quarter of the height: h.Y = 40 puts its top at -20.
                float baseTop = -h.Y + 0.25f * 2 * h.Y;
                for (int i = n; i >= 0; i--)
                {
                    // Walks right to left, adding a valley and then the tip half a spike further
                    // left. With n = 2 and h.X = 60, valleys fall at 60, 0, -60 and tips at 30,
                    // -30; i = 0 closes the row without a tip.
                    float x = -h.X + 2 * h.X * i / n;
                    v.Add(new Vector2(x, baseTop));
                    if (i > 0) v.Add(new Vector2(x - h.X / n, h.Y));
                }
                v.Add(new Vector2(-h.X, -h.Y));
                return v.ToArray();
            }
            default: return null;
        }
    }

    private static float Box(Vector2 p, Vector2 b)
    {
        var q = Vector2.Abs(p) - b;
        // The first term is the distance outside the box, the second the negative depth inside;
        // one of them is always zero.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
    }

    private static float Ellipse(Vector2 p, Vector2 ab)
    {
        float k0 = (p / ab).Length();
        // At the centre k1 is 0 too, and the estimate below would be 0 / 0.
        if (k0 < 1e-4f) return -MathF.Min(ab.X, ab.Y);
        float k1 = (p / (ab * ab)).Length();
        // An estimate that is zero on the edge and has the right sign; it is exact only when both
        // radii are equal.
        return k0 * (k0 - 1f) / k1;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        // The clamp keeps the nearest point between the ends, which gives strokes round caps. The
        // ends must differ, or this divides zero by zero.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    private static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        // j trails i and starts at the last vertex, so the closing edge is included.
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            d = MathF.Min(d, b.LengthSquared());
            // Flips the sign for each edge crossed by a horizontal ray from p, so an odd count
            // means inside. Taking one end as inclusive and the other as exclusive counts a shared
            // vertex once.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    private static float Heart(Vector2 p, Vector2 half)
    {
        // Unit heart: x in ±0.604, y from 0 (tip) to 1.104.
        float s = MathF.Min(half.X / 0.604f, 2 * half.Y / 1.104f);
        // Mirrors the left half onto the right and moves the centre up by half of 1.104, so the
        // heart is centred in the picture.
        var q = new Vector2(MathF.Abs(p.X / s), p.Y / s + 0.552f);
        float d;
        // Above this diagonal the nearest edge is the lobe, a circle about (0.25, 0.75) with
        // radius 0.354, which reaches exactly 0.604 across and 1.104 up.
        if (q.Y + q.X > 1f) d = Vector2.Distance(q, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        else
        {
            // Below it, the nearest is either the notch at (0, 1) or the straight side x = y;
            // points with x less than y are inside.
            float a = Vector2.DistanceSquared(q, new Vector2(0, 1));
            float b = Vector2.DistanceSquared(q, new Vector2(0.5f * MathF.Max(q.X + q.Y, 0)));
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(q.X - q.Y);
        }
        return d * s;
    }

    private static float Cloud(Vector2 p, Vector2 half)
    {
        // Puffs in unit space (x, y, radius), then a flat-ish base; smooth union keeps it soft.
        ReadOnlySpan<float> puffs = [-0.55f, -0.25f, 0.42f, -0.08f, 0.12f, 0.62f, 0.5f, -0.12f, 0.48f, 0.05f, -0.45f, 0.5f];
        float m = MathF.Min(half.X, half.Y);
        var q = p / half;
        float d = 1e9f;
        for (int i = 0; i < puffs.Length; i += 3)
        {
            float di = (Vector2.Distance(q, new Vector2(puffs[i], puffs[i + 1])) - puffs[i + 2]) * m;
            // The first puff passes through unchanged, because d starts far beyond the blending
            // range.
            d = SmoothMin(d, di, 0.12f * m);
        }
        return d;
    }

    private static float SmoothMin(float a, float b, float k)
    {
        // Equals the plain minimum once a and b differ by k or more; where they are equal the
        // result is k / 4 lower, which fills the crease between puffs.
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0, 1);
        return b + (a - b) * h - k * h * (1 - h);
    }

    private static float Arc(Vector2 p, float aperture, float radius, float width)
    {
        // Arc centred on +y, opening half-angle aperture (radians), round caps.
        var (sin, cos) = MathF.SinCos(aperture);
        p.X = MathF.Abs(p.X);
        // Past the aperture the nearest point is the arc's end, otherwise it is the circle itself.
        return (cos * p.X > sin * p.Y ? Vector2.Distance(p, new Vector2(sin, cos) * radius) : MathF.Abs(p.Length() - radius)) - width * 0.5f;
    }

    // ---------------------------------------------------------------- faces

    private static Vector4 Face(Vector4 acc, PictureRecipe r, Vector2 p, Vector2 half, Rgba ink, Rgba blush)
    {
        float m = MathF.Min(half.X, half.Y) * r.FaceScale;
        var c = new Vector2(0, r.FaceY * half.Y);
        var q = (p - c) / m; // face space: the face spans about ±0.8
        // Dividing a face-space distance by aa gives pixels, the unit Coverage expects, so edges
        // stay equally sharp at any face size.
        float aa = 1f / m;   // one pixel in face space
        var white = Rgba.White.ToVector4();
        var inkV = ink.ToVector4();

        // Eyes.
        float ex = 0.34f, ey = 0.14f;
        var l = q - new Vector2(-ex, ey);
        var rr = q - new Vector2(ex, ey);
        switch (r.Face)
        {
            case FaceKind.Blink:
            {
                float d = MathF.Min(Arc(new Vector2(l.X, l.Y + 0.04f), 1.1f, 0.13f, 0.07f), Arc(new Vector2(rr.X, rr.Y + 0.04f), 1.1f, 0.13f, 0.07f));
                acc = Over(acc, inkV, Coverage(d / aa, 1f));
                break;
            }
            case FaceKind.Hurt:
            {
                // Squeezed eyes: ">" and "<".
                float d = MathF.Min(
                    MathF.Min(Segment(l, new(-0.1f, 0.09f), new(0.08f, 0)), Segment(l, new(0.08f, 0), new(-0.1f, -0.09f))),
                    MathF.Min(Segment(rr, new(0.1f, 0.09f), new(-0.08f, 0)), Segment(rr, new(-0.08f, 0), new(0.1f, -0.09f)))) - 0.035f;
                acc = Over(acc, inkV, Coverage(d / aa, 1f));
                break;
            }
            default:
            {
                var ab = r.Face == FaceKind.Surprised ? new Vector2(0.12f, 0.16f) : new Vector2(0.1f, 0.14f);
                float d = MathF.Min(Ellipse(l, ab), Ellipse(rr, ab));
                acc = Over(acc, inkV, Coverage(d / aa, 1f));
                // Both eyes use the same offset, so the glints sit on the same side; Glance pushes
                // them further right.
                var g = r.Face == FaceKind.Glance ? new Vector2(0.05f, 0.05f) : new Vector2(0.03f, 0.05f);
                float glint = MathF.Min((l - g).Length(), (rr - g).Length()) - 0.038f;
                acc = Over(acc, white, Coverage(glint / aa, 1f));
                break;
            }
        }

        // Cheeks.
        if (r.Face is FaceKind.Happy or FaceKind.Neutral or FaceKind.Blink or FaceKind.Glance)
        {
            var ab = new Vector2(0.12f, 0.065f);
            float d = MathF.Min(Ellipse(q - new Vector2(-0.56f, -0.1f), ab), Ellipse(q - new Vector2(0.56f, -0.1f), ab));
            // Blush alpha is applied once, through the coverage; leaving it in the colour as well
            // would square it.
            acc = Over(acc, blush.WithAlpha(1).ToVector4(), Coverage(d / aa, 3f) * blush.A);
        }

        // Mouth.
        switch (r.Face)
        {
            case FaceKind.Happy:
            {
                // An open "D" smile with a tongue.
                var mq = q - new Vector2(0, -0.12f);
                float disk = mq.Length() - 0.24f;
                // The larger of two distances is their intersection: here the disk's lower half.
                float d = MathF.Max(disk, mq.Y);
                // Adds a thin strip, cut by the disk, that lifts the mouth's straight edge to 0.02
                // above centre.
                float round = Box(mq - new Vector2(0, -0.0f), new Vector2(0.24f, 0.02f)) - 0.0f;
                d = MathF.Min(d, MathF.Max(round, disk));
                acc = Over(acc, inkV, Coverage(d / aa, 1f));
                // Intersecting with d keeps the tongue inside the mouth.
                float tongue = MathF.Max((mq - new Vector2(0, -0.24f)).Length() - 0.13f, d);
                acc = Over(acc, new Vector4(1f, 0.45f, 0.5f, 1f), Coverage(tongue / aa, 1f));
                break;
            }
            case FaceKind.Sad:
            {
                // The arc bulges upwards, so the corners of the mouth point down.
                float d = Arc(q - new Vector2(0, -0.36f), 0.9f, 0.16f, 0.06f);
                acc = Over(acc, inkV, Coverage(d / aa, 1f));
                break;
            }
            case FaceKind.Hurt:
            case FaceKind.Surprised:
            {
                var ab = r.Face == FaceKind.Hurt ? new Vector2(0.1f, 0.12f) : new Vector2(0.08f, 0.1f);
                float d = Ellipse(q - new Vector2(0, -0.22f), ab);
                acc = Over(acc, inkV, Coverage(d / aa, 1f));
                break;
            }
            default:
            {
                var mq = q - new Vector2(0, -0.02f);
                // Negating y turns the same arc into a smile.
                float d = Arc(new Vector2(mq.X, -mq.Y), 0.85f, 0.16f, 0.06f);
                acc = Over(acc, inkV, Coverage(d / aa, 1f));
                break;
            }
        }
        return acc;
    }

    // ---------------------------------------------------------------- helpers

    private static float Coverage(float d, float softness)
    {
        // The edge itself gets 0.5. Softness 4 fades from 1 at d = -2 to 0 at d = 2; the minimum
        // of 1 also prevents division by zero.
        float s = MathF.Max(softness, 1f);
        return Math.Clamp(0.5f - d / s, 0f, 1f);
    }

    private static float GlowCoverage(Vector2 p, Vector2 half)
    {
        // Fades by smoothstep from 1 at the centre through 0.5 at half the radius to 0 at the
        // edge; the recipe's softness plays no part.
        float t = Math.Clamp(1f - p.Length() / MathF.Min(half.X, half.Y), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static float Smooth(float t)
    {
        // Only clamps, so gradients stay linear. Values beyond the range do occur: the corner of a
        // square with a radial gradient gives about 1.41.
        t = Math.Clamp(t, 0, 1);
        return t;
    }

    private static Vector4 Premul(Vector4 c, float coverage)
    {
        float a = c.W * coverage;
        return new Vector4(c.X * a, c.Y * a, c.Z * a, a);
    }

    private static Vector4 Over(Vector4 dst, Vector4 straight, float coverage)
    {
        if (coverage <= 0) return dst;
        var src = Premul(straight, coverage);
        // Correct only if dst is already premultiplied, while the incoming colour must be straight
        // because Premul multiplies it here.
        return src + dst * (1f - src.W);
    }
}
