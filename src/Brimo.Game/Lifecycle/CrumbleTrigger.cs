using System.Numerics;
using Brimo.Game.Audio;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Lifecycle;

/// <summary>
/// Starts a crumble when the character pair touches its object: the countdown of its
/// <see cref="ObjDestroy"/> (or the start of a whole <see cref="ObjDestroyManager"/> group) and a
/// sound, once per life of the object. While its countdown runs (started here or by the group)
/// the <see cref="shake"/> object (the pictures) trembles, and while the object fades it sinks
/// into itself; both come back with the object.
/// </summary>
public sealed class CrumbleTrigger : Component
{
    /// <summary>The countdown to start; when empty, the one on this object.</summary>
    public ObjDestroy? destroy;

    /// <summary>
    /// When set, the touch starts this group instead of <see cref="destroy"/>. When empty, a group
    /// above this object that lists <see cref="destroy"/> among its members is used, so a member
    /// template needs no reference out of itself.
    /// </summary>
    public ObjDestroyManager? group;

    /// <summary>Played at the touch.</summary>
    public SoundBox? sound;

    /// <summary>Trembles while the countdown runs and shrinks while fading (a child holding the pictures, so the collider stays put).</summary>
    public SceneObject? shake;

    /// <summary>Tag of the root of the objects that start the crumble. Default "Player".</summary>
    public string touchTag = "Player";

    /// <summary>Largest tremble offset, world units. Default 0.06.</summary>
    public float shakeAmplitude = 0.06f;

    /// <summary>Share of the scale lost per second while fading. Default 0.35.</summary>
    public float shrinkPerSecond = 0.35f;

    /// <summary>The crumble has started in this life of the object.</summary>
    [Transient]
    public bool crumbling;

    private Vector3 _shakeRest;
    private Vector2 _shakeScale = Vector2.One;

    protected override void OnCreated()
    {
        if (!destroy.IsAlive()) destroy = GetComponent<ObjDestroy>();
        if (!group.IsAlive() && destroy.IsAlive())
        {
            var above = SceneObject.GetComponentInParent<ObjDestroyManager>();
            if (above != null && above.objs.Contains(destroy)) group = above;
        }
        // Whatever scales the object while it crumbles (an animation, say), it comes back at the
        // scale it was made at.
        if (destroy.IsAlive()) destroy.saveStartScale();
        if (shake.IsAlive())
        {
            _shakeRest = shake.LocalPosition;
            _shakeScale = shake.LocalScale;
        }
    }

    protected override void OnEnabled() => crumbling = false;

    protected override void OnDisabled()
    {
        if (!shake.IsAlive()) return;
        shake.LocalPosition = _shakeRest;
        shake.LocalScale = _shakeScale;
    }

    protected override void OnContactBegin(Contact contact) => Touched(contact.OtherObject);

    protected override void OnAreaEnter(Collider other) => Touched(other.SceneObject);

    /// <summary>Starts the crumble now, as a touch does.</summary>
    public void Crumble()
    {
        if (crumbling) return;
        crumbling = true;
        if (group.IsAlive())
        {
            if (!group.IsRunning) group.initialize();
        }
        else if (destroy.IsAlive()) destroy.startCountDown();
        if (sound.IsAlive()) sound.playSound(0);
    }

    protected override void OnFrame()
    {
        if (!destroy.IsAlive()) return;
        var fader = destroy.fadeModule;
        if (fader.IsAlive() && fader.IsFading)
        {
            if (!shake.IsAlive()) return;
            // The pictures sink, not the collider: a collider rescaled every frame would rebuild
            // its shapes every frame.
            shake.LocalPosition = _shakeRest;
            float k = MathF.Max(0f, 1f - shrinkPerSecond * Time.DeltaTime);
            shake.LocalScale *= k;
            return;
        }
        if (destroy.RunningCountdowns == 0 || !shake.IsAlive()) return;
        // Two incommensurate wobbles read as a tremble without drawing random numbers, so a
        // replay's random sequence does not depend on what the player stood on.
        float t = (float)Time.GameSeconds;
        shake.LocalPosition = _shakeRest + new Vector3(MathF.Sin(t * 61f), MathF.Sin(t * 47f + 1.3f), 0) * shakeAmplitude;
    }

    private void Touched(SceneObject other)
    {
        if (crumbling || !other.IsAlive() || other.Root.Tag != touchTag) return;
        Crumble();
    }
}
