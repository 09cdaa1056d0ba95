using System.Numerics;
using Brimo.Runtime.Scenes;
using RenderCamera = Brimo.Runtime.Rendering.Camera;

namespace Brimo.Game.Camera;

/// <summary>
/// On a backdrop's root: every physics tick each layer is shifted against the main camera's
/// movement since the last tick, in proportion to its depth factor, so layers farther in front of
/// the root slide faster. A layer at the root's depth never moves. The root's trigger area is also
/// where background props count as inside the backdrop.
/// </summary>
public sealed class BackgroundParallax : Component
{
    /// <summary>The backdrop root: this object, set at start-up.</summary>
    [Transient]
    public SceneObject? background;

    public ParallaxLayer[] parallaxLayer = [];

    /// <summary>The layer being processed.</summary>
    [Transient]
    public ParallaxLayer? currentLayer;

    /// <summary>Main camera position at the previous tick.</summary>
    [Transient]
    public Vector3 lastCamPos;

    [Transient]
    public float bgTargetPosX, bgTargetPosY;

    [Transient]
    public Vector3 bgTargetPos;

    /// <summary>The opposite of the camera's movement (x, y) since the last tick.</summary>
    [Transient]
    public Vector2 cameraDif;

    private bool _started;

    protected override void OnFirstFrame()
    {
        background = SceneObject;
        var cam = MainCameraObject();
        if (cam != null) lastCamPos = cam.Position;
        float rootZ = SceneObject.Position.Z;
        var layers = parallaxLayer ?? [];
        for (int i = 0; i < layers.Length; i++)
        {
            var entry = layers[i];
            if (entry == null || !entry.layer.IsAlive()) continue;
            entry.parallaxScale = MathF.Abs(entry.layer.Position.Z - rootZ);
        }
        _started = true;
    }

    protected override void OnEnabled()
    {
        // A backdrop shown again (another pick of the selection) starts from where the camera is
        // now, not from where it was when the backdrop was hidden.
        if (_started && MainCameraObject() is { } cam) lastCamPos = cam.Position;
    }

    protected override void OnPhysicsTick()
    {
        if (!_started) return;
        var cam = MainCameraObject();
        if (cam == null) return;
        var camPos = cam.Position;
        var layers = parallaxLayer;
        if (layers != null && layers.Length > 0)
        {
            cameraDif = new Vector2(lastCamPos.X - camPos.X, lastCamPos.Y - camPos.Y);
            float dt = Time.DeltaTime;
            for (int i = 0; i < layers.Length; i++)
            {
                var entry = layers[i];
                if (entry == null || !entry.layer.IsAlive()) continue;
                currentLayer = entry;
                Shift(entry, dt);
            }
            currentLayer = null;
        }
        lastCamPos = camPos;
    }

    private void Shift(ParallaxLayer entry, float dt)
    {
        var obj = entry.layer!;
        entry.parallax_X = cameraDif.X * entry.parallaxScale;
        entry.parallax_Y = cameraDif.Y * entry.parallaxScale;
        var p = obj.Position;
        bgTargetPosX = p.X + entry.parallax_X;
        bgTargetPosY = p.Y + entry.parallax_Y;
        bgTargetPos = new Vector3(bgTargetPosX, bgTargetPosY, p.Z);
        float t = Math.Clamp(dt * entry.scrollSpeed, 0f, 1f);
        if (entry.parallax_X == 0 && entry.parallax_Y == 0) return; // a still camera leaves the layer exactly where it is
        obj.Position = Vector3.Lerp(p, bgTargetPos, t);
    }

    private SceneObject? MainCameraObject() => RenderCamera.Main(Engine)?.SceneObject;
}
