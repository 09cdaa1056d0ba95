using Brimo.Runtime.Data;

namespace Brimo.Game.Level;

/// <summary>
/// The tuned movement stats of the two characters and the stiffness of their rope, shared by
/// every pair that names it. Forces are in force units (a force of 1 on a body of mass 1 gives 1
/// world unit per second squared); the balancer applies them on the pair's first frame.
/// </summary>
public sealed class CharacterBalancerConfig : SettingsAsset
{
    /// <summary>Rest distance of the rope's spring, world units, above 0. Default 0.33.</summary>
    public float targetDistance = 0.33f;

    /// <summary>Damping ratio of the spring, 0 (none) to 1 (critical) or more. Default 0.9.</summary>
    public float dampingRatio = 0.9f;

    /// <summary>Oscillation frequency of the spring, Hz, above 0. Default 0.53.</summary>
    public float frequency = 0.53f;

    /// <summary>Thrust force of the vertical character. Default 29.</summary>
    public float verticalForce = 29f;

    /// <summary>Extra force of the vertical character when thrusting against its motion. Default 20.</summary>
    public float verticalBrakeForce = 20f;

    /// <summary>Speed limit of the horizontal character along x, world units per second. Default 20.</summary>
    public float maxHorizontalSpeed = 20f;

    /// <summary>Speed limit of the vertical character along y, world units per second. Default 40.</summary>
    public float maxVerticalSpeed = 40f;

    /// <summary>Thrust force of the horizontal character. Default 23.</summary>
    public float horizontalForce = 23f;

    /// <summary>Extra force of the horizontal character when thrusting against its motion. Default 20.</summary>
    public float horizontalBrakeForce = 20f;

    /// <summary>Fuel capacity; kept with the stats, not read by the game. Default 100.</summary>
    public float maxFuel = 100f;

    /// <summary>Fuel used per second of thrust; kept with the stats, not read by the game. Default 0.7.</summary>
    public float fuelDepletionRate = 0.7f;

    /// <summary>Seconds before fuel starts to go; kept with the stats, not read by the game. Default 2.</summary>
    public float fuelDeplitionDelay = 2f;

    public override void Validate(Action<string, string> errors)
    {
        if (!(float.IsFinite(targetDistance) && targetDistance > 0)) errors(nameof(targetDistance), "must be a finite distance above 0");
        if (!(float.IsFinite(dampingRatio) && dampingRatio >= 0)) errors(nameof(dampingRatio), "must be finite and 0 or more");
        if (!(float.IsFinite(frequency) && frequency > 0)) errors(nameof(frequency), "must be a finite frequency above 0");
        Finite(errors, verticalForce, nameof(verticalForce));
        Finite(errors, verticalBrakeForce, nameof(verticalBrakeForce));
        Finite(errors, horizontalForce, nameof(horizontalForce));
        Finite(errors, horizontalBrakeForce, nameof(horizontalBrakeForce));
        if (!(float.IsFinite(maxHorizontalSpeed) && maxHorizontalSpeed >= 0)) errors(nameof(maxHorizontalSpeed), "must be a finite speed of 0 or more");
        if (!(float.IsFinite(maxVerticalSpeed) && maxVerticalSpeed >= 0)) errors(nameof(maxVerticalSpeed), "must be a finite speed of 0 or more");
    }

    private static void Finite(Action<string, string> errors, float value, string name)
    {
        if (!float.IsFinite(value)) errors(name, "must be a finite number");
    }
}
