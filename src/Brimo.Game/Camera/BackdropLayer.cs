using Brimo.Runtime.Physics;

namespace Brimo.Game.Camera;

/// <summary>
/// The physics layer of backdrop areas and background props. It meets only itself, so the
/// backdrop's big area never reports visits of characters, obstacles or wind zones, and props
/// never touch the level.
/// </summary>
public static class BackdropLayer
{
    public const int Index = 30;
    public const string Name = "Backdrop";

    public static void Configure(PhysicsLayers layers)
    {
        layers.SetName(Index, Name);
        for (int i = 0; i < PhysicsLayers.Count; i++) layers.SetCollision(Index, i, i == Index);
    }
}
