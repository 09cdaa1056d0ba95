using Brimo.Runtime.Physics;

namespace Brimo.Game;

/// <summary>The game's named physics layers and which of them collide.</summary>
public static class GameLayers
{
    public static void Configure(PhysicsLayers layers)
    {
        Camera.BackdropLayer.Configure(layers);
    }
}
