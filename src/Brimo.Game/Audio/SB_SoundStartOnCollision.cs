using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>
/// A start module that plays its cue when its object touches another body. Only the hook-up that
/// the cue calls (<see cref="initialized"/>) is here; contacts, arming by start mode and the
/// per-contact volume reduction come with the rest of the cue modules.
/// </summary>
public class SB_SoundStartOnCollision : Component
{
    /// <summary>The cue; when empty, the cue that hooks the module up.</summary>
    public SoundBox? SB;

    /// <summary>The next contact plays.</summary>
    public bool readyToPlay;

    /// <summary>Called by the cue at its set-up. Needs a collider on the module's object.</summary>
    public virtual void initialized(SoundBox _LinkedSB)
    {
        if (GetComponent<Collider>() == null)
        {
            // The literal ends in two blanks.
            Log.Warning("cannot start On Collision Module because there are no collider in  " + SceneObject.Name);
            return;
        }
        if (SB == null) SB = _LinkedSB;
        // Armed at hook-up as in the module's default start mode ("start").
        readyToPlay = true;
    }
}
