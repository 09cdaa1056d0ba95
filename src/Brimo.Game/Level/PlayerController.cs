using System.Numerics;
using Brimo.Game.Audio;
using Brimo.Game.Lifecycle;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// One character's thrust control. Every frame it turns its four thrust flags (set by the on-screen
/// arrows, the keyboard and gamepads) into pushes along its one axis, limits its speed along that
/// axis, and drives the thrust sound, pose and arrow indicators. Disabled (frozen) it does none of
/// this and keeps its flags; the body goes on under physics. Contacts with bodies outside the pair
/// may hurt it and start its bubble trail.
/// </summary>
public sealed class PlayerController : Component
{
    public ControlType controlType;
    public PlayerType playerType;

    /// <summary>Speed limit along the controlled axis, world units per second (set from the stats).</summary>
    public float maxSpeed;

    /// <summary>Thrust force (set from the stats).</summary>
    public float force = 1;

    /// <summary>Extra force while thrusting against the current motion (set from the stats).</summary>
    public float brakeForce;

    /// <summary>The force of the latest <see cref="DoThrust"/>.</summary>
    public float currentForce;

    /// <summary>The body's velocity as last measured or limited (z = 0).</summary>
    [Transient] public Vector3 rbVelocity;

    [Transient] public RigidBody2D? rb;

    /// <summary>The idle thruster sound; silent when not set.</summary>
    public SoundBox? thrustIdleSound;

    /// <summary>The active thrust sound; silent when not set.</summary>
    public SoundBox? thrusteSound;

    /// <summary>The arrow indicators on the child "Arrows", found on the first frame.</summary>
    [Transient] public ArrowFX? arrowFX;

    [Transient] public bool thrustUp, thrustDown, thrustLeft, thrustRight;

    /// <summary>Trail at the contact point while touching something outside the pair.</summary>
    public ParticleEmitter? bubbleTrail;

    /// <summary>Bubbles burst on contact, more the harder it is.</summary>
    public ParticleSystEmission? bubbleFX;

    /// <summary>Contact sound.</summary>
    public SoundBox? bubbleSFX;

    public PlayerAnimationController? animController;

    private readonly ThrustInput _input = new();
    private InputSystem? _inputSystem;

    protected override void OnCreated()
    {
        var pair = SceneObject.Root.GetComponent<PlayerMain>();
        if (pair == null) return;
        if (controlType == ControlType.vertical) pair.RegisterVertical(this);
        else if (controlType == ControlType.horizontal) pair.RegisterHorizontal(this);
    }

    protected override void OnFirstFrame()
    {
        rb = GetComponent<RigidBody2D>();
        var arrows = SceneObject.FindChild("Arrows");
        arrowFX = arrows?.GetComponent<ArrowFX>();
        _inputSystem = Engine.GetSystem<InputSystem>();
        if (rb == null) Log.Warning($"PlayerController on '{Name}' has no rigid body to thrust");
        if (arrowFX == null) Log.Warning($"PlayerController on '{Name}' has no ArrowFX on a child named \"Arrows\"");
        if (!animController.IsAlive()) Log.Warning($"PlayerController on '{Name}' has no animController");
    }

    /// <summary>
    /// Back from a pause (or any freeze): a key let go while the controller was off never reached
    /// it, so every thrust a key or pad held before that none holds now is released, lest the
    /// character fly on by itself. Flags the on-screen arrows set are theirs to clear.
    /// </summary>
    protected override void OnEnabled()
    {
        if (_inputSystem == null) return;
        bool up = _input.Held(ThrustDirection.Up), down = _input.Held(ThrustDirection.Down);
        bool left = _input.Held(ThrustDirection.Left), right = _input.Held(ThrustDirection.Right);
        _input.Read(_inputSystem);
        if (up && !_input.Held(ThrustDirection.Up)) thrustUp = false;
        if (down && !_input.Held(ThrustDirection.Down)) thrustDown = false;
        if (left && !_input.Held(ThrustDirection.Left)) thrustLeft = false;
        if (right && !_input.Held(ThrustDirection.Right)) thrustRight = false;
    }

    public void ThrustUp(bool t) => thrustUp = t;

    public void ThrustDown(bool t) => thrustDown = t;

    public void ThrustLeft(bool t) => thrustLeft = t;

    public void ThrustRight(bool t) => thrustRight = t;

    public PlayerType GetPlayerType() => playerType;

    protected override void OnFrame()
    {
        if (rb == null) return;
        var v = rb.Velocity;
        rbVelocity = new Vector3(v.X, v.Y, 0);
        if (controlType == ControlType.vertical) HandleVerticalControl();
        else if (controlType == ControlType.horizontal) HandleHorizontalControl();
        // After the control step: a key change takes effect on the next frame.
        ReadKeys();
    }

    private void ReadKeys()
    {
        if (_inputSystem == null) return;
        _input.Read(_inputSystem);
        thrustUp = Apply(ThrustDirection.Up, thrustUp);
        thrustDown = Apply(ThrustDirection.Down, thrustDown);
        thrustLeft = Apply(ThrustDirection.Left, thrustLeft);
        thrustRight = Apply(ThrustDirection.Right, thrustRight);
    }

    // Held sets the flag, a release clears it, otherwise it keeps what the on-screen arrows gave it.
    private bool Apply(ThrustDirection d, bool flag) => _input.Held(d) || (!_input.Released(d) && flag);

    /// <summary>One frame of up/down control: thrust with its brake rule, then the vertical speed limit.</summary>
    public void HandleVerticalControl()
    {
        if (rb == null) return;
        var up = SceneObject.Up;
        if (thrustUp)
        {
            // The brake applies whenever the vertical speed is below 1 upward, falling included.
            float f = rb.Velocity.Y < 1 ? force + brakeForce : force;
            DoThrust(up, f);
            PlayThrustSound();
            Pose()?.ThrustPos();
            arrowFX?.PressArrow(0);
        }
        if (thrustDown)
        {
            // Only while rising faster than 1.
            float f = rb.Velocity.Y > 1 ? force + brakeForce : force;
            DoThrust(-up, f);
            PlayThrustSound();
            Pose()?.ThrustNeg();
            arrowFX?.PressArrow(1);
        }
        if (!thrustUp && !thrustDown) StopThrust();

        var v = rb.Velocity;
        rbVelocity = new Vector3(v.X, v.Y, 0);
        if (v.Y > maxSpeed) rbVelocity.Y = maxSpeed;
        else if (v.Y < -maxSpeed) rbVelocity.Y = -maxSpeed;
        rb.Velocity = new Vector2(rbVelocity.X, rbVelocity.Y);
    }

    /// <summary>One frame of left/right control: thrust with its brake rule, then the horizontal speed limit.</summary>
    public void HandleHorizontalControl()
    {
        if (rb == null) return;
        var right = SceneObject.Right;
        if (thrustLeft)
        {
            // Only while moving right faster than 1.
            float f = rb.Velocity.X > 1 ? force + brakeForce : force;
            DoThrust(-right, f);
            PlayThrustSound();
            Pose()?.ThrustNeg();
            arrowFX?.PressArrow(1);
        }
        if (thrustRight)
        {
            // Whenever the horizontal speed is below 1 to the right: at rest and moving left too.
            float f = rb.Velocity.X < 1 ? force + brakeForce : force;
            DoThrust(right, f);
            PlayThrustSound();
            Pose()?.ThrustPos();
            arrowFX?.PressArrow(0);
        }
        if (!thrustLeft && !thrustRight) StopThrust();

        var v = rb.Velocity;
        rbVelocity = new Vector3(v.X, v.Y, 0);
        if (v.X > maxSpeed) rbVelocity.X = maxSpeed;
        else if (v.X < -maxSpeed) rbVelocity.X = -maxSpeed;
        rb.Velocity = new Vector2(rbVelocity.X, rbVelocity.Y);
    }

    /// <summary>
    /// A push of <paramref name="force"/> along <paramref name="direction"/> for this frame: an
    /// impulse of direction × force × the frame's scaled duration (none while paused).
    /// </summary>
    public void DoThrust(Vector2 direction, float force)
    {
        currentForce = force;
        rb ??= GetComponent<RigidBody2D>();
        rb?.AddImpulse(direction * force * Time.FrameDeltaTime);
    }

    private void PlayThrustSound()
    {
        if (thrusteSound.IsAlive() && !thrusteSound.checkSoundInsPlaying()) thrusteSound.playSound(0);
    }

    private void StopThrust()
    {
        if (thrusteSound.IsAlive()) thrusteSound.stopLoop(true);
        Pose()?.NoThrust();
        arrowFX?.Depress();
    }

    private PlayerAnimationController? Pose() => animController.IsAlive() ? animController : null;

    public void EnableThrusterSounds()
    {
        if (thrusteSound.IsAlive()) thrusteSound.SceneObject.SetActive(true);
        if (thrustIdleSound.IsAlive()) thrustIdleSound.SceneObject.SetActive(true);
    }

    public void DisableThrusterSounds()
    {
        if (thrusteSound.IsAlive()) thrusteSound.SceneObject.SetActive(false);
        if (thrustIdleSound.IsAlive()) thrustIdleSound.SceneObject.SetActive(false);
    }

    protected override void OnContactBegin(Contact contact)
    {
        var otherBody = BodyObject(contact);
        if (bubbleFX.IsAlive()) bubbleFX.Burst(contact.RelativeVelocity.Length());
        // The partner shares the pair root: contacts within the pair never hurt.
        if (otherBody.Root != SceneObject.Root)
        {
            var reaction = GetComponent<PlayerReactionController>();
            reaction?.Collision(contact.RelativeVelocity.Length());
        }
        if (bubbleSFX.IsAlive()) bubbleSFX.playSound(0);
        if (bubbleTrail.IsAlive() && otherBody.GetComponent<PlayerController>() == null)
        {
            var p = contact.PointCount > 0 ? contact.Point0 : SceneObject.Position2D;
            bubbleTrail.SceneObject.Position = new Vector3(p.X, p.Y, 0);
            bubbleTrail.Play();
        }
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (!bubbleTrail.IsAlive() || !bubbleTrail.IsEmitting) return;
        if (BodyObject(contact).GetComponent<PlayerController>() == null) bubbleTrail.Stop();
    }

    /// <summary>The other side's body object: its rigid body's object, or the collider's own for a collider without one.</summary>
    private static SceneObject BodyObject(Contact contact) => contact.OtherRigidBody?.SceneObject ?? contact.OtherObject;
}
