using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>Stand-in for the thrust controller of the level developer (replaced on merge).</summary>
public sealed class PlayerController : Component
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
