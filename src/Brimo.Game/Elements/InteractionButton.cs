using Brimo.Game.Audio;
using Brimo.Game.Level;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Data;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Elements;

/// <summary>
/// A button pressed by a character touching it (a solid collider). Pressing switches the linked
/// spikes off; by its settings it answers one player type or either, presses at once or after
/// being held, and springs back up when the characters leave it, a set time after the press, or
/// never. It may own a pollen guide that flies to the linked objects while the button is up.
/// </summary>
public class InteractionButton : Component
{
    public const string IsReleasedParameter = "IsReleased";

    /// <summary>Delay of the deactivate sound after a press, seconds.</summary>
    public const float DeactivateSoundDelay = 0.1f;

    /// <summary>True while the button is up. A button set up in the data stays as it is at start.</summary>
    public bool isReleased;

    /// <summary>Played on press.</summary>
    public SoundBox? activateSound;

    /// <summary>Played 0.1 s after a press.</summary>
    public SoundBox? deactivateSound;

    /// <summary>Seconds of scaled time a <c>hold</c> button must be held.</summary>
    public float onHoldTimer = 3;

    /// <summary>Stopped on press (not restarted on release).</summary>
    public ParticleEmitter? polenParticles;

    public DeactivateOn deactivateOn = DeactivateOn.touch;

    public WhoCanToogle whoCanToogle = WhoCanToogle.both;

    public ReverseOn reverseToogleOn = ReverseOn.never;

    /// <summary>Seconds of scaled time a <c>timer</c> button stays down, so its spikes stay off. Default 3.</summary>
    [SettingRange(0.1, 600)]
    public float reverseTimer = 3;

    /// <summary>Which characters touch the button now.</summary>
    [Transient] public InContactWith contact = InContactWith.none;

    /// <summary>The objects the button controls.</summary>
    public List<SceneObject?> linkedObj = new();

    /// <summary>The linked objects that are spikes, collected at start.</summary>
    [Transient] public List<Spike> spikes = new();

    /// <summary>Set by the start's release; every later release follows a press.</summary>
    private bool startedUp;

    /// <summary>The button's state machine ("IsReleased" and one of "P1", "P2", "Both").</summary>
    public Animator? animator;

    /// <summary>The pollen guide to create, or none.</summary>
    public ObjectTemplate? polenTemplate;

    /// <summary>The guide created at start.</summary>
    [Transient] public PolenMove? instantiatedPolen;

    /// <summary>The guide's speed, world units per second.</summary>
    public float polenMoveSpeed = 1;

    /// <summary>The guide visits the linked objects (true) or <see cref="moveToOrder"/> (false).</summary>
    public bool moveToLinkedObjects;

    /// <summary>The guide's targets in order.</summary>
    public List<SceneObject?> moveToOrder = new();

    /// <summary>The guide returns to the button between targets.</summary>
    public bool alwaysBackToStart = true;

    /// <summary>The animation bool that mirrors <see cref="isReleased"/> for this button's <see cref="whoCanToogle"/>.</summary>
    public string CharacterParameter => whoCanToogle switch
    {
        WhoCanToogle.p1 => "P1",
        WhoCanToogle.p2 => "P2",
        _ => "Both",
    };

    protected override void OnFirstFrame()
    {
        // Bound now, not at the first press mid-flight.
        if (reverseToogleOn == ReverseOn.timer) PrepareInvoke(nameof(ButtonRelease));
        if (deactivateOn == DeactivateOn.hold) PrepareInvoke(nameof(HoldElapsed));
        spikes = new List<Spike>();
        for (int i = 0; i < linkedObj.Count; i++)
        {
            var entry = linkedObj[i];
            if (!entry.IsAlive()) continue;
            SetLinkedObj(entry);
            entry.GetComponent<Spike>()?.Initialize();
        }
        ButtonRelease();
        SetAnimBool(CharacterParameter, true);
        CreateGuide();
    }

    private void CreateGuide()
    {
        if (polenTemplate == null) return;
        if (moveToLinkedObjects)
        {
            moveToOrder.Clear();
            for (int i = 0; i < linkedObj.Count; i++)
                if (linkedObj[i].IsAlive()) moveToOrder.Add(linkedObj[i]);
        }
        else if (moveToOrder.Count == 0) return;
        var copy = polenTemplate.Instantiate();
        instantiatedPolen = copy.GetComponent<PolenMove>();
        copy.Position = SceneObject.Position;
        if (instantiatedPolen == null)
        {
            Log.Warning($"InteractionButton on '{SceneObject.Name}': the pollen template '{polenTemplate.Name}' has no PolenMove");
            return;
        }
        for (int i = 0; i < moveToOrder.Count; i++) instantiatedPolen.AddTarget(moveToOrder[i]);
        instantiatedPolen.Initialize(SceneObject, polenMoveSpeed, alwaysBackToStart);
    }

    /// <summary>Adds a linked object's spike to those the button switches; other objects are logged and left alone.</summary>
    public void SetLinkedObj(SceneObject obj)
    {
        var spike = obj.GetComponent<Spike>();
        if (spike != null) spikes.Add(spike);
        else Log.Info("cannot add obj" + obj.Name + " to button since it doenst have any of the components that work with a button");
    }

    protected override void OnContactBegin(Contact c)
    {
        var character = Character(c);
        if (character == null) return;
        contact = Arrive(contact, character.GetPlayerType());
        bool goesOn = whoCanToogle switch
        {
            WhoCanToogle.p1 => contact != InContactWith.p2,
            WhoCanToogle.p2 => contact != InContactWith.p1,
            _ => true,
        };
        if (!goesOn) return;
        if (deactivateOn == DeactivateOn.hold) Invoke(nameof(HoldElapsed), onHoldTimer);
        else ButtonPress();
    }

    protected override void OnContactEnd(Contact c)
    {
        var character = Character(c);
        if (character == null) return;
        var before = contact;
        contact = Leave(contact, character.GetPlayerType());
        bool emptied = contact == InContactWith.none && before != InContactWith.none;
        if (emptied && reverseToogleOn == ReverseOn.leave) ButtonRelease();
    }

    /// <summary>The contact state after a character of <paramref name="who"/> arrives.</summary>
    public static InContactWith Arrive(InContactWith state, PlayerType who) => (who, state) switch
    {
        (PlayerType.P1, InContactWith.none or InContactWith.p1) => InContactWith.p1,
        (PlayerType.P2, InContactWith.none or InContactWith.p2) => InContactWith.p2,
        _ => InContactWith.both,
    };

    /// <summary>The contact state after a character of <paramref name="who"/> leaves.</summary>
    public static InContactWith Leave(InContactWith state, PlayerType who) => (who, state) switch
    {
        (_, InContactWith.none) => InContactWith.none,
        (PlayerType.P1, InContactWith.p1) => InContactWith.none,
        (PlayerType.P1, _) => InContactWith.p2,
        (PlayerType.P2, InContactWith.p2) => InContactWith.none,
        _ => InContactWith.p1,
    };

    // A hold is a delayed call, not a timed routine: a pair pressing a hold button again and again
    // would make a routine (and its iterator) every time. Like a routine, it ends with the object's
    // deactivation.
    protected override void OnDisabled()
    {
        if (!SceneObject.ActiveInHierarchy) CancelInvoke(nameof(HoldElapsed));
    }

    /// <summary>The hold's time is up: presses the button if the one it waited for still stands on it.</summary>
    private void HoldElapsed()
    {
        bool matches = whoCanToogle switch
        {
            WhoCanToogle.p1 => contact == InContactWith.p1,
            WhoCanToogle.p2 => contact == InContactWith.p2,
            _ => contact != InContactWith.none,
        };
        if (matches) ButtonPress();
    }

    /// <summary>Presses the button (only when it is up): the spikes go off, the guide is sent home.</summary>
    public void ButtonPress()
    {
        if (!isReleased) return;
        for (int i = 0; i < spikes.Count; i++)
        {
            if (!spikes[i].IsAlive()) continue;
            spikes[i].heldIn++;
            spikes[i].Disable();
        }
        if (deactivateSound.IsAlive()) deactivateSound.playSound(DeactivateSoundDelay);
        if (activateSound.IsAlive()) activateSound.playSound(0);
        if (polenParticles.IsAlive()) polenParticles.Stop();
        SetAnimBool(IsReleasedParameter, false);
        isReleased = false;
        SetAnimBool(CharacterParameter, false);
        if (instantiatedPolen.IsAlive()) instantiatedPolen.BackToStartThanStop();
        // A delayed call by name rather than a routine: a pause holds it, and a release by other
        // means cancels it, so a later press starts a fresh wait.
        if (reverseToogleOn == ReverseOn.timer) Invoke(nameof(ButtonRelease), reverseTimer);
    }

    /// <summary>Lets the button up (only when it is down): the spikes come back, the guide flies again.</summary>
    public void ButtonRelease()
    {
        CancelInvoke(nameof(ButtonRelease));
        if (isReleased) return;
        // The very first release (at the button's start) comes before any press: nothing to let go.
        bool wasPressed = startedUp;
        startedUp = true;
        for (int i = 0; i < spikes.Count; i++)
        {
            var spike = spikes[i];
            if (!spike.IsAlive()) continue;
            if (wasPressed && spike.heldIn > 0) spike.heldIn--;
            if (spike.heldIn == 0) spike.Enable();
        }
        SetAnimBool(IsReleasedParameter, true);
        isReleased = true;
        SetAnimBool(CharacterParameter, true);
        if (instantiatedPolen.IsAlive()) instantiatedPolen.Resume();
    }

    /// <summary>
    /// The controller of the touching body's object, or null when it is not a character. Looked up
    /// from the collider's object upward: a collider that is being switched off has already left
    /// its body when its contact ends, and the character must still be recognised then.
    /// </summary>
    private static PlayerController? Character(in Contact c) => c.OtherObject.GetComponentInParent<PlayerController>();

    private void SetAnimBool(string name, bool value)
    {
        if (animator.IsAlive()) animator.SetBool(name, value);
    }
}
