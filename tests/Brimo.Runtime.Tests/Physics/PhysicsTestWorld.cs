/*
 * Sets up the world the physics tests run in and records the events they check. PhysicsTestWorld
 * joins an engine, a physics system and a headless host on one simulated clock, so time passes
 * only through Run. Its helpers build objects with their colliders, and disposing it disposes the
 * engine, so tests hold it in a using declaration. EventLog is added to an object to collect the
 * events sent to it.
 */
using System.Numerics;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Runtime.Tests.Physics;

/// <summary>A headless engine with a physics system, run one physics step per frame (0.02 s frames).</summary>
internal sealed class PhysicsTestWorld : IDisposable
{
    public PhysicsTestWorld(double frameDuration = GameTime.PhysicsStep)
    {
        // Engine and host must share this one clock, or the frames the host runs would not be the
        // time the engine sees.
        var clock = new SimulatedClock();
        Engine = new Engine(new EngineOptions { Clock = clock, LogToConsole = false });
        Physics = Engine.AddSystem(new PhysicsSystem());
        Host = new HeadlessHost(Engine, clock, frameDuration);
    }

    public Engine Engine { get; }

    public PhysicsSystem Physics { get; }

    public HeadlessHost Host { get; }

    public IEnumerable<string> Errors => Engine.Log.Messages(LogLevel.Error);

    public void Run(int frames) => Host.RunFrames(frames);

    public SceneObject Object(string name, Vector2 position, SceneObject? parent = null, float z = 0)
    {
        // The parent is set first and the position after it, so the position is applied to an
        // object already in its place in the hierarchy.
        var o = Engine.CreateObject(name, parent);
        o.Position = new Vector3(position, z);
        return o;
    }

    /// <summary>A static floor: a 40 × 1 box whose top is at y = <paramref name="top"/>.</summary>
    public BoxCollider2D Floor(float top = 0, string name = "Floor")
    {
        // The box is 1 high and centred on its object, so the centre lies half a unit below the
        // top.
        var o = Object(name, new Vector2(0, top - 0.5f));
        var box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(40, 1);
        // No rigid body is added, which is what keeps the floor static.
        return box;
    }

    public RigidBody2D Ball(Vector2 position, float radius = 0.5f, string name = "Ball", SceneObject? parent = null)
    {
        var o = Object(name, position, parent);
        var rb = o.AddComponent<RigidBody2D>();
        // The radius is set after the component is added, so the collider must take up later
        // changes.
        o.AddComponent<CircleCollider2D>().radius = radius;
        return rb;
    }

    public RigidBody2D Box(Vector2 position, Vector2 size, string name = "Box")
    {
        var o = Object(name, position);
        var rb = o.AddComponent<RigidBody2D>();
        o.AddComponent<BoxCollider2D>().size = size;
        return rb;
    }

    public void Dispose() => Engine.Dispose();
}

/// <summary>Records every contact and area event its object receives, in order.</summary>
internal sealed class EventLog : Component
{
    /// <summary>
    /// Keeps the order across all kinds of event, while the lists below keep the details by kind.
    /// </summary>
    public readonly List<string> lines = new();
    public readonly List<Contact> begins = new();
    public readonly List<Contact> ends = new();
    public readonly List<Collider> enters = new();
    public readonly List<Collider> leaves = new();

    protected internal override void OnContactBegin(Contact contact)
    {
        begins.Add(contact);
        // Builds a new string for each event, so a test that measures allocation has to remove the
        // log first.
        lines.Add($"begin {contact.Other.Name}");
    }

    protected internal override void OnContactEnd(Contact contact)
    {
        ends.Add(contact);
        lines.Add($"end {contact.Other.Name}");
    }

    protected internal override void OnAreaEnter(Collider other)
    {
        enters.Add(other);
        lines.Add($"enter {other.Name}");
    }

    protected internal override void OnAreaLeave(Collider other)
    {
        leaves.Add(other);
        lines.Add($"leave {other.Name}");
    }
}
