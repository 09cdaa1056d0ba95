/*
 * Turns a track's keys into a value at one time by blending the two keys around it;
 * Animator.Evaluate wraps or caps the time first and skips tracks without keys, since an empty
 * list would throw here.
 */
using System.Numerics;
using Brimo.Runtime.Rendering;

namespace Brimo.Runtime.Animation;

/// <summary>Reads a track's value at a time from its keys.</summary>
internal static class KeySampler
{
    public static void Sample(List<AnimationKey> keys, float t, out Vector2 value, out Rgba colour, out string picture)
    {
        var first = keys[0];
        if (keys.Count == 1 || t <= first.Time)
        {
            Take(first, out value, out colour, out picture);
            return;
        }
        for (int i = 0; i < keys.Count - 1; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            // Relies on keys in ascending time; a time exactly on a key moves on to that key,
            // ending a Step hold.
            if (t >= b.Time) continue;
            float span = b.Time - a.Time;
            float f = span > 0 ? (t - a.Time) / span : 1;
            // Keys at 1 and 3 with t 1.5 give 0.25, which Smooth turns into about 0.156.
            f = a.Easing switch
            {
                KeyEasing.Step => 0,
                KeyEasing.Smooth => f * f * (3 - 2 * f),
                _ => f,
            };
            value = Vector2.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), f);
            colour = Rgba.Lerp(a.Color, b.Color, f);
            // Pictures don't blend: the earlier key's stays until the next key's time, whatever
            // the easing.
            picture = a.Picture;
            return;
        }
        Take(keys[^1], out value, out colour, out picture);
    }

    private static void Take(AnimationKey k, out Vector2 value, out Rgba colour, out string picture)
    {
        value = new Vector2(k.X, k.Y);
        colour = k.Color;
        picture = k.Picture;
    }
}
