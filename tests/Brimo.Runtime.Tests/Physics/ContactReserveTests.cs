using System.Numerics;
using Brimo.Runtime.Physics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brimo.Runtime.Tests.Physics;

public class ContactReserveTests
{
    /// <summary>
    /// A busy world straight on the library: boxes raining on a floor, a few taken out and put
    /// back meanwhile (new proxies from the freed nodes), stepped long enough to pile up. Returns
    /// every body's place and every proxy id after each step, as bits.
    /// </summary>
    private static List<long> Run(World world)
    {
        var trace = new List<long>();
        var floor = world.CreateBody(new AVector2(0, -0.5f), 0, BodyType.Static);
        floor.CreateRectangle(40, 1, 1, AVector2.Zero);
        var boxes = new List<Body>();
        for (int i = 0; i < 30; i++)
        {
            var b = world.CreateBody(new AVector2(-9 + i % 10 * 1.9f + i * 0.07f, 2 + i / 10 * 1.5f), i * 0.3f, BodyType.Dynamic);
            if (i % 3 == 0) b.CreateCircle(0.45f, 1);
            else b.CreateRectangle(0.9f, 0.7f, 1, AVector2.Zero);
            boxes.Add(b);
        }
        var iterations = new SolverIterations { VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };
        for (int step = 0; step < 300; step++)
        {
            if (step % 40 == 20)
            {
                var gone = boxes[step / 40 * 3 % boxes.Count];
                world.Remove(gone);
                gone.Position = new AVector2(step % 7 - 3, 6);
                world.Add(gone);
            }
            world.Step(0.02f, ref iterations);
            foreach (var b in world.BodyList)
            {
                trace.Add(BitConverter.SingleToInt32Bits(b.Position.X));
                trace.Add(BitConverter.SingleToInt32Bits(b.Position.Y));
                trace.Add(BitConverter.SingleToInt32Bits(b.Rotation));
                foreach (var f in b.FixtureList) trace.Add(f.Proxies[0].ProxyId);
            }
        }
        Assert.True(world.ContactManager.ContactCount > 30, $"the pile should hold many contacts ({world.ContactManager.ContactCount})");
        return trace;
    }

    [Fact]
    public void A_world_given_its_contacts_ahead_simulates_exactly_as_a_bare_one()
    {
        var bare = new World(new AVector2(0, -9.81f));
        var reserved = new World(new AVector2(0, -9.81f));
        ContactReserve.Fill(reserved);

        Assert.Empty(reserved.BodyList);
        Assert.Equal(0, reserved.ContactManager.ContactCount);
        Assert.Equal(Run(bare), Run(reserved));
    }

    [Fact]
    public void More_pairs_touching_than_ever_before_make_no_garbage_after_the_world_is_made()
    {
        // The first world runs the code once, so that what the second measures is the step's own.
        Rain();
        Assert.Equal(0, Rain());
    }

    /// <summary>
    /// A row of boxes (a fixed body each) that lands on a floor in one step, then a second row
    /// on it: each landing adds more touching pairs than the world has held before. The bytes
    /// the steps of the landings allocated.
    /// </summary>
    private static long Rain()
    {
        using var w = new PhysicsTestWorld();
        w.Floor();
        for (int i = 0; i < 24; i++) w.Box(new Vector2(-15 + i * 1.3f, 1.5f), new Vector2(1, 1), $"Low{i}").canSleep = false;
        for (int i = 0; i < 24; i++) w.Box(new Vector2(-15 + i * 1.3f, 6f), new Vector2(1, 1), $"High{i}").canSleep = false;
        // Bodies in and settled into the world's lists, no box touching anything yet.
        w.Run(2);
        Assert.Equal(0, w.Physics.TouchingPairs);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Run(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(w.Physics.TouchingPairs >= 47, $"both rows should have landed ({w.Physics.TouchingPairs} pairs touching)");
        return allocated;
    }
}
