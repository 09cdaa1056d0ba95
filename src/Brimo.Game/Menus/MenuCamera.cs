using System.Numerics;
using Brimo.Game.Camera;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Menus;

/// <summary>
/// A menu camera that follows its targets exactly as the level camera does (look-ahead, critically
/// damped step, compensation, zoom step) but, while <see cref="cameraIsStatic"/>, keeps its aim in
/// a fixed box around where it started instead of using travel limits.
/// </summary>
public sealed class MenuCamera : Component
{
    /// <summary>Whether the aim is held inside the box. Default true.</summary>
    public bool cameraIsStatic = true;

    public Camera2DConfig? standardConfig;

    [Transient]
    public Camera2DConfig? currentConfig;

    /// <summary>The camera's position at start-up: the centre of the box.</summary>
    [Transient]
    public Vector3 startPos;

    /// <summary>How far the aim may go from <see cref="startPos"/> to each side, world units.</summary>
    public float maxLeft, maxRight, maxUP, maxDown;

    public List<SceneObject?> standardTargets = new();

    [Transient]
    public List<SceneObject?> currentTargets = new();

    [Transient]
    public Vector3 m_CurrentVelocity, finalAimPos, nPos, m_LastTargetPosition, lookAheadDif, m_LookAheadPosX, m_LookAheadPosY;

    [Transient]
    public bool allowUpdate;

    [Transient]
    public Vector2 cameraMoveDirection;

    [Transient]
    public float m_OffsetZ;

    private bool _baselineTaken;

    public void SetConfig(Camera2DConfig _config) => currentConfig = _config;

    public void ResetConfig() => currentConfig = standardConfig;

    public void ResetAll() => currentConfig = standardConfig;

    public void AddTarget(SceneObject _newTarget) => currentTargets.Add(_newTarget);

    public void ResetCameraTargets()
    {
        currentTargets.Clear();
        currentTargets.AddRange(standardTargets);
    }

    public Vector3 getNewPos() => nPos;

    public Vector2 GetCameraMoveDirection() => cameraMoveDirection;

    protected override void OnFirstFrame()
    {
        var cam = SceneObject;
        cameraMoveDirection = cam.Right;
        currentConfig = standardConfig;
        cam.SetParent(null, keepWorldPosition: true);
        startPos = cam.Position;
        currentTargets.Clear();
        currentTargets.AddRange(standardTargets);
        if (currentConfig != null) currentConfig.currentCompensation = currentConfig.standardCompensation;
        else Log.Warning($"MenuCamera on '{cam.Name}' has no settings (standardConfig): the camera stays where it is");
        if (FollowSteps.TryGetTargetPosition(currentTargets, out var t)) TakeBaseline(t);
        allowUpdate = true;
    }

    protected override void OnPhysicsTick()
    {
        var config = currentConfig;
        if (!allowUpdate || config == null) return;
        if (!FollowSteps.TryGetTargetPosition(currentTargets, out var target)) return;
        if (!_baselineTaken) TakeBaseline(target);
        var cam = SceneObject;
        float dt = Time.DeltaTime;
        config.moveX = target.X - m_LastTargetPosition.X;
        config.moveY = target.Y - m_LastTargetPosition.Y;
        lookAheadDif = FollowSteps.LookAhead(config, config.moveX, config.moveY, dt, m_OffsetZ, ref m_LookAheadPosX, ref m_LookAheadPosY);
        finalAimPos = target + lookAheadDif;
        if (cameraIsStatic) finalAimPos = ApplyCameraLimits(finalAimPos);
        nPos = FollowSteps.SmoothDamp(cam.Position, finalAimPos, ref m_CurrentVelocity, config.damping, dt) + config.currentCompensation;
        cam.Position = nPos;
        cameraMoveDirection = new Vector2(config.moveX, config.moveY);
        m_LastTargetPosition = target;
        FollowSteps.ZoomStep(config);
    }

    /// <summary>The aim held inside the box around <see cref="startPos"/>.</summary>
    public Vector3 ApplyCameraLimits(Vector3 _desiredPosition) =>
        MenuCameraBox.Apply(_desiredPosition, startPos, maxLeft, maxRight, maxUP, maxDown);

    private void TakeBaseline(Vector3 target)
    {
        m_LastTargetPosition = target;
        m_OffsetZ = SceneObject.Position.Z - target.Z;
        _baselineTaken = true;
    }
}
