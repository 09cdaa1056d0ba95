using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Physics;

/// <summary>Base of every collider shape. The physics layer fleshes this out.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger area reports enter and leave instead of touching.</summary>
    public bool isTrigger;
}
