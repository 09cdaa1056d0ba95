namespace Brimo.Runtime.Rendering;

/// <summary>How a recipe's fill runs from <see cref="PictureRecipe.Fill"/> to <see cref="PictureRecipe.FillEnd"/>.</summary>
public enum GradientKind
{
    /// <summary>Top to bottom.</summary>
    Vertical = 0,
    /// <summary>Left to right.</summary>
    Horizontal = 1,
    /// <summary>Centre to edge.</summary>
    Radial = 2,
}
