namespace Brimo.Runtime.Rendering;

/// <summary>The outline of a generated picture.</summary>
public enum PictureShape
{
    /// <summary>Nothing but the face (a transparent picture with eyes and mouth).</summary>
    None = 0,
    Box = 1,
    RoundedBox = 2,
    Circle = 3,
    Ellipse = 4,
    /// <summary>A box whose short sides are half circles.</summary>
    Capsule = 5,
    Star = 6,
    Heart = 7,
    /// <summary>Pointing up.</summary>
    Triangle = 8,
    Diamond = 9,
    /// <summary>A circle outline <see cref="PictureRecipe.Thickness"/> pixels wide.</summary>
    Ring = 10,
    Cloud = 11,
    /// <summary>A radial glow fading to nothing at the edge (particles, lights).</summary>
    Glow = 12,
    /// <summary>An arrow pointing right.</summary>
    Arrow = 13,
    /// <summary>A tick mark.</summary>
    Check = 14,
    /// <summary>A row of <see cref="PictureRecipe.Points"/> upward spikes on a base.</summary>
    Spikes = 15,
}
