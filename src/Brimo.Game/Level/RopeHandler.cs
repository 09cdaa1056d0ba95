using System.Numerics;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// Draws the rope between the two characters and switches it on and off. It sits on the vertical
/// character with the spring joint and a line drawer; the far end is the joint's connected body.
/// Every frame the line's two points go to where the two characters are drawn this frame (their
/// world positions, carried between physics steps the way their sprites are), so the rope stays
/// on the characters at any frame rate.
/// </summary>
public sealed class RopeHandler : Component
{
    [Transient] public SpringJoint2D? rope;
    [Transient] public SceneObject? player1;
    [Transient] public SceneObject? player2;
    [Transient] public LineDrawer? lineRenderer;

    /// <summary>True when created; the rope's new state after each <see cref="ToogleRope"/>.</summary>
    [Transient] public bool ropeIsActive = true;

    private PhysicsSystem? _physics;

    protected override void OnFirstFrame() => FindParts();

    private void FindParts()
    {
        rope = GetComponent<SpringJoint2D>();
        player1 = SceneObject;
        var far = rope?.connectedBody;
        player2 = far.IsAlive() ? far.SceneObject : null;
        lineRenderer = GetComponent<LineDrawer>();
        _physics = Engine.GetSystem<PhysicsSystem>();
    }

    protected override void OnFrame()
    {
        if (lineRenderer == null || !player1.IsAlive() || !player2.IsAlive()) return;
        if (lineRenderer.PositionCount < 2) lineRenderer.PositionCount = 2;
        lineRenderer.SetPosition(0, DrawnPosition(player1));
        lineRenderer.SetPosition(1, DrawnPosition(player2));
    }

    private Vector3 DrawnPosition(SceneObject o)
    {
        if (_physics == null) return o.Position;
        _physics.GetDrawPose(o, out var position, out _);
        return position;
    }

    /// <summary>Switches the rope (spring and drawing) off when it is on, on when it is off.</summary>
    public void ToogleRope()
    {
        if (rope == null) FindParts();
        if (rope == null) return;
        bool wasOn = rope.Enabled;
        ropeIsActive = !wasOn;
        rope.Enabled = !wasOn;
        if (lineRenderer != null) lineRenderer.Enabled = !wasOn;
    }
}
