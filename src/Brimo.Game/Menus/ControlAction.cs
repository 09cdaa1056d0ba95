namespace Brimo.Game.Menus;

/// <summary>The game's actions, in the order the bindings list them (their index in the input system's action map).</summary>
public enum ControlAction
{
    ThrustUp = 0,
    ThrustDown = 1,
    ThrustLeft = 2,
    ThrustRight = 3,
    Pause = 4,
    Restart = 5,
    Next = 6,
    Menu = 7,
}
