namespace Brimo.Runtime.Animation;

/// <summary>How a value runs from one key to the next.</summary>
public enum KeyEasing
{
    Linear = 0,
    /// <summary>Slow out of the key and into the next one.</summary>
    Smooth = 1,
    /// <summary>Holds the key's value until the next key.</summary>
    Step = 2,
}
