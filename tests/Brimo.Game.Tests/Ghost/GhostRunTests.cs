using System.Numerics;
using Brimo.Game.Ghost;
using Brimo.Game.Level;
using Brimo.Runtime;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Ghost;

/// <summary>The first level won once with no ghost (which keeps the run), then again beside the kept run's ghost.</summary>
public sealed class GhostRunFixture
{
    public GhostRunFixture()
    {
        First = GhostRig.Play();
        // The kept run with the vertical character moved 2 units to the right all the way: the
        // ghost must draw the file's numbers, not anything it could take from the live pair.
        Shifted = GhostRig.Edit(First.GhostText!, o =>
        {
            var v = o["vertical"]!.AsArray();
            for (int i = 0; i < v.Count; i += 3) v[i] = v[i]!.GetValue<float>() + Shift;
        });
        Second = GhostRig.Play(GhostRig.Stored(Shifted), eachFrame: Watch);
    }

    public const float Shift = 2f;

    public string Shifted { get; }

    public GhostRig.Run First { get; }

    public GhostRig.Run Second { get; }

    /// <summary>The farthest the ghost was drawn from where the real pair was drawn, over the frames until the win.</summary>
    public float Farthest { get; private set; }

    public int FramesCompared { get; private set; }

    /// <summary>Every kind of component on the ghost pair.</summary>
    public HashSet<string> GhostParts { get; } = [];

    /// <summary>Frames in which the ghost stood where its track ends, after the win.</summary>
    public int FramesAtTheEnd { get; private set; }

    private void Watch(Engine engine, GhostSystem ghosts)
    {
        var ghost = ghosts.GhostPair;
        var track = ghosts.Best?.Track;
        if (ghost == null || track == null) return;
        if (GhostParts.Count == 0)
        {
            var parts = new List<Component>();
            ghost.GetComponentsInChildren(parts, includeInactive: true);
            foreach (var c in parts) GhostParts.Add(c.GetType().Name);
        }
        var v = ghost.FindChild("Vertical")!.Position2D;
        var h = ghost.FindChild("Horizontal")!.Position2D;
        var rope = ghost.GetComponent<LineDrawer>()!;
        // The rope runs between the two ghosts' own places.
        Assert.Equal((v, h), (Flat(rope.GetPosition(0)), Flat(rope.GetPosition(1))));
        if (ghosts.TicksRun > track.Ticks + 2)
        {
            track.Pose(track.Ticks, 0, out var lastV, out _, out var lastH, out _);
            if (v == lastV && h == lastH) FramesAtTheEnd++;
            return;
        }
        // From the second tick on (the first is drawn from the spawn) until the tick of the win
        // (which stops the real pair: it is no longer drawn between ticks).
        if (ghosts.TicksRun < 2 || ghosts.TicksRun >= track.Ticks) return;
        var pair = GameManager.sInstance!.GetPlayer()!.GetComponent<PlayerMain>()!;
        var physics = engine.RequireSystem<PhysicsSystem>();
        physics.GetDrawPose(pair.vertical!, out var realV, out _);
        physics.GetDrawPose(pair.horizontal!, out var realH, out _);
        var d = MathF.Max(Vector2.Distance(v, Flat(realV) + new Vector2(Shift, 0)), Vector2.Distance(h, Flat(realH)));
        Farthest = MathF.Max(Farthest, d);
        FramesCompared++;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}

public sealed class GhostRunTests(GhostRunFixture runs) : IClassFixture<GhostRunFixture>
{
    [Fact]
    public void A_won_run_is_kept_as_the_levels_ghost_with_its_score_and_its_input()
    {
        Assert.Equal("won", runs.First.Ending.Outcome);
        var ghost = GhostFile.Parse(runs.First.GhostText!, GhostRig.Scene, "kept");
        Assert.Equal(runs.First.Ending.Score, ghost.Score);
        // The track runs from the first tick to the win, the input from the first frame to the win
        // (the ad the flight watches holds the ticks, not the frames).
        Assert.InRange(ghost.Ticks, 300, (int)(runs.First.Ending.GameSeconds * 50));
        Assert.InRange(ghost.Replay.FrameCount, ghost.Ticks * 60 / 50, GhostRig.Win.FrameCount - 20);
        Assert.Equal((GhostRig.Win.SceneIndex, GhostRig.Scene), (ghost.Replay.SceneIndex, ghost.Replay.SceneName));
        // The kept input is the run's own: the stored replay's frames, cut at the win.
        var played = new ReplayInputDevice(GhostRig.Win);
        var kept = new ReplayInputDevice(ghost.Replay);
        RawInputState a = new(), b = new();
        for (long f = 1; f <= ghost.Replay.FrameCount; f++)
        {
            played.Read(a);
            kept.Read(b);
            Assert.True(a.SameAs(b), $"frame {f} of the kept input differs from the run's");
        }
    }

    [Fact]
    public void The_ghost_follows_the_stored_positions_frame_by_frame_and_is_drawing_only()
    {
        Assert.True(runs.FramesCompared > 450, $"{runs.FramesCompared} frames compared");
        // Stored to a thousandth of a unit: drawn within that of the real pair (moved as the file
        // was) in every frame.
        Assert.True(runs.Farthest <= 0.0011f, $"the ghost was drawn {runs.Farthest} from the pair");
        Assert.True(runs.FramesAtTheEnd > 10, "after the win the ghost holds its last place");
        Assert.Equal(["LineDrawer", "SpriteDrawer"], runs.GhostParts.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_ghost_changes_nothing_in_the_run()
    {
        Assert.Equal(runs.First.Ending, runs.Second.Ending);
        Assert.Equal(runs.First.Bodies.Count, runs.Second.Bodies.Count);
        for (int i = 0; i < runs.First.Bodies.Count; i++)
            Assert.True(runs.First.Bodies[i] == runs.Second.Bodies[i], $"frame {i + 1}: the bodies differ\n{runs.First.Bodies[i]}\n{runs.Second.Bodies[i]}");
        // The same score in the same time is no better: the kept file stays as it was.
        Assert.Equal(runs.Shifted, runs.Second.GhostText);
    }

    [Fact]
    public void Recording_the_run_and_flying_the_ghost_make_no_garbage_in_steady_frames()
    {
        long Steady(Action<GhostSystem> setup, string? stored)
        {
            long start = 0, end = 0;
            GhostRig.Play(stored == null ? null : GhostRig.Stored(stored), setup, (e, _) =>
            {
                // In flight: past the level's first second, before the win.
                if (e.Time.FrameCount == 120) start = GC.GetAllocatedBytesForCurrentThread();
                if (e.Time.FrameCount == 420) end = GC.GetAllocatedBytesForCurrentThread();
            }, recordBodies: false);
            return end - start;
        }
        long plain = Steady(g => (g.PlaysBack, g.KeepsRuns) = (false, false), null);
        long ghost = Steady(_ => { }, runs.Shifted);
        // The 300 frames hold a few one-off costs of the level (its events' first runs) whose size
        // wanders by some tens of bytes with what runs beside the test; an object made by the ghost
        // in every frame would be 300 objects of 24 B or more, far past the kilobyte allowed.
        Assert.True(ghost <= plain + 1024, $"the frames allocated {ghost} B with the ghost, {plain} B without");
    }
}
