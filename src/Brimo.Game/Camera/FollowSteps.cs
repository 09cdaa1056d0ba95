using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Camera;

/// <summary>
/// The pieces of a follow camera's physics tick that every camera of the game shares (the level
/// camera and the menu cameras): the target position, the look-ahead, the critically damped
/// smoothing step and the zoom step. Pure arithmetic on the values given; nothing allocates.
/// </summary>
public static class FollowSteps
{
    /// <summary>Smallest smoothing time, seconds: below it the step's constants would blow up.</summary>
    public const float MinSmoothTime = 0.0001f;

    /// <summary>+1 for zero and positive numbers, −1 for negative ones.</summary>
    public static float Sign(float v) => v < 0 ? -1f : 1f;

    /// <summary>
    /// The centre of the smallest axis-aligned box holding the positions of the live entries of
    /// <paramref name="targets"/> (the middle of the extremes on each axis, not the mean). False
    /// when no entry is live: there is then no target position.
    /// </summary>
    public static bool TryGetTargetPosition(List<SceneObject?> targets, out Vector3 position)
    {
        Vector3 min = default, max = default;
        bool any = false;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!t.IsAlive()) continue;
            var p = t.Position;
            if (!any)
            {
                min = max = p;
                any = true;
                continue;
            }
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        position = any ? (min + max) * 0.5f : default;
        return any;
    }

    /// <summary>
    /// One critically damped smoothing step of <paramref name="current"/> toward
    /// <paramref name="target"/> over <paramref name="dt"/> seconds with no speed cap;
    /// <paramref name="velocity"/> is the step's state, kept by the caller between ticks. A step
    /// that would pass the target lands on it and stops.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        float omega = 2f / MathF.Max(MinSmoothTime, smoothTime);
        float x = omega * dt;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var d = current - target;
        var w = (velocity + omega * d) * dt;
        velocity = (velocity - omega * w) * k;
        var result = target + (d + w) * k;
        if (Vector3.Dot(target - current, result - target) > 0)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }

    /// <summary>Moves <paramref name="v"/> in a straight line toward <paramref name="target"/> by at most <paramref name="maxDistance"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 v, Vector3 target, float maxDistance)
    {
        var d = target - v;
        float len = d.Length();
        if (len <= maxDistance || len == 0) return target;
        return v + d / len * maxDistance;
    }

    /// <summary>
    /// The look-ahead of one tick. Either axis moving faster than the threshold recomputes both
    /// states from this tick's displacement; otherwise both fall back toward zero. The returned
    /// offset is clamped to the largest look-ahead on each axis, on the side of this tick's
    /// displacement; the states themselves stay unclamped. Its z is <paramref name="offsetZ"/>.
    /// </summary>
    public static Vector3 LookAhead(Camera2DConfig config, float moveX, float moveY, float dt, float offsetZ, ref Vector3 lookAheadX, ref Vector3 lookAheadY)
    {
        float threshold = config.lookAheadMoveThreshold;
        if (MathF.Abs(moveX) > threshold || MathF.Abs(moveY) > threshold)
        {
            lookAheadX = new Vector3(config.lookAheadSpeed * moveX, 0, 0);
            lookAheadY = new Vector3(0, config.lookUpSpeed * moveY, 0);
        }
        else
        {
            float step = config.lookAheadReturnSpeed * dt;
            lookAheadX = MoveTowards(lookAheadX, Vector3.Zero, step);
            lookAheadY = MoveTowards(lookAheadY, Vector3.Zero, step);
        }
        var dif = lookAheadX + lookAheadY + new Vector3(0, 0, offsetZ);
        if (MathF.Abs(dif.X) > config.maxLookAhead) dif.X = config.maxLookAhead * Sign(moveX);
        if (MathF.Abs(dif.Y) > config.maxLookUp) dif.Y = config.maxLookUp * Sign(moveY);
        return dif;
    }

    /// <summary>
    /// The zoom step: the faster axis of this tick's displacement (the config's working
    /// <see cref="Camera2DConfig.moveX"/> and <see cref="Camera2DConfig.moveY"/>) pushes the
    /// compensation's z back once it passes the start offset, never below −maxZoomOut. Equal
    /// displacements (standing still) restore the standard compensation in full. The caller adds
    /// the result on its next tick.
    /// </summary>
    public static void ZoomStep(Camera2DConfig config)
    {
        float a = MathF.Abs(config.moveX), b = MathF.Abs(config.moveY);
        float z = config.standardCompensation.Z;
        if (a > b)
        {
            if (a > config.zoomOutStartOffset) z -= MathF.Abs(config.moveX * config.zoomOutSpeed);
        }
        else if (b > a)
        {
            if (b > config.zoomOutStartOffset) z -= MathF.Abs(config.moveY * config.zoomOutSpeed);
        }
        else
        {
            config.currentCompensation = config.standardCompensation;
            return;
        }
        config.currentCompensation.Z = MathF.Max(z, -config.maxZoomOut);
    }
}
