using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimo.Runtime;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brimo.Benchmarks;

/// <summary>
/// One physics tick of the runtime's physics layer against a bare Aether world holding the same
/// bodies: boxes stacked in columns of ten on a kinematic floor that heaves up and down, so the
/// stacks keep touching, lifting off and landing (contact begin and end events every cycle, and
/// nothing falls asleep). The runtime delivers every event to a component; the bare world counts
/// them in its callbacks. Both are warmed up into the same steady state first.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const float Step = 0.02f;

    [Params(100, 1000)]
    public int Bodies;

    private Engine _engine = null!;
    private PhysicsSystem _physics = null!;
    private RigidBody2D _floorBody = null!;
    private World _world = null!;
    private Body _bareFloor = null!;
    private SolverIterations _iterations;
    private int _tick;
    private int _bareTick;
    private int _bareEvents;

    public static long RuntimeEvents;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { LogToConsole = false });
        _physics = _engine.AddSystem(new PhysicsSystem());
        var floor = _engine.CreateObject("Floor");
        _floorBody = floor.AddComponent<RigidBody2D>();
        _floorBody.bodyType = RigidBodyType.Kinematic;
        floor.AddComponent<BoxCollider2D>().size = new Vector2(Width + 10, 1);

        _world = new World(new AVector2(0, -9.81f));
        _iterations = new SolverIterations { VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };
        _bareFloor = _world.CreateBody(AVector2.Zero, 0, BodyType.Kinematic);
        _bareFloor.IgnoreCCD = true; // as the runtime sets it: continuous collision only for bodies marked so
        _bareFloor.CreateRectangle(Width + 10, 1, 1, AVector2.Zero).Friction = 0.4f;
        _world.ContactManager.BeginContact = _ => { _bareEvents++; return true; };
        _world.ContactManager.EndContact = _ => _bareEvents++;

        for (int i = 0; i < Bodies; i++)
        {
            float x = -Width / 2 + (i / 10) * 0.7f;
            float y = 0.8f + (i % 10) * 0.55f;
            var o = _engine.CreateObject($"Box{i}");
            o.Position = new Vector3(x, y, 0);
            var rb = o.AddComponent<RigidBody2D>();
            rb.canSleep = false;
            o.AddComponent<BoxCollider2D>().size = new Vector2(0.5f, 0.5f);
            o.AddComponent<ContactCounter>();

            var b = _world.CreateBody(new AVector2(x, y), 0, BodyType.Dynamic);
            b.SleepingAllowed = false;
            b.IgnoreCCD = true;
            b.AngularDamping = 0.05f;
            var f = b.CreateRectangle(0.5f, 0.5f, 4, AVector2.Zero); // mass 1, as the runtime spreads it
            f.Friction = 0.4f;
        }
        for (int i = 0; i < 600; i++)
        {
            Runtime();
            Bare();
        }
    }

    private float Width => Bodies / 10 * 0.7f;

    private float FloorSpeed(int tick) => 2f * MathF.Sin(tick * Step * 2 * MathF.PI);

    [Benchmark(Baseline = true)]
    public void Bare()
    {
        _bareFloor.LinearVelocity = new AVector2(0, FloorSpeed(_bareTick++));
        _world.Step(Step, ref _iterations);
    }

    [Benchmark]
    public void Runtime()
    {
        _floorBody.Velocity = new Vector2(0, FloorSpeed(_tick++));
        _physics.PhysicsStep(Step);
        _physics.AfterPhysicsStep();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// events: runtime {RuntimeEvents}, bare {_bareEvents}");
        _engine.Dispose();
    }

    private sealed class ContactCounter : Component
    {
        protected internal override void OnContactBegin(Contact contact) => RuntimeEvents++;

        protected internal override void OnContactEnd(Contact contact) => RuntimeEvents++;
    }
}
