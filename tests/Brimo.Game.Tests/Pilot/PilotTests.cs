/*
 * Checks the scripted pilot and the record and replay path without the real game's content.
 * Install builds a small scene with the pair, and PilotFlight.Fly lets the pilot steer it through
 * Route while the input is recorded. KeyThruster turns the keys into impulses, so a replay that
 * feeds the same keys moves the bodies in the same way. The last test calls the pilot directly in
 * an empty scene.
 */
using System.Numerics;
using Brimo.Runtime;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;
using static Brimo.Game.Tests.Elements.Stage;

namespace Brimo.Game.Tests.Pilot;

/// <summary>
/// The pilot over a stand-in pair: two unit bodies under gravity tied by the rope's default
/// spring, thrust by the game's keys the way the characters' controllers do it (an impulse of
/// force × frame time along the axis, with the brake force added against the motion).
/// </summary>
public sealed class PilotTests
{
    /// <summary>Reads the keys of one axis and pushes its body, like a character's controller.</summary>
    private sealed class KeyThruster : Component
    {
        public bool vertical;
        public float force = 25, brakeForce = 20;
        private RigidBody2D _body = null!;
        private InputSystem _input = null!;

        protected override void OnFirstFrame()
        {
            _body = GetComponent<RigidBody2D>()!;
            _input = Engine.GetSystem<InputSystem>()!;
        }

        protected override void OnFrame()
        {
            var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
            float along = Vector2.Dot(_body.Velocity, axis);
            float dt = Time.DeltaTime;
            // The brake force is added until the body moves at 1 unit per second the way it is
            // pushed. For the vertical body at 60 frames a second that is (29 + 20) / 60, about
            // 0.82, and then 29 / 60, about 0.48.
            if (_input.GetKey(vertical ? Key.W : Key.Right)) _body.AddImpulse(axis * (along < 1 ? force + brakeForce : force) * dt);
            if (_input.GetKey(vertical ? Key.S : Key.Left)) _body.AddImpulse(-axis * (along > 1 ? force + brakeForce : force) * dt);
        }
    }

    private static void Install(Engine engine, IInputDevice device)
    {
        engine.AddSystem(new InputSystem(device));
        engine.AddSystem(new PhysicsSystem(new PhysicsLayers()));
        engine.Scenes.SetSceneList([new CodeScene("pilot test", (e, s) =>
        {
            var root = Obj(e, s, "Player");
            // The pilot finds the pair by this tag and by the two child names below; with others
            // it would press nothing.
            root.Tag = ScriptedPilot.PairTag;
            var v = Obj(e, s, "Vertical", root, new Vector2(0, 0.6f));
            var h = Obj(e, s, "Horizontal", root, new Vector2(0, -0.6f));
            var vb = Add<RigidBody2D>(v, b => b.fixedRotation = true);
            var hb = Add<RigidBody2D>(h, b => b.fixedRotation = true);
            Box(v, new Vector2(0.9f, 1.1f));
            Box(h, new Vector2(1.1f, 0.9f));
            // The joint refers to the other body, so both bodies are added first.
            Add<SpringJoint2D>(v, j => { j.connectedBody = hb; j.distance = 0.33f; j.dampingRatio = 0.9f; j.frequency = 0.53f; });
            Add<KeyThruster>(v, t => { t.vertical = true; t.force = 29; });
            Add<KeyThruster>(h, t => t.force = 23);
        })]);
    }

    /// <summary>
    /// The legs climb, go right, descend and go back left. Only the third asks for a stay, half a
    /// second within 0.6 units.
    /// </summary>
    private static readonly Waypoint[] Route = [new(0, 3), new(5, 3), new(5, -1, 0.6f, 0.5f), new(-3, 1)];

    [Fact]
    public void The_pilot_flies_the_pair_through_its_waypoints()
    {
        ScriptedPilot? flown = null;
        // Fly creates the pilot itself, so the done callback is the way to get hold of it.
        var replay = PilotFlight.Fly(Install, 0, Route, (_, p) => { flown = p; return p.Finished; }, maxSeconds: 30);
        Assert.True(flown!.Finished, $"reached {flown.Reached} of {Route.Length} waypoints; the pair is at {flown.PairPosition}");
        Assert.InRange(replay.FrameCount, 60, 30 * 60);
    }

    [Fact]
    public void The_recorded_flight_replays_exactly_without_the_pilot()
    {
        Vector2 vEnd = default, hEnd = default;
        // Fly disposes its engine, so the positions are taken in the callback. It runs before each
        // step, and its last call sees the state after the final recorded frame.
        var replay = PilotFlight.Fly(Install, 0, Route, (e, p) =>
        {
            var root = e.Scenes.Active.FindRoot("Player")!;
            vEnd = root.FindChild("Vertical")!.Position2D;
            hEnd = root.FindChild("Horizontal")!.Position2D;
            return p.Finished;
        }, maxSeconds: 30);

        // Going through the text form means the comparison below, which has no tolerance, also
        // covers what JSON keeps.
        var json = replay.ToJson();
        using var engine = PilotFlight.Replay(Install, ReplayFile.Parse(json));
        var pair = engine.Scenes.Active.FindRoot("Player")!;
        Assert.Equal(vEnd, pair.FindChild("Vertical")!.Position2D);
        Assert.Equal(hEnd, pair.FindChild("Horizontal")!.Position2D);
    }

    [Fact]
    public void Without_a_pair_the_pilot_holds_no_key()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });
        var pilot = new ScriptedPilot(engine, Route);
        engine.Scenes.SetSceneList([new CodeScene("nothing", (_, _) => { })]);
        engine.Scenes.LoadSceneNow(0);
        // Read is called by hand, as this engine has no input system. Finding no pair, it returns
        // before touching a key.
        var state = new RawInputState();
        pilot.Read(state);
        Assert.True(state.Keys.IsEmpty);
        Assert.Null(pilot.PairPosition);
    }
}
