using System.Numerics;
using Brimo.Game.Camera;
using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Menus;

/// <summary>
/// A menu camera without targets: it leans away from where it started as the device tilts, inside
/// a box, eased by the follow camera's smoothing step. On the desktop the tilt is the mouse's
/// offset from the window centre, or a gamepad's right stick (<see cref="InputSnapshot.Tilt"/>).
/// </summary>
public sealed class MenuCameraNew : Component
{
    /// <summary>Units of lean per g of tilt.</summary>
    public const float TiltScale = 6f;

    /// <summary>Seconds from <see cref="ResetCameraPos"/> to the new start position being taken.</summary>
    public const float RefreshDelay = 0.1f;

    /// <summary>The tilt readings taken as rest, vertical and horizontal (scaled); 0 means not taken yet.</summary>
    [Transient]
    public float startAcelY, startAcelH;

    /// <summary>Dead zones of the scaled tilt, vertical and horizontal. Defaults 0.2.</summary>
    public float acelYOffset = 0.2f, acelHOffset = 0.2f;

    /// <summary>This tick's tilt offset after the dead zone.</summary>
    [Transient]
    public Vector2 acelDelta;

    /// <summary>The current scaled tilt readings.</summary>
    [Transient]
    public float acelY, acelH;

    /// <summary>Whether the aim is held inside the box. Default true.</summary>
    public bool cameraIsStatic = true;

    public Camera2DConfig? standardConfig;

    [Transient]
    public Camera2DConfig? currentConfig;

    /// <summary>The centre of the box, taken 0.1 s after start-up (and after each <see cref="ResetCameraPos"/>).</summary>
    [Transient]
    public Vector3 startPos;

    public float maxLeft, maxRight, maxUP, maxDown;

    [Transient]
    public Vector3 m_CurrentVelocity, finalAimPos, nPos;

    [Transient]
    public bool allowUpdate;

    /// <summary>The camera's right direction taken at start-up.</summary>
    [Transient]
    public Vector2 cameraMoveDirection;

    /// <summary>The camera's own z, taken at start-up.</summary>
    [Transient]
    public float m_OffsetZ;

    private InputSystem? _input;

    public void SetConfig(Camera2DConfig _config) => currentConfig = _config;

    public void ResetConfig() => currentConfig = standardConfig;

    public void ResetAll() => currentConfig = standardConfig;

    public Vector3 getNewPos() => nPos;

    public Vector2 GetCameraMoveDirection() => cameraMoveDirection;

    protected override void OnFirstFrame()
    {
        var cam = SceneObject;
        _input = Engine.GetSystem<InputSystem>();
        cameraMoveDirection = cam.Right;
        currentConfig = standardConfig;
        cam.SetParent(null, keepWorldPosition: true);
        if (currentConfig != null) currentConfig.currentCompensation = currentConfig.standardCompensation;
        else Log.Warning($"MenuCameraNew on '{cam.Name}' has no settings (standardConfig): the camera stays where it is");
        ResetCameraPos();
        m_OffsetZ = cam.Position.Z;
    }

    /// <summary>Takes a new box centre (wherever the camera is) <see cref="RefreshDelay"/> seconds from now.</summary>
    public void ResetCameraPos() => Invoke(nameof(RefreshStartPos), RefreshDelay);

    public void RefreshStartPos()
    {
        startPos = SceneObject.Position;
        allowUpdate = true;
    }

    protected override void OnPhysicsTick()
    {
        var config = currentConfig;
        if (!allowUpdate || config == null) return;
        Move(config, _input?.Tilt ?? Vector3.Zero);
        FollowSteps.ZoomStep(config);
    }

    /// <summary>The tilt step for one reading of the device's acceleration (in g).</summary>
    private void Move(Camera2DConfig config, Vector3 acceleration)
    {
        acelH = acceleration.X * TiltScale;
        acelY = acceleration.Y * TiltScale;
        if (startAcelH == 0) startAcelH = acelH;
        if (startAcelY == 0) startAcelY = acelY;
        acelDelta = new Vector2(DeadZone(acelH - startAcelH, acelHOffset), DeadZone(acelY - startAcelY, acelYOffset));
        finalAimPos = new Vector3(startPos.X + acelDelta.X, startPos.Y + acelDelta.Y, m_OffsetZ);
        if (cameraIsStatic) finalAimPos = ApplyCameraLimits(finalAimPos);
        var cam = SceneObject;
        nPos = FollowSteps.SmoothDamp(cam.Position, finalAimPos, ref m_CurrentVelocity, config.damping, Time.DeltaTime) + config.currentCompensation;
        cam.Position = nPos;
    }

    public Vector3 ApplyCameraLimits(Vector3 _desiredPosition) =>
        MenuCameraBox.Apply(_desiredPosition, startPos, maxLeft, maxRight, maxUP, maxDown);

    private static float DeadZone(float d, float offset)
    {
        if (MathF.Abs(d) <= offset) return 0f;
        return d > 0 ? d - offset : d + offset;
    }
}
