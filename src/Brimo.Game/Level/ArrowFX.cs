using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// Colours a character's two arrow indicators (on its child "Arrows"): index 0 is the positive
/// arrow (up or right), index 1 the negative one (down or left). The images may be sprites drawn
/// on the character or UI images: anything with a tint.
/// </summary>
public sealed class ArrowFX : Component
{
    public IColored[] images = [];

    public Rgba idleColor = new(1f, 1f, 1f, 0.35f);

    public Rgba pressedColor = new(1f, 0.88f, 0.3f, 1f);

    protected override void OnFirstFrame() => Depress();

    /// <summary>Every image idle, then <paramref name="index"/> pressed (an index outside the array only clears).</summary>
    public void PressArrow(int index)
    {
        Depress();
        if ((uint)index < (uint)images.Length && images[index] != null) images[index].Color = pressedColor;
    }

    /// <summary>Every image idle.</summary>
    public void Depress()
    {
        for (int i = 0; i < images.Length; i++)
            if (images[i] != null) images[i].Color = idleColor;
    }
}
