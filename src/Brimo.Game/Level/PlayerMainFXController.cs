using System.Numerics;
using Brimo.Game.Elements;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// The pair's effects controller on the pair root. Placeholder awaiting its behaviour: the win
/// effects, the plus-time effect and the wind effects come with the goal work; until then only
/// the two in-goal flags are kept and the rest does nothing.
/// </summary>
public sealed class PlayerMainFXController : Component
{
    /// <summary>Whether each character is inside the goal, as the goal last said.</summary>
    [Transient]
    public bool horizontalInGoal, verticalInGoal;

    /// <summary>Prepares the effects at the pair's start-up; awaiting its behaviour.</summary>
    public void Initialize() { }

    /// <summary>Plays the win effects and makes the characters vanish; awaiting its behaviour.</summary>
    public void Win() { }

    /// <summary>The short plus-time effect; awaiting its behaviour.</summary>
    public void IncreaseTimeFX() { }

    public void SetVerticalInGoal(bool s) => verticalInGoal = s;

    public void SetHorizontalInGoal(bool s) => horizontalInGoal = s;

    /// <summary>Starts or re-aims the wind effects; awaiting its behaviour.</summary>
    public void ApplyWindzoneFX(Vector2 windDirection, WindZone zone) { }

    /// <summary>Stops the wind effects once the pair has left every zone; awaiting its behaviour.</summary>
    public void DisableWindZoneFX(WindZone zone) { }
}
