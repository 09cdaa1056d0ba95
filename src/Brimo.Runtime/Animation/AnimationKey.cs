using Brimo.Runtime.Rendering;

namespace Brimo.Runtime.Animation;

/// <summary>One key of a track: a time in seconds from the state's start and the value there.</summary>
public sealed class AnimationKey
{
    public float Time { get; set; }

    public float X { get; set; }

    public float Y { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public string Picture { get; set; } = "";

    /// <summary>Easing from this key to the next.</summary>
    public KeyEasing Easing { get; set; }
}
