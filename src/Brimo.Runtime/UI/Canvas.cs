using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.UI;

/// <summary>
/// A screen-space UI layer drawn over the world. Its children lay out in reference pixels
/// (<see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/>) scaled to the window's pixel
/// size, so the UI keeps its proportions at any window size and on HiDPI screens.
/// </summary>
public sealed class Canvas : Component
{
    public float ReferenceWidth { get; set; } = 1280f;

    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>0 follows the window's width, 1 its height, in between a logarithmic blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// Whether the player's UI scale (<see cref="UISystem.UserScale"/>) applies. Screens that must
    /// always fit the window, such as the one where that scale is chosen, turn it off.
    /// </summary>
    public bool UserScaled { get; set; } = true;

    /// <summary>
    /// The least room, in reference pixels, that the player's UI scale may leave this canvas's
    /// layout. A larger scale is held back to what the window fits, so a HUD row or a hint line
    /// laid out for the narrowest and the flattest window shapes never runs past its edges.
    /// </summary>
    public float MinLayoutWidth { get; set; } = 1140f;

    /// <inheritdoc cref="MinLayoutWidth"/>
    public float MinLayoutHeight { get; set; } = 576f;

    /// <summary>
    /// The least room, in reference pixels, the canvas's fit to the window leaves its layout (0: no
    /// floor). A window narrower or flatter than that draws the whole canvas smaller, so a card of
    /// that size stays whole at 4:3 and at 21:9 alike.
    /// </summary>
    public float FitWidth { get; set; }

    /// <inheritdoc cref="FitWidth"/>
    public float FitHeight { get; set; }

    /// <summary>Higher canvases draw over lower ones and take the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per reference pixel for a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public float ScaleFor(int width, int height)
    {
        float lw = MathF.Log2(Math.Max(1, width) / MathF.Max(1, ReferenceWidth));
        float lh = MathF.Log2(Math.Max(1, height) / MathF.Max(1, ReferenceHeight));
        float m = Math.Clamp(MatchWidthOrHeight, 0, 1);
        float scale = MathF.Pow(2, lw + (lh - lw) * m);
        if (FitWidth > 0) scale = MathF.Min(scale, Math.Max(1, width) / FitWidth);
        if (FitHeight > 0) scale = MathF.Min(scale, Math.Max(1, height) / FitHeight);
        return scale;
    }

    /// <summary>
    /// The part of the player's UI scale <paramref name="userScale"/> this canvas takes in a window
    /// of <paramref name="width"/> × <paramref name="height"/>: all of it up to what keeps
    /// <see cref="MinLayoutWidth"/> × <see cref="MinLayoutHeight"/> on screen, never less than 1
    /// (the size the layout was made for), and 1 where the canvas is not user-scaled.
    /// </summary>
    public float UserScaleFor(float userScale, int width, int height)
    {
        if (!UserScaled) return 1f;
        if (!(userScale > 1f)) return userScale;
        float fit = ScaleFor(width, height);
        float room = MathF.Min(Math.Max(1, width) / (fit * MathF.Max(1, MinLayoutWidth)), Math.Max(1, height) / (fit * MathF.Max(1, MinLayoutHeight)));
        return Math.Clamp(room, 1f, userScale);
    }

    protected internal override void OnEnabled() => Engine.GetSystem<UISystem>()?.Canvases.Add(this);

    protected internal override void OnDisabled() => Engine.GetSystem<UISystem>()?.Canvases.Remove(this);
}
