namespace Brimo.Game.Elements;

/// <summary>Which character may press a button (by its player type); <c>both</c>: either.</summary>
public enum WhoCanToogle
{
    p1 = 0,
    p2 = 1,
    both = 2,
}
