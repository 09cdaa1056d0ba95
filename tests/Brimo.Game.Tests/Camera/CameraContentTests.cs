/*
 * Runs the camera code on headless engines with simulated time. Two tests load the real content
 * folder through the nested Game, which starts an engine and installs the content; the third
 * builds its scene in code with CameraWorld and checks for allocations. Each test creates and
 * disposes its own engine, so no scene state passes between them. The demo test is one continuous
 * timeline: every RunSeconds call goes on from where the last one stopped, so its checks depend on
 * their order and on the demo's timing.
 */
using System.Numerics;
using Brimo.Game.Camera;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Camera;

/// <summary>The camera's content as the game loads it: assets, templates and the demo scene.</summary>
public class CameraContentTests
{
    private sealed class Game : IDisposable
    {
        public readonly Engine Engine;
        public readonly HeadlessHost Host;
        public readonly ContentLibrary Library;

        public Game(ulong seed = 1)
        {
            // Engine and host are given the same clock instance, so the time the host simulates is
            // the time the engine reads.
            var clock = new SimulatedClock();
            Engine = new Engine(new EngineOptions { Clock = clock, Seed = seed, LogToConsole = false });
            Host = new HeadlessHost(Engine, clock);
            Library = GameSetup.Install(Engine, ContentRoot());
        }

        public SceneObject Root(string name) => Engine.Scenes.Active.FindRoot(name) ?? throw new InvalidOperationException($"no '{name}'");

        public void Dispose() => Engine.Dispose();

        private static string ContentRoot()
        {
            // Climbs from the folder of the test binaries towards the drive's root until a parent
            // holds content/scenes. Asking for the scenes subfolder passes over an unrelated
            // folder that is merely called content. Running out of parents ends in the exception
            // below.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "content");
                if (Directory.Exists(Path.Combine(p, "scenes"))) return p;
            }
            throw new DirectoryNotFoundException("content folder");
        }
    }

    [Fact]
    public void The_standard_camera_settings_are_those_of_a_new_asset()
    {
        using var g = new Game();
        var asset = g.Library.GetAsset<Camera2DConfig>("CameraStandard");
        var fresh = new Camera2DConfig();
        // GetFields returns public fields only, so a public field added to the settings is
        // compared without touching this test, while properties and private fields are not.
        // Changing a default in code therefore means changing the asset too.
        foreach (var f in typeof(Camera2DConfig).GetFields())
            Assert.True(Equals(f.GetValue(fresh), f.GetValue(asset)), $"{f.Name}: {f.GetValue(asset)} instead of {f.GetValue(fresh)}");
    }

    [Fact]
    public void The_demo_follows_the_pair_zooms_out_in_the_fast_lane_and_draws_the_trail_at_the_far_end()
    {
        using var g = new Game(seed: 2);
        g.Engine.Scenes.LoadSceneNow(g.Engine.Scenes.IndexOf("CameraDemo"));
        var cam = g.Root("Level Camera").FindChild("Main Camera")!;
        var follow = cam.GetComponent<Camera2DFollow>()!;
        var backdrop = cam.FindChild("Backdrop")!;

        g.Host.RunSeconds(1);
        Assert.Null(cam.Parent); // detached from the rig on its first frame
        Assert.Equal(2, follow.currentTargets.Count);
        Assert.False(backdrop.FindChild("Mist")!.ActiveSelf); // last of three: never chosen
        Assert.True(backdrop.FindChild("Meadow")!.ActiveSelf ^ backdrop.FindChild("Dusk")!.ActiveSelf);
        float startZ = cam.Position.Z;

        // Ends 8 simulated seconds into the run, and the next stretch ends at 19. A change to the
        // demo's speed or to the lane's place can move these moments out of the part of the level
        // they check.
        g.Host.RunSeconds(7); // in the fast lane
        Assert.Equal("CameraFastLane", follow.currentConfig!.AssetName);
        // The camera sits at negative Z looking towards the level, so a smaller Z is further away.
        Assert.True(cam.Position.Z < startZ - 3, $"zoomed out to {cam.Position.Z} from {startZ}");
        Assert.True(cam.Position.X > 60, $"camera at {cam.Position.X}");
        int active = 0;
        // Adds up the props of all spawners, counting only active ones because the lists can also
        // hold props that are switched off.
        foreach (var spawner in g.Root("Level Camera").FindChild("Props")!.Children)
            foreach (var p in spawner.GetComponent<BG_PropSpawner>()!.spawnedProps)
                if (p.ActiveSelf) active++;
        Assert.True(active > 3, $"{active} props out");

        g.Host.RunSeconds(11); // out of the lane, up the climb, at the goal
        Assert.Equal("CameraStandard", follow.currentConfig!.AssetName);
        Assert.True(cam.Position.Y > 25, $"camera at height {cam.Position.Y}");
        var line = g.Root("Level Systems").FindChild("Path Trail")!.GetComponent<LineDrawer>()!;
        Assert.True(line.Enabled);
        Assert.True(line.PositionCount > 50, $"{line.PositionCount} points");

        Assert.Empty(g.Engine.Log.Messages(LogLevel.Error));
        Assert.True(!g.Engine.Log.Messages(LogLevel.Warning).Any(), string.Join("\n", g.Engine.Log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void Following_and_parallax_allocate_nothing_in_steady_state()
    {
        using var w = new CameraWorld();
        var a = w.Object("A", Vector3.Zero);
        var b = w.Object("B", new Vector3(2, 1, 0));
        var follow = w.Follow(new Vector3(0, 5, -16), new Camera2DConfig(), a, b);
        var root = w.Object("Backdrop", new Vector3(0, 0, 60), follow.SceneObject);
        var layers = new List<ParallaxLayer>();
        for (int i = 0; i < 4; i++)
        {
            var layer = w.Object("Layer " + i, new Vector3(0, 0, 50 - 10 * i), root);
            layer.AddComponent<ParallaxTiling>().tileWidth = 8;
            for (int t = 0; t < 4; t++) w.Object("Tile " + t, new Vector3(-12 + 8 * t, 0, 50 - 10 * i), layer);
            layers.Add(new ParallaxLayer { layer = layer, scrollSpeed = 1 });
        }
        root.AddComponent<BackgroundParallax>().parallaxLayer = layers.ToArray();
        // Moves the pair along a wave and runs one tick. It is called directly and never turned
        // into a delegate, so capturing the variables allocates nothing that would spoil the
        // measurement.
        void Frame(int i)
        {
            a.Position = new Vector3(i * 0.3f, MathF.Sin(i * 0.05f) * 4, 0);
            b.Position = a.Position + new Vector3(2, 1, 0);
            w.Ticks(1);
        }
        // Warm-up: one-time allocations such as start-up and growing lists happen here, before the
        // counter is read. The measured loop goes on at 200, so the pair makes no jump between the
        // two.
        for (int i = 0; i < 200; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 500; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an idle pass: A ends at 499 × 0.3 = 149.7, so a camera beyond 100 shows
        // that the frames measured really did the following.
        Assert.True(follow.SceneObject.Position.X > 100);
    }
}
