using System.Numerics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.UI;

namespace Brimo.Game.Services;

/// <summary>
/// Keeps a screen-space label over a point of the world: on a direct child of a canvas, anchored at
/// the canvas's top left corner, it moves to where the main camera shows <see cref="target"/> every late frame.
/// </summary>
public sealed class WorldPointLabel : Component
{
    /// <summary>The object the label sits over; empty: the canvas object's parent.</summary>
    public SceneObject? target;

    /// <summary>World offset from the target, in world units.</summary>
    public Vector2 offset;

    protected override void OnLateFrame()
    {
        var canvasObject = SceneObject.Parent;
        var follow = target.IsAlive() ? target : canvasObject?.Parent;
        var canvas = canvasObject?.GetComponent<Canvas>();
        var camera = Brimo.Runtime.Rendering.Camera.Main(Engine);
        var render = Engine.GetSystem<RenderSystem>();
        if (follow == null || canvas == null || camera == null || render == null) return;
        var world = follow.Position + new Vector3(offset, 0);
        var screen = camera.WorldToScreen(world);
        int w = render.ScreenWidth, h = render.ScreenHeight;
        float scale = canvas.ScaleFor(w, h);
        if (scale <= 0) return;
        // Both count y downwards from the top left corner.
        SceneObject.LocalPosition = new Vector3(screen.X / scale, screen.Y / scale, 0);
    }
}
