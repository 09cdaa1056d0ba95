using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>Stand-in for a character's thrust controller while it is being written elsewhere; no behaviour.</summary>
public class PlayerController : Component
{
    public ControlType controlType;
    public PlayerType playerType;
    public float maxSpeed, force = 1, brakeForce, currentForce;

    public void DoThrust(Vector2 direction, float force) { }

    public PlayerType GetPlayerType() => playerType;

    public void ThrustUp(bool t) { }

    public void ThrustDown(bool t) { }

    public void ThrustLeft(bool t) { }

    public void ThrustRight(bool t) { }
}
