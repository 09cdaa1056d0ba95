/*
 * Assembles a player pair in code, so that tests need no template asset. Build makes the root,
 * then calls Make for each character as a child of it, and adds the spring last because it joins
 * two finished bodies. The returned object keeps references to the parts that tests set or
 * inspect. PairOptions decides which optional parts exist, and the fields of those left out stay
 * null.
 */
using System.Numerics;
using Brimo.Game.Audio;
using Brimo.Game.Level;
using Brimo.Runtime;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Level;

/// <summary>
/// A pair built in code the way the pair template lays it out: the root (tag "Player") with
/// <see cref="PlayerMain"/>, its characters "Vertical" and "Horizontal" with body, box collider,
/// controller, reactions, face machine, "Arrows" child, thruster sound objects and a trail; the
/// spring, its line and the rope handler on the vertical character.
/// </summary>
internal sealed class TestPair
{
    public required SceneObject Root;
    /// <summary>
    /// Null when WithPlayerMain is false, so tests that keep the default use it with a
    /// null-forgiving mark.
    /// </summary>
    public PlayerMain? Main;
    public required Character V;
    public required Character H;
    /// <summary>
    /// The spring, line and rope are set together, or all stay null when WithSpring is false.
    /// </summary>
    public SpringJoint2D? Spring;
    public LineDrawer? Line;
    public RopeHandler? Rope;

    internal sealed class Character
    {
        public required SceneObject Obj;
        public required RigidBody2D Body;
        public required PlayerController Controller;
        public required ArrowFX Arrows;
        public required SpriteDrawer Positive;
        public required SpriteDrawer Negative;
        public required PlayerAnimationController Face;
        public required PlayerReactionController Reaction;
        public required SoundBox ThrustSound;
        public required SoundBox IdleSound;
        /// <summary>
        /// Null when WithAnimator is false, while Face and Reaction exist either way.
        /// </summary>
        public Animator? Animator;
        public ParticleEmitter? Trail;
    }

    public static TestPair Build(Engine e, Scene s, PairOptions o)
    {
        var root = e.CreateStagedObject("Player", null, s);
        root.Tag = "Player";
        root.Layer = GameLayers.Player;
        PlayerMain? main = null;
        // Without PlayerMain on the root the characters are still built, but the pair does not
        // register with the level controller.
        if (o.WithPlayerMain)
        {
            main = root.AddComponent<PlayerMain>();
            root.AddComponent<PlayerMainFXController>();
        }
        // With no stats there is no balancer, and the force, brake force and top speed that Make
        // copies from the options stay in effect.
        if (o.Stats != null) root.AddComponent<CharacterBalancer>().stats = o.Stats;

        var v = Make(e, root, "Vertical", ControlType.vertical, o.VerticalAt, o);
        var h = Make(e, root, "Horizontal", ControlType.horizontal, o.HorizontalAt, o);
        var pair = new TestPair { Root = root, Main = main, V = v, H = h };
        if (o.WithSpring)
        {
            // The spring sits on the vertical character and points at the horizontal body, so both
            // Make calls must come first.
            pair.Spring = v.Obj.AddComponent<SpringJoint2D>();
            pair.Spring.connectedBody = h.Body;
            pair.Spring.enableCollision = true;
            pair.Line = v.Obj.AddComponent<LineDrawer>();
            pair.Rope = v.Obj.AddComponent<RopeHandler>();
        }
        return pair;
    }

    private static Character Make(Engine e, SceneObject root, string name, ControlType type, Vector2 at, PairOptions o)
    {
        var obj = e.CreateStagedObject(name, root, root.Scene);
        obj.Layer = GameLayers.Player;
        // The position is local to the root, so the options place the characters relative to it.
        obj.LocalPosition = new Vector3(at, 0);
        var body = obj.AddComponent<RigidBody2D>();
        body.mass = o.Mass;
        body.fixedRotation = true;
        body.continuous = true;
        body.canSleep = false;
        obj.AddComponent<BoxCollider2D>().size = o.ColliderSize;
        var controller = obj.AddComponent<PlayerController>();
        controller.controlType = type;
        // The axis decides the player as well: vertical is P1 and horizontal is P2.
        controller.playerType = type == ControlType.vertical ? PlayerType.P1 : PlayerType.P2;
        controller.force = o.Force;
        controller.brakeForce = o.BrakeForce;
        controller.maxSpeed = o.MaxSpeed;
        obj.AddComponent<CompositionModule>();
        var reaction = obj.AddComponent<PlayerReactionController>();
        Animator? animator = null;
        // The machine is assigned while the scene is still being built, so the face finds it on
        // the first frame. Without an Animator the face ends up disabled and ignores calls.
        if (o.WithAnimator)
        {
            animator = obj.AddComponent<Animator>();
            animator.Machine = TestMachines.Face();
        }
        var face = obj.AddComponent<PlayerAnimationController>();
        // Controller and reactions share one face, so thrust and mood both end up as parameters of
        // the same Animator.
        controller.animController = face;
        reaction.animController = face;

        var arrowsObj = e.CreateStagedObject("Arrows", obj, obj.Scene);
        var arrows = arrowsObj.AddComponent<ArrowFX>();
        var positive = e.CreateStagedObject("Positive", arrowsObj, obj.Scene).AddComponent<SpriteDrawer>();
        var negative = e.CreateStagedObject("Negative", arrowsObj, obj.Scene).AddComponent<SpriteDrawer>();
        // The order matters, because ArrowFX picks an image by its index: the tests expect the
        // first to light for a thrust to the right and the second for one down.
        arrows.images = [positive, negative];
        // The two colours differ clearly, so a test can tell an idle arrow from a pressed one by
        // its colour alone.
        arrows.idleColor = new Rgba(1, 1, 1, 0.3f);
        arrows.pressedColor = new Rgba(1, 1, 0, 1);

        // Each sound gets an object of its own, so it can be switched off through ActiveSelf while
        // the character stays active.
        var thrust = e.CreateStagedObject("Thrust Sound", obj, obj.Scene).AddComponent<SoundBox>();
        var idle = e.CreateStagedObject("Idle Sound", obj, obj.Scene).AddComponent<SoundBox>();
        controller.thrusteSound = thrust;
        controller.thrustIdleSound = idle;
        ParticleEmitter? trail = null;
        if (o.WithTrail)
        {
            trail = e.CreateStagedObject("Trail", obj, obj.Scene).AddComponent<ParticleEmitter>();
            // Loading the scene alone must not start the trail. The controller gets a reference to
            // it below, and keeps none when WithTrail is false.
            trail.PlayOnEnable = false;
            controller.bubbleTrail = trail;
        }
        return new Character
        {
            Obj = obj, Body = body, Controller = controller, Arrows = arrows, Positive = positive, Negative = negative,
            Face = face, Reaction = reaction, ThrustSound = thrust, IdleSound = idle, Animator = animator, Trail = trail,
        };
    }
}
