namespace Brimo.Runtime.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: stands still while the game is paused.</summary>
    Normal = 0,
    /// <summary>Real time: menus and pause panels keep animating at time scale 0.</summary>
    UnscaledTime = 1,
}
