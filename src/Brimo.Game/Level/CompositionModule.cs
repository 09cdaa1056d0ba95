using Brimo.Runtime.Input;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// A character's (or an enemy's) health. Placeholder awaiting its behaviour: health, death, the
/// death effects and the "Dead" tag come with the health-and-death work. Until then the death
/// effects do nothing, and damage only makes the device vibrate once (a short screen shake), as
/// real damage will.
/// </summary>
public sealed class CompositionModule : Component
{
    /// <summary>The own death effect; awaiting its behaviour.</summary>
    public void PlayDeathFXPrimary() { }

    /// <summary>The effect played when the partner dies; awaiting its behaviour.</summary>
    public void PlayDeathFXSecondary() { }

    /// <summary>Damage of 0 or less is ignored; any other amount vibrates the device once. Health is not kept yet.</summary>
    public void damage(float amount)
    {
        if (!(amount > 0)) return;
        Engine.GetSystem<InputSystem>()?.Vibrate();
    }
}
