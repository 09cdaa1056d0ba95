using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Rendering;

/// <summary>
/// A camera looking along +z from its object's position. Perspective by default, so moving it
/// back (towards −z) zooms out; orthographic as a setting. The main camera is the first enabled
/// camera tagged "MainCamera", else the first enabled camera (<see cref="Main"/>).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Flat projection: depth does not change size.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view, degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>
    /// World units (width, height) on the z = 0 plane, centred on the camera, that stay on screen
    /// whatever the window's shape: a window narrower than the rectangle widens the view upward
    /// and downward, a wider one shows more at the sides. (0, 0) leaves the view as the field of
    /// view (or orthographic size) gives it. The field of view is still the least the camera shows,
    /// so zooming out by moving back keeps working.
    /// </summary>
    public Vector2 MustSee { get; set; }

    /// <summary>The colour the screen is cleared to before the world is drawn.</summary>
    public Rgba Background { get; set; } = Rgba.Parse("#8fd8ff");

    /// <summary>Nearest depth drawn, world units in front of the camera.</summary>
    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>An extra view offset in world units (screen shake); not a designer setting.</summary>
    [Transient]
    public Vector2 ShakeOffset { get; set; }

    /// <summary>The main camera of <paramref name="engine"/>, or null.</summary>
    public static Camera? Main(Engine engine) => engine.GetSystem<RenderSystem>()?.MainCamera;

    /// <summary>This frame's projection for the current screen size.</summary>
    public ViewProjection GetProjection()
    {
        var sys = Engine.GetSystem<RenderSystem>();
        int w = sys?.ScreenWidth ?? RenderSystem.DefaultScreenWidth, h = sys?.ScreenHeight ?? RenderSystem.DefaultScreenHeight;
        var p = SceneObject.Position;
        p.X += ShakeOffset.X;
        p.Y += ShakeOffset.Y;
        FitView(p.Z, w, h, out float fov, out float size);
        return new ViewProjection(p, SceneObject.Rotation, w, h, Orthographic, fov, size, NearClip, FarClip);
    }

    /// <summary>The field of view and orthographic size that keep <see cref="MustSee"/> whole in a <paramref name="w"/> × <paramref name="h"/> window.</summary>
    public void FitView(float cameraZ, int w, int h, out float fieldOfView, out float orthographicSize)
    {
        fieldOfView = FieldOfView;
        orthographicSize = OrthographicSize;
        if (!(MustSee.X > 0) || !(MustSee.Y > 0) || w <= 0 || h <= 0) return;
        float aspect = w / (float)h;
        // Half the height the view needs on the z = 0 plane.
        float half = MathF.Max(MustSee.Y * 0.5f, MustSee.X * 0.5f / aspect);
        if (Orthographic)
        {
            orthographicSize = MathF.Max(OrthographicSize, half);
            return;
        }
        float distance = MathF.Abs(cameraZ);
        if (distance < 0.01f) return;
        float need = 2f * MathF.Atan(half / distance) * 180f / MathF.PI;
        fieldOfView = MathF.Min(170f, MathF.Max(FieldOfView, need));
    }

    /// <summary>A screen point (pixels, top-left origin; z = distance in front of the camera) to a world point.</summary>
    public Vector3 ScreenToWorld(Vector3 screen) => GetProjection().Unproject(new Vector2(screen.X, screen.Y), screen.Z);

    /// <summary>A world point to a screen point (pixels, top-left origin; z = its depth in front of the camera).</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var proj = GetProjection();
        var s = proj.ProjectUnclipped(world, out float depth);
        return new Vector3(s.X, s.Y, depth);
    }

    protected internal override void OnEnabled() => Engine.GetSystem<RenderSystem>()?.Cameras.Add(this);

    protected internal override void OnDisabled() => Engine.GetSystem<RenderSystem>()?.Cameras.Remove(this);
}
