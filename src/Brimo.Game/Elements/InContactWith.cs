namespace Brimo.Game.Elements;

/// <summary>Which characters touch a button now.</summary>
public enum InContactWith
{
    p1 = 0,
    p2 = 1,
    both = 2,
    none = 3,
}
