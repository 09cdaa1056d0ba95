using System.Numerics;
using Brimo.Runtime.Data;

namespace Brimo.Game.Camera;

/// <summary>
/// Tuning of a follow camera, shared by reference: every camera naming the asset reads the same
/// settings. <see cref="moveX"/>, <see cref="moveY"/> and <see cref="currentCompensation"/> are
/// working values the camera using the asset writes every physics tick; they live as long as the
/// asset stays loaded, so a camera that switches to this asset starts from whatever they hold.
/// Distances are world units; "per tick" means per 0.02 s physics step.
/// </summary>
public sealed class Camera2DConfig : SettingsAsset
{
    /// <summary>Smoothing time of the critically damped step, seconds (used as at least 0.0001). Default 0.2.</summary>
    public float damping = 0.2f;

    /// <summary>Horizontal look-ahead per unit of horizontal displacement per tick. Default 15.</summary>
    public float lookAheadSpeed = 15f;

    /// <summary>Vertical look-ahead per unit of vertical displacement per tick. Default 20.</summary>
    public float lookUpSpeed = 20f;

    /// <summary>Units per second at which the look-ahead falls back to zero while the targets are slow. Default 7.</summary>
    public float lookAheadReturnSpeed = 7f;

    /// <summary>Per-tick displacement (either axis) above which the look-ahead is computed afresh. Default 0.14.</summary>
    public float lookAheadMoveThreshold = 0.14f;

    /// <summary>Largest horizontal look-ahead. Default 9.</summary>
    public float maxLookAhead = 9f;

    /// <summary>Largest vertical look-ahead. Default 12.</summary>
    public float maxLookUp = 12f;

    /// <summary>Offset added to the smoothed position every tick while the targets do not zoom the camera out. Default (0, 0.5, 0).</summary>
    public Vector3 standardCompensation = new(0f, 0.5f, 0f);

    /// <summary>Distance moved back along the view axis per unit of per-tick displacement. Default 2.</summary>
    public float zoomOutSpeed = 2f;

    /// <summary>Largest distance moved back per tick: the compensation's z never goes below minus this. Default 2.</summary>
    public float maxZoomOut = 2f;

    /// <summary>Per-tick displacement above which zooming out starts. Default 1.</summary>
    public float zoomOutStartOffset = 1f;

    /// <summary>Working value: horizontal displacement of the target position during the last tick.</summary>
    public float moveX;

    /// <summary>Working value: vertical displacement of the target position during the last tick.</summary>
    public float moveY;

    /// <summary>Working value: the offset actually added this tick. Default (0, 0.5, 0).</summary>
    public Vector3 currentCompensation = new(0f, 0.5f, 0f);

    public override void Validate(Action<string, string> errors)
    {
        NotNegative(damping, nameof(damping), errors);
        NotNegative(lookAheadReturnSpeed, nameof(lookAheadReturnSpeed), errors);
        NotNegative(lookAheadMoveThreshold, nameof(lookAheadMoveThreshold), errors);
        NotNegative(maxLookAhead, nameof(maxLookAhead), errors);
        NotNegative(maxLookUp, nameof(maxLookUp), errors);
        NotNegative(maxZoomOut, nameof(maxZoomOut), errors);
        NotNegative(zoomOutStartOffset, nameof(zoomOutStartOffset), errors);
    }

    private static void NotNegative(float value, string field, Action<string, string> errors)
    {
        if (value < 0) errors(field, $"must be 0 or more, got {value}");
    }
}
