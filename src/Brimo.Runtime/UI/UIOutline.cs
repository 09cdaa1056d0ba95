using System.Numerics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.UI;

/// <summary>An outline around the text on the same object, drawn behind it.</summary>
public sealed class UIOutline : Component
{
    public Rgba EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>How far the outline reaches, reference pixels (x sideways, y up and down).</summary>
    public Vector2 EffectDistance { get; set; } = new(2f, 2f);
}
