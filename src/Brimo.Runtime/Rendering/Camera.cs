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
        return new ViewProjection(p, SceneObject.Rotation, w, h, Orthographic, FieldOfView, OrthographicSize, NearClip, FarClip);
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
