using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Camera;

/// <summary>
/// The level camera, on the main camera's object. Every physics tick (before that tick's physics
/// step) it aims at the centre of its targets shifted ahead of their motion, eases toward the aim
/// with the critically damped step and adds its settings' compensation, which pushes it back along
/// the view axis, zooming a perspective camera out, while the targets move fast. Travel limits
/// optionally hold the aim inside a box. Its settings come from a shared
/// <see cref="Camera2DConfig"/> that trigger areas (<see cref="CameraModifier"/>) may swap.
/// </summary>
public sealed class Camera2DFollow : Component
{
    private const string VerticalLimitMessage = " lower than vertical limit";

    /// <summary>The settings used by default.</summary>
    public Camera2DConfig? standardConfig;

    /// <summary>The settings in use: <see cref="standardConfig"/> from start-up on, swapped by <see cref="SetConfig"/> and modifiers.</summary>
    [Transient]
    public Camera2DConfig? currentConfig;

    /// <summary>The objects to follow.</summary>
    public List<SceneObject?> standardTargets = new();

    /// <summary>The objects followed now; filled from <see cref="standardTargets"/> at start-up.</summary>
    [Transient]
    public List<SceneObject?> currentTargets = new();

    /// <summary>The target position's displacement (x, y) during the last tick; before the first, the camera's right direction.</summary>
    [Transient]
    public Vector2 cameraMoveDirection;

    /// <summary>Distance along z from the target position to the camera, taken at start-up.</summary>
    [Transient]
    public float m_OffsetZ;

    [Transient]
    public Vector3 m_LastTargetPosition;

    /// <summary>The smoothing step's velocity, kept between ticks.</summary>
    [Transient]
    public Vector3 m_CurrentVelocity;

    /// <summary>Where the smoothing step aims this tick.</summary>
    [Transient]
    public Vector3 finalAimPos;

    /// <summary>This tick's look-ahead after clamping, with <see cref="m_OffsetZ"/> in z.</summary>
    [Transient]
    public Vector3 lookAheadDif;

    [Transient]
    public Vector3 m_LookAheadPosX;

    [Transient]
    public Vector3 m_LookAheadPosY;

    /// <summary>The position given to the camera on the last tick.</summary>
    [Transient]
    public Vector3 nPos;

    /// <summary>True once the start-up has run; the tick does nothing before.</summary>
    [Transient]
    public bool allowUpdate;

    /// <summary>Centre of the travel-limit box.</summary>
    public Vector3 limiterPosition;

    /// <summary>Distances of the box's edges from <see cref="limiterPosition"/>, world units; all four 0 means no limit.</summary>
    public float travelLimitLeft, travelLimitRight, travelLimitUp, travelLimitDown;

    // The target position is taken at the first tick that has one when the list was empty at
    // start-up, so that a target added later does not count as a jump from the origin.
    private bool _baselineTaken;
    private bool _warnedNoConfig;

    public void SetConfig(Camera2DConfig _config) => currentConfig = _config;

    public void ResetConfig() => currentConfig = standardConfig;

    public void ResetAll() => currentConfig = standardConfig;

    public void AddTarget(SceneObject _newTarget) => currentTargets.Add(_newTarget);

    /// <summary>
    /// Adds a target without the change counting as motion: the followed position jumps to take the
    /// new target in, and the last position jumps with it, so the look-ahead sees only real movement.
    /// </summary>
    public void AddTargetInPlace(SceneObject target)
    {
        var before = TargetPositionOrNull();
        currentTargets.Add(target);
        ShiftBaseline(before);
    }

    /// <summary>Removes a target the way <see cref="AddTargetInPlace"/> adds one; false when it was not followed.</summary>
    public bool RemoveTargetInPlace(SceneObject? target)
    {
        var before = TargetPositionOrNull();
        if (!currentTargets.Remove(target)) return false;
        ShiftBaseline(before);
        return true;
    }

    private Vector3? TargetPositionOrNull() =>
        _baselineTaken && FollowSteps.TryGetTargetPosition(currentTargets, out var t) ? t : null;

    private void ShiftBaseline(Vector3? before)
    {
        if (before is { } b && FollowSteps.TryGetTargetPosition(currentTargets, out var after)) m_LastTargetPosition += after - b;
    }

    public void ResetCameraTargets()
    {
        currentTargets.Clear();
        currentTargets.AddRange(standardTargets);
    }

    /// <summary>Holds the aim inside a box around <paramref name="limiterPos"/> (distances in world units, in this parameter order).</summary>
    public void SetCameraTravelLimit(float rightLimit, float leftLimit, float upLimit, float downLimit, Vector3 limiterPos)
    {
        travelLimitRight = rightLimit;
        travelLimitLeft = leftLimit;
        travelLimitUp = upLimit;
        travelLimitDown = downLimit;
        limiterPosition = limiterPos;
    }

    public void DisableTravelLimit()
    {
        travelLimitLeft = 0;
        travelLimitRight = 0;
        travelLimitUp = 0;
        travelLimitDown = 0;
    }

    public Vector3 getNewPos() => nPos;

    public Vector2 GetCameraMoveDirection() => cameraMoveDirection;

    protected override void OnFirstFrame()
    {
        var cam = SceneObject;
        cameraMoveDirection = cam.Right;
        currentConfig = standardConfig;
        cam.SetParent(null, keepWorldPosition: true);
        currentTargets.AddRange(standardTargets);
        if (currentConfig != null) currentConfig.currentCompensation = currentConfig.standardCompensation;
        else WarnNoConfig();
        if (FollowSteps.TryGetTargetPosition(currentTargets, out var t)) TakeBaseline(t);
        allowUpdate = true;
    }

    protected override void OnPhysicsTick()
    {
        if (!allowUpdate) return;
        var config = currentConfig;
        if (config == null)
        {
            WarnNoConfig();
            return;
        }
        if (!FollowSteps.TryGetTargetPosition(currentTargets, out var target)) return;
        if (!_baselineTaken) TakeBaseline(target);
        Follow(config, target);
        FollowSteps.ZoomStep(config);
    }

    private void TakeBaseline(Vector3 target)
    {
        m_LastTargetPosition = target;
        m_OffsetZ = SceneObject.Position.Z - target.Z;
        _baselineTaken = true;
    }

    private void Follow(Camera2DConfig config, Vector3 target)
    {
        var cam = SceneObject;
        float dt = Time.DeltaTime;
        config.moveX = target.X - m_LastTargetPosition.X;
        config.moveY = target.Y - m_LastTargetPosition.Y;

        lookAheadDif = FollowSteps.LookAhead(config, config.moveX, config.moveY, dt, m_OffsetZ, ref m_LookAheadPosX, ref m_LookAheadPosY);
        finalAimPos = target + lookAheadDif;

        var current = cam.Position;
        if (travelLimitLeft + travelLimitRight + travelLimitUp + travelLimitDown != 0) ApplyTravelLimits(current);

        var smoothed = FollowSteps.SmoothDamp(current, finalAimPos, ref m_CurrentVelocity, config.damping, dt);
        // The compensation is added on top of the smoothed position, and the next tick smooths
        // from there: a standing offset settles well beyond the compensation itself.
        nPos = smoothed + config.currentCompensation;
        cam.Position = nPos;

        cameraMoveDirection = new Vector2(target.X - m_LastTargetPosition.X, target.Y - m_LastTargetPosition.Y);
        m_LastTargetPosition = target;
    }

    private void ApplyTravelLimits(Vector3 current)
    {
        var c = limiterPosition;
        if ((c.X + travelLimitRight < finalAimPos.X || finalAimPos.X < c.X - travelLimitLeft) && travelLimitLeft + travelLimitRight != 0)
            finalAimPos.X = current.X;
        if ((c.Y + travelLimitUp < finalAimPos.Y || finalAimPos.Y < c.Y - travelLimitDown) && travelLimitUp + travelLimitDown != 0)
        {
            finalAimPos.Y = current.Y;
            Log.Info(VerticalLimitMessage);
        }
    }

    private void WarnNoConfig()
    {
        if (_warnedNoConfig) return;
        _warnedNoConfig = true;
        Log.Warning($"Camera2DFollow on '{SceneObject.Name}' has no settings (standardConfig): the camera stays where it is");
    }
}
