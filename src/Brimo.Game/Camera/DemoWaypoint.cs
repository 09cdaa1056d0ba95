using System.Numerics;

namespace Brimo.Game.Camera;

/// <summary>A point of the camera demo's flight and the speed (world units per second) at which the leader flies toward it.</summary>
public sealed class DemoWaypoint
{
    public Vector2 position;

    public float speed = 8f;
}
