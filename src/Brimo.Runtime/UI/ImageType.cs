namespace Brimo.Runtime.UI;

public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple = 0,
    /// <summary>Nine slices: the picture's border keeps its size, the middle stretches (rounded panels).</summary>
    Sliced = 1,
}
