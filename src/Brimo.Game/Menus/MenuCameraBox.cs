using System.Numerics;

namespace Brimo.Game.Menus;

/// <summary>The box both menu cameras keep their aim in: distances from the start position to each side, world units.</summary>
public static class MenuCameraBox
{
    /// <summary>
    /// <paramref name="aim"/> held inside the box around <paramref name="centre"/>; z unchanged. The
    /// lower bound is applied last, so it wins when a box is given inverted.
    /// </summary>
    public static Vector3 Apply(Vector3 aim, Vector3 centre, float maxLeft, float maxRight, float maxUp, float maxDown)
    {
        aim.X = MathF.Max(centre.X - maxLeft, MathF.Min(centre.X + maxRight, aim.X));
        aim.Y = MathF.Max(centre.Y - maxDown, MathF.Min(centre.Y + maxUp, aim.Y));
        return aim;
    }
}
