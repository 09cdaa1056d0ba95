using Brimo.Runtime.Physics;

namespace Brimo.Game;

/// <summary>
/// The game's named physics layers and which of them collide. Scene data names them ("layer":
/// "Player"); masks in queries are bit sets of their numbers (<see cref="DangerMask"/> is what the
/// characters' vision looks for). Every pair of layers collides.
/// </summary>
public static class GameLayers
{
    /// <summary>The two characters of the pair and their root.</summary>
    public const int Player = 8;

    /// <summary>Walls, floors, ceilings and platforms of a level.</summary>
    public const int Level = 9;

    /// <summary>Dangerous objects (spikes …), which the characters' vision looks for.</summary>
    public const int Danger = 10;

    public const string PlayerName = "Player";
    public const string LevelName = "Level";
    public const string DangerName = "Danger";

    /// <summary>The mask of <see cref="Danger"/> (1024).</summary>
    public const int DangerMask = 1 << Danger;

    public static void Configure(PhysicsLayers layers)
    {
        layers.SetName(Player, PlayerName);
        layers.SetName(Level, LevelName);
        layers.SetName(Danger, DangerName);
        Camera.BackdropLayer.Configure(layers);
    }
}
