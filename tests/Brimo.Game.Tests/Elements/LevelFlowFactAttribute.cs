using System.Reflection;
using Brimo.Game.Level;

namespace Brimo.Game.Tests.Elements;

/// <summary>
/// A fact that needs the real pair and flow controller (the death order runs through the game
/// over and the pair's death handling). Skipped while the game is built against their stand-ins,
/// which have no behaviour; the stand-ins lack the pair's registration operation.
/// </summary>
internal sealed class LevelFlowFactAttribute : FactAttribute
{
    public LevelFlowFactAttribute()
    {
        if (!IsPresent) Skip = "needs the pair's and the flow controller's own behaviour, not their stand-ins";
    }

    public static bool IsPresent =>
        typeof(PlayerMain).GetMethod("RegisterVertical", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic) != null;
}
