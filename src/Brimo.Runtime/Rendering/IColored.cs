namespace Brimo.Runtime.Rendering;

/// <summary>Something with a tint colour that animations and faders may change (sprite drawers, UI graphics).</summary>
public interface IColored
{
    Rgba Color { get; set; }
}
