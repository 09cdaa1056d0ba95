using System.Numerics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;
using RenderCamera = Brimo.Runtime.Rendering.Camera;

namespace Brimo.Game.Camera;

/// <summary>
/// Keeps what a moving camera shows inside a level's room, on the main camera's object after its
/// <see cref="Camera2DFollow"/>: after every follow step the camera is moved back so that the view
/// on the z = 0 plane leaves neither <see cref="min"/> nor <see cref="max"/>, with the HUD's top
/// row counted as covered, so the room's ceiling stops under the row rather than behind it. An
/// axis on which the room is smaller than the view is centred instead. The view's size is taken
/// each time from the window and the camera's depth, so any window shape and the follow camera's
/// zooming out are met. An empty rectangle (the default) holds nothing.
/// </summary>
public sealed class CameraBounds : Component
{
    /// <summary>The room's lower left corner, world units on z = 0 (walls and floor included).</summary>
    public Vector2 min;

    /// <summary>The room's upper right corner, world units on z = 0.</summary>
    public Vector2 max;

    /// <summary>The canvas the HUD is drawn on; none reserves no row.</summary>
    public Canvas? hud;

    /// <summary>Height of the HUD's top row from the window's top edge, in <see cref="hud"/>'s reference pixels.</summary>
    [SettingRange(0, 2000)]
    public float hudRow = 110f;

    // The reserved share of the view's height stays below half, whatever a window's shape.
    private const float MaxRowShare = 0.45f;

    protected override void OnFirstFrame() => Hold();

    protected override void OnPhysicsTick() => Hold();

    // Also while paused: a window resized then still gets a view inside the room.
    protected override void OnFrame() => Hold();

    /// <summary>Moves the camera back inside the room; false when nothing was held (no rectangle, no camera, no screen).</summary>
    public bool Hold()
    {
        if (!(max.X > min.X) || !(max.Y > min.Y)) return false;
        var cam = SceneObject.GetComponent<RenderCamera>();
        var screen = Engine.GetSystem<RenderSystem>();
        if (cam == null || screen == null) return false;
        int w = screen.ScreenWidth, h = screen.ScreenHeight;
        var p = SceneObject.Position;
        float halfH = HalfHeight(cam, p.Z, w, h);
        if (!(halfH > 0) || !float.IsFinite(halfH)) return false;
        float halfW = halfH * w / h;
        float share = hud == null ? 0f : Math.Clamp(hudRow * hud.ScaleFor(w, h) / h, 0f, MaxRowShare);
        // Seen below the row: from centre − halfH up to centre + halfH − 2·share·halfH.
        float below = halfH, above = halfH * (1f - 2f * share);
        float x = Fit(p.X, min.X, max.X, halfW, halfW);
        float y = Fit(p.Y, min.Y, max.Y, below, above);
        if (x == p.X && y == p.Y) return true;
        var follow = SceneObject.GetComponent<Camera2DFollow>();
        // The follow step would otherwise keep pressing against the edge and carry that speed away.
        if (follow != null)
        {
            if (x != p.X) follow.m_CurrentVelocity.X = 0;
            if (y != p.Y) follow.m_CurrentVelocity.Y = 0;
        }
        SceneObject.Position = new Vector3(x, y, p.Z);
        return true;
    }

    /// <summary>A centre for a view reaching <paramref name="back"/> below it and <paramref name="ahead"/> above, inside [lo, hi].</summary>
    private static float Fit(float c, float lo, float hi, float back, float ahead)
    {
        if (hi - lo <= back + ahead) return (lo + back + hi - ahead) * 0.5f;
        return Math.Clamp(c, lo + back, hi - ahead);
    }

    private static float HalfHeight(RenderCamera cam, float z, int w, int h)
    {
        cam.FitView(z, w, h, out float fov, out float size);
        if (cam.Orthographic) return size;
        return MathF.Abs(z) * MathF.Tan(fov * 0.5f * MathF.PI / 180f);
    }
}
