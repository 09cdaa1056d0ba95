using System.Numerics;

namespace Brimo.Runtime.UI;

/// <summary>
/// What the UI needs from the input system each frame: the mouse and the touches, positions in
/// window pixels with the origin at the top-left. The input system (or a replay) provides it; it
/// must be up to date when the UI system's begin-frame step runs.
/// </summary>
public interface IPointerSource
{
    /// <summary>False when there is no mouse (or it should be ignored, as on a touch screen).</summary>
    bool MousePresent { get; }

    Vector2 MousePosition { get; }

    /// <summary>The primary (left) button is down this frame.</summary>
    bool PrimaryHeld { get; }

    /// <summary>The primary button went down this frame.</summary>
    bool PrimaryDown { get; }

    /// <summary>The primary button went up this frame.</summary>
    bool PrimaryUp { get; }

    int TouchCount { get; }

    PointerTouch GetTouch(int index);
}
