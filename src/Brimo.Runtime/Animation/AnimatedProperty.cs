namespace Brimo.Runtime.Animation;

/// <summary>What a track changes on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Added to the object's resting local position (keys' X and Y, world units or canvas pixels).</summary>
    Offset = 0,
    /// <summary>Multiplies the resting local scale (keys' X and Y).</summary>
    Scale = 1,
    /// <summary>Added to the resting local rotation (key X, degrees counter-clockwise).</summary>
    Rotation = 2,
    /// <summary>The tint of the object's sprite drawer or UI graphic (key Color).</summary>
    Color = 3,
    /// <summary>Only the alpha of that tint (key X).</summary>
    Alpha = 4,
    /// <summary>The picture of the object's sprite drawer or UI image (key Picture; no blending).</summary>
    Picture = 5,
    /// <summary>The object's active flag (key X above 0.5 means active; no blending).</summary>
    Active = 6,
}
