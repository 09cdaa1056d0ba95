using System.Numerics;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Camera;

/// <summary>
/// Flies the camera demo's pair: the leader (a kinematic body) runs along the waypoints at each
/// one's speed, easing between speeds, there and back with a pause at either end; the partner
/// hangs from it on a spring. Draws the rope between the two and, on the first arrival at the far
/// end, asks the path trail to show the path flown.
/// </summary>
public sealed class CameraDemoPilot : Component
{
    public RigidBody2D? leader;

    public SceneObject? partner;

    public LineDrawer? rope;

    public DemoWaypoint[] waypoints = [];

    /// <summary>How fast the speed changes between waypoints, world units per second squared.</summary>
    public float acceleration = 14f;

    /// <summary>Seconds of rest at each end of the route.</summary>
    public float pauseAtEnds = 1.5f;

    public PlayerTraking? trail;

    private int _next = 1, _step = 1;
    private float _speed, _pause;
    private bool _trailShown;

    protected override void OnCreated()
    {
        if (rope != null && rope.PositionCount < 2) rope.PositionCount = 2;
    }

    protected override void OnPhysicsTick()
    {
        if (leader == null || waypoints.Length < 2) return;
        float dt = Time.DeltaTime;
        if (_pause > 0)
        {
            _pause -= dt;
            leader.Velocity = Vector2.Zero;
            return;
        }
        var target = waypoints[_next];
        float wanted = target.speed;
        _speed = wanted > _speed ? MathF.Min(wanted, _speed + acceleration * dt) : MathF.Max(wanted, _speed - acceleration * dt);
        var to = target.position - leader.Position;
        float dist = to.Length();
        if (dist <= _speed * dt)
        {
            leader.Velocity = dt > 0 ? to / dt : Vector2.Zero;
            Arrive();
            return;
        }
        leader.Velocity = to / dist * _speed;
    }

    private void Arrive()
    {
        int last = waypoints.Length - 1;
        if (_next == last || _next == 0)
        {
            _pause = pauseAtEnds;
            _speed = 0;
            _step = _next == last ? -1 : 1;
            if (_next == last && !_trailShown && trail != null)
            {
                trail.DrawLine();
                _trailShown = true;
            }
        }
        _next += _step;
    }

    protected override void OnLateFrame()
    {
        if (rope == null || leader == null || !partner.IsAlive()) return;
        rope.SetPosition(0, leader.SceneObject.Position with { Z = 0 });
        rope.SetPosition(1, partner.Position with { Z = 0 });
    }
}
