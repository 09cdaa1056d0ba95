using System.Globalization;

namespace Brimo.Game.Scoring;

/// <summary>How the HUD writes numbers: decimal, no separators, floats in their shortest form up to 7 significant digits.</summary>
internal static class HudFormat
{
    public static string Number(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}
