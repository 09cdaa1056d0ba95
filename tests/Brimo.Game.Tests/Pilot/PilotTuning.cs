namespace Brimo.Game.Tests.Pilot;

/// <summary>How the pilot turns a position error into thrust, per axis.</summary>
public sealed class PilotTuning
{
    /// <summary>Wanted speed per unit of distance to the waypoint, 1/s.</summary>
    public float Gain { get; init; } = 1.6f;

    /// <summary>Fastest wanted approach speed, world units per second.</summary>
    public float MaxSpeed { get; init; } = 5f;

    /// <summary>Speed error, world units per second, within which the pilot lets go of the keys.</summary>
    public float Deadband { get; init; } = 0.25f;
}
