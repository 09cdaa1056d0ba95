namespace Brimo.Runtime.Rendering;

/// <summary>The expression drawn on a picture with a face.</summary>
public enum FaceKind
{
    None = 0,
    /// <summary>Open eyes and a small smile.</summary>
    Neutral = 1,
    /// <summary>Open eyes and a wide open smile.</summary>
    Happy = 2,
    Sad = 3,
    /// <summary>Squeezed eyes and an open round mouth.</summary>
    Hurt = 4,
    /// <summary>Closed, curved eyes and a small smile (the blink frame).</summary>
    Blink = 5,
    Surprised = 6,
    /// <summary>Eyes glancing to one side with a small smile.</summary>
    Glance = 7,
}
