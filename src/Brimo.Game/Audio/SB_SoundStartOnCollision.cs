using Brimo.Game.Lifecycle;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>
/// A start module that plays its cue when its object starts touching another body, a little
/// quieter on every contact after the first, and (unless it plays only once) stops the cue and
/// re-arms when the contact ends. Needs a collider on its object.
/// </summary>
public class SB_SoundStartOnCollision : Component
{
    public const string ContactMessage = "Limb Collision";

    /// <summary>When the module becomes ready to play. Default <see cref="StartMode.start"/>.</summary>
    public StartMode startMode = StartMode.start;

    /// <summary>The cue; when empty, the cue that hooks the module up.</summary>
    public SoundBox? SB;

    /// <summary>Contacts with bodies on this object's physics layer are ignored. Default true.</summary>
    public bool ignoreColInSameLayer = true;

    /// <summary>Play on the first contact only; contacts that end neither stop nor re-arm. Default true.</summary>
    public bool playOnlyOnce = true;

    /// <summary>Volume reduction for contacts after the first, as a fraction. Default 0.3.</summary>
    public float soundReductionPerContact = 0.3f;

    /// <summary>The next contact plays.</summary>
    [Transient] public bool readyToPlay;

    /// <summary>A contact has played since the component was created.</summary>
    [Transient] public bool firstContact;

    protected override void OnCreated() => readyToPlay = false;

    protected override void OnEnabled()
    {
        if (startMode == StartMode.enable) readyToPlay = true;
    }

    protected override void OnFirstFrame()
    {
        if (SB.IsAlive()) SB.startMethodModifier = this;
        if (startMode == StartMode.start) readyToPlay = true;
    }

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
        if (startMode == StartMode.start) readyToPlay = true;
    }

    /// <summary>Arms (true) or disarms the module; the only way to arm one that starts by method only.</summary>
    public void SetIsReady(bool _state) => readyToPlay = _state;

    protected override void OnContactBegin(Contact contact)
    {
        Log.Info(ContactMessage);
        if (SameLayer(contact)) return;
        if (!readyToPlay) return;
        readyToPlay = false;
        playSound();
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (SameLayer(contact)) return;
        if (playOnlyOnce) return;
        stopSound();
        readyToPlay = true;
    }

    /// <summary>Plays the cue; after the first contact (when not playing only once) the cue's next load is quieter by <see cref="soundReductionPerContact"/>.</summary>
    public void playSound()
    {
        if (!SB.IsAlive()) return;
        if (!playOnlyOnce)
        {
            if (!firstContact) firstContact = true;
            else if (soundReductionPerContact != 0) SB.changeVolume(Math.Abs(1f - soundReductionPerContact));
        }
        SB.playSound(0);
    }

    /// <summary>Stops the cue at once.</summary>
    public void stopSound()
    {
        if (SB.IsAlive()) SB.stopAllSources();
    }

    private bool SameLayer(Contact contact)
    {
        if (!ignoreColInSameLayer) return false;
        var other = contact.OtherRigidBody?.SceneObject ?? contact.OtherObject;
        return other.Layer == SceneObject.Layer;
    }
}
