/*
 * Plays two shipped scenes, the lifecycle demo and the menu, in a headless engine and checks what
 * their placed objects do over simulated time. The constructor resets the game singletons,
 * installs the game from the content folder and ties the engine to a host that advances 1/60 s per
 * frame. Each test loads its scene by name and then steps that host, reading the live objects
 * between frames. Singletons are reset again after the engine is disposed, so one test's game
 * state does not reach the next.
 */
using System.Numerics;
using Brimo.Game.Lifecycle;
using Brimo.Game.Menus;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Lifecycle;

/// <summary>The shipped lifecycle pieces and the menu's toy, as the content places them.</summary>
public sealed class LifecycleContentTests : IDisposable
{
    private readonly Engine _engine;
    private readonly HeadlessHost _host;

    public LifecycleContentTests()
    {
        GameSingletons.Reset();
        // The engine's options and the host share this one clock, so the frames the host steps are
        // the time the engine sees.
        var clock = new SimulatedClock();
        _engine = new Engine(CheckedContent.Options(clock));
        GameSetup.Install(_engine, ContentLibrary.FindContentRoot() ?? throw new InvalidOperationException("no content folder above the tests"));
        _host = new HeadlessHost(_engine, clock, 1.0 / 60.0);
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameSingletons.Reset();
    }

    private Scene Load(string name)
    {
        int index = _engine.Scenes.IndexOf(name);
        Assert.True(index >= 0, $"no scene {name}");
        _engine.Scenes.LoadSceneNow(index);
        return _engine.Scenes.Active;
    }

    [Fact]
    public void In_the_demo_the_slab_crumbles_under_crates_and_comes_back_where_it_stood_and_the_bridge_returns()
    {
        var scene = Load("LifecycleDemo");
        var pools = scene.FindRoot("Pools")!.GetComponent<PoolsManager>()!.pools;
        var slabs = pools.Single(p => p!.AssetName == "DemoSlabPool")!;
        var crates = pools.Single(p => p!.AssetName == "CratePool")!;
        var planks = scene.FindRoot("Bridge")!.Find("Planks")!;
        var spot = scene.FindRoot("Slab Spot")!.Position;

        bool slabWentAway = false, slabCameBack = false, bridgeWentAway = false, bridgeCameBack = false;
        int cratesOutAtMost = 0;
        // 60 * 14 is 840 frames, or 14 s of game time, within which both the slab and the bridge
        // must go and return.
        for (int frame = 0; frame < 60 * 14; frame++)
        {
            _host.Step();
            var slab = slabs.iObj[0];
            // A return counts only after an absence has been seen, so the slab being active at the
            // start proves nothing. The placement checks run once, on the first frame the slab is
            // back.
            if (!slab.ActiveSelf) slabWentAway = true;
            else if (slabWentAway && !slabCameBack)
            {
                slabCameBack = true;
                Assert.Equal(spot, slab.Position);
                Assert.Equal(Vector2.One, slab.LocalScale);
                Assert.Equal(Vector2.One, slab.Find("Look")!.LocalScale);
            }
            if (!planks.ActiveSelf) bridgeWentAway = true;
            else if (bridgeWentAway) bridgeCameBack = true;
            cratesOutAtMost = Math.Max(cratesOutAtMost, crates.iObj.Count(c => c.ActiveSelf));
        }
        Assert.True(slabCameBack, "the slab never crumbled and came back");
        Assert.True(bridgeCameBack, "the bridge never ended and came back");
        // At least two crates must have been out in the same frame, and never more than the pool's
        // starting size.
        Assert.InRange(cratesOutAtMost, 2, crates.objectsInPool);
        Assert.Empty(_engine.Log.Messages(LogLevel.Warning));
        Assert.Empty(_engine.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_menu_places_its_toy_with_a_box_of_its_own_under_a_camera_that_follows_it_in_a_small_box()
    {
        var scene = Load("Menu");
        // 300 frames are 5 s, long enough for the toy to launch at least twice.
        _host.RunFrames(300);
        var toy = scene.FindRoot("Menu Playground")!.GetComponent<BlockMenuController>()!;
        Assert.True(toy.launches >= 2);
        Assert.NotNull(scene.FindRoot("MenuPlaygroundBox")); // a root of its own: hits against it count
        var cam = scene.FindRoot("Main Camera")!.GetComponent<MenuCamera>()!;
        var p = cam.SceneObject.Position;
        // The allowed box is measured from the camera's own start position, with separate limits
        // per side and 0.05 units of slack.
        Assert.InRange(p.X, cam.startPos.X - cam.maxLeft - 0.05f, cam.startPos.X + cam.maxRight + 0.05f);
        Assert.InRange(p.Y, cam.startPos.Y - cam.maxDown - 0.05f, cam.startPos.Y + cam.maxUP + 0.05f);
        Assert.Empty(_engine.Log.Messages(LogLevel.Warning));
    }
}
