/*
 * Runs the real menu and first level without a window and checks them as a player would meet them.
 * The nested Game class builds an engine on a simulated clock, installs the game with a scripted
 * input device and loads a scene by index: 0 is the menu, 1 the first level. Tests set keys or the
 * mouse on the device, run frames so that input, physics and UI react, and then read scene objects
 * or the static controllers. Nothing advances between calls to Frames, so values read together
 * belong to the same moment.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Brimo.Game.Level;
using Brimo.Game.Scoring;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Timing;
using Brimo.Runtime.UI;
using RenderCamera = Brimo.Runtime.Rendering.Camera;

namespace Brimo.Game.Tests.Level;

/// <summary>The shipped menu and first level, loaded the way the game loads them.</summary>
public class LevelContentTests
{
    /// <summary>
    /// One running game per test. Dispose it before building another, because the level's
    /// controllers are reached through static instances that all games in the process share.
    /// </summary>
    private sealed class Game : IDisposable
    {
        public Game(int scene)
        {
            // Clears static instances that an earlier test may have left, before the new scene
            // registers its own; Dispose clears them again for the next test.
            LevelWorld.ResetSingletons();
            var root = ContentLibrary.FindContentRoot() ?? throw new InvalidOperationException("no content folder");
            Engine = new Engine(new EngineOptions { Clock = Clock, LogToConsole = false });
            // The game has to be installed before the scene loads, and the clock and device used
            // here already exist because field initialisers run before the constructor body.
            GameSetup.Install(Engine, root, null, Device);
            Host = new HeadlessHost(Engine, Clock);
            Engine.Scenes.LoadSceneNow(scene);
        }

        public readonly SimulatedClock Clock = new();
        public readonly ScriptedInput Device = new();
        public Engine Engine { get; }
        public HeadlessHost Host { get; }

        /// <summary>
        /// Looked up on each access in the active scene; Single throws unless there is exactly one
        /// pair, so this fails in the menu.
        /// </summary>
        public PlayerMain Pair => Engine.Scenes.Active.FindAll<PlayerMain>(true).Single();

        public void Frames(int n) => Host.RunFrames(n);

        /// <summary>A left click on the centre of a UI object: down for a frame, up for two.</summary>
        public void Click(string objectPath)
        {
            Device.Next.MousePosition = Centre(objectPath);
            Device.Next.SetMouseButton(MouseButton.Left, true);
            Frames(1);
            // The release needs a frame of its own, since a press and release set within the same
            // frame would leave the device just in its final state.
            Device.Next.SetMouseButton(MouseButton.Left, false);
            Frames(2);
        }

        /// <summary>
        /// Splits at the first slash only: "HUD/Interface/OnScreenControls/Up" gives the root "HUD"
        /// and the path "Interface/OnScreenControls/Up" below it. A bare root name works too, while
        /// a wrong path fails with a null reference.
        /// </summary>
        public Vector2 Centre(string objectPath)
        {
            var parts = objectPath.Split('/', 2);
            var o = Engine.Scenes.Active.FindRoot(parts[0])!;
            if (parts.Length > 1) o = o.Find(parts[1])!;
            var r = o.GetComponent<UIRect>()!.ScreenRect;
            return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        }

        public void Dispose()
        {
            Engine.Dispose();
            LevelWorld.ResetSingletons();
        }
    }

    [Fact]
    public void The_first_level_starts_with_the_pair_registered_tuned_and_tied()
    {
        using var g = new Game(1);
        Assert.Equal("Level01", g.Engine.Scenes.Active.Name);
        g.Frames(2);
        var pair = g.Pair;
        Assert.Equal("Player", pair.SceneObject.Tag);
        Assert.Same(pair.SceneObject, GameManager.sInstance!.GetPlayer());
        var v = pair.GetVerticalPlayer()!;
        var h = pair.GetHorizontalPlayer()!;
        // These numbers are the tuning stored in the shipped level, so retuning the characters
        // there means changing them here as well.
        Assert.Equal((ControlType.vertical, 29f, 20f, 40f), (v.controlType, v.force, v.brakeForce, v.maxSpeed));
        Assert.Equal((ControlType.horizontal, 23f, 20f, 20f), (h.controlType, h.force, h.brakeForce, h.maxSpeed));
        var spring = v.GetComponent<SpringJoint2D>()!;
        Assert.Equal((0.33f, 0.9f, 0.53f), (spring.distance, spring.dampingRatio, spring.frequency));
        Assert.Same(h.GetComponent<RigidBody2D>(), spring.connectedBody);
        Assert.True(v.GetComponent<RigidBody2D>()!.continuous);
        Assert.Equal(GameLayers.Player, v.SceneObject.Layer);
        foreach (var name in new[] { "Arrows", "PlusShort", "FX/WindZoneFX", "Vision" })
        {
            Assert.NotNull(v.SceneObject.Find(name));
            Assert.NotNull(h.SceneObject.Find(name));
        }
        Assert.Equal(GameLayers.Danger, g.Engine.Scenes.Active.FindRoot("Spikes")!.Layer);
        // Anything logged above Info fails the test, so a warning while the level loads counts as
        // a defect of the content.
        Assert.DoesNotContain(g.Engine.Log.Recent, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_vertical_character_lifts_the_pair_and_the_rope_stretches_and_pulls()
    {
        using var g = new Game(1);
        // Ten frames let the pair settle, so that the start height and the rest length are not
        // measured in the middle of the first movement.
        g.Frames(10);
        var v = g.Pair.vertical!;
        var h = g.Pair.horizontal!;
        float startY = h.Position.Y;
        float rest = Vector2.Distance(v.Position2D, h.Position2D);
        g.Device.Hold(Key.W);
        float longest = 0;
        for (int i = 0; i < 60; i++)
        {
            g.Frames(1);
            // The longest distance is kept over all 60 frames because the rope pulls back; the
            // final distance alone could miss the stretch.
            longest = MathF.Max(longest, Vector2.Distance(v.Position2D, h.Position2D));
        }
        Assert.True(h.Position.Y > startY + 0.8f, $"the horizontal character rose only to {h.Position.Y} from {startY}");
        Assert.True(longest > rest + 1f, $"the rope stretched to {longest} from {rest}");
    }

    [Fact]
    public void Above_the_spikes_a_character_sees_them_and_its_scream_share_rises()
    {
        using var g = new Game(1);
        g.Frames(2);
        var v = g.Pair.vertical!;
        var scream = v.Find("Vision")!.GetComponent<ScreamHandler>()!;
        g.Frames(1);
        Assert.Equal(0f, scream.VolumeShare);
        var spikes = g.Engine.Scenes.Active.FindRoot("Spikes")!.Position2D;
        // Puts the body 2.2 above the spikes directly instead of flying there. The checks accept
        // ranges because the character keeps moving during the three frames that follow.
        v.GetComponent<RigidBody2D>()!.Position = spikes + new Vector2(0, 2.2f);
        g.Frames(3);
        Assert.InRange(scream.currentDistance, 1.5f, 2.3f);
        Assert.InRange(scream.VolumeShare, 0.2f, 0.5f);
    }

    [Fact]
    public void The_on_screen_arrows_thrust_while_pressed_with_the_mouse()
    {
        using var g = new Game(1);
        g.Frames(2);
        var v = g.Pair.GetVerticalPlayer()!;
        var h = g.Pair.GetHorizontalPlayer()!;
        // The pointer stays on the arrow while the button changes, so the release is what ends the
        // thrust.
        g.Device.Next.MousePosition = g.Centre("HUD/Interface/OnScreenControls/Up");
        g.Device.Next.SetMouseButton(MouseButton.Left, true);
        g.Frames(1);
        Assert.True(v.thrustUp);
        g.Device.Next.SetMouseButton(MouseButton.Left, false);
        g.Frames(1);
        Assert.False(v.thrustUp);

        g.Device.Next.MousePosition = g.Centre("HUD/Interface/OnScreenControls/Right");
        g.Device.Next.SetMouseButton(MouseButton.Left, true);
        g.Frames(1);
        Assert.True(h.thrustRight);
        Assert.False(h.thrustLeft);
    }

    [Fact]
    public void The_on_screen_arrows_show_once_the_mouse_moves_and_hide_at_the_next_key()
    {
        using var g = new Game(1);
        g.Frames(2);
        var arrow = g.Engine.Scenes.Active.FindRoot("HUD")!.FindChild("Interface")!.FindChild("OnScreenControls")!.FindChild("Up")!.GetComponent<UIImage>()!;
        Assert.Equal(0f, arrow.Color.A); // a keyboard player never sees them
        g.Frames(40); // past the moment a new window learns where the pointer is
        // Added to the current position, so it is a real movement from wherever the pointer was.
        g.Device.Next.MousePosition += new System.Numerics.Vector2(40, 10);
        g.Frames(1);
        Assert.True(arrow.Color.A > 0);
        // A key press counts as a return to the keyboard and hides the arrows again in the very
        // next frame.
        g.Device.Hold(Key.W);
        g.Frames(1);
        Assert.Equal(0f, arrow.Color.A);
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_the_overlay_says_so()
    {
        using var g = new Game(1);
        g.Frames(2);
        var overlay = g.Engine.Scenes.Active.FindRoot("HUD")!.FindChild("PausePanel")!;
        Assert.False(overlay.ActiveSelf);
        g.Device.Hold(Key.Escape);
        // One frame is enough for the pause to reach the manager, the time scale and the overlay
        // together.
        g.Frames(1);
        Assert.True(GameManager.sInstance!.isPaused);
        Assert.Equal(0f, g.Engine.Time.TimeScale);
        Assert.True(overlay.ActiveSelf);
        g.Frames(5); // held, not pressed again
        Assert.True(GameManager.sInstance.isPaused);
        g.Device.Release(Key.Escape);
        // P resumes what Escape paused, so both keys drive the same toggle. It has to work while
        // the time scale is 0, which means key handling cannot depend on scaled time.
        g.Device.Hold(Key.P);
        g.Frames(1);
        Assert.False(GameManager.sInstance.isPaused);
        Assert.Equal(1f, g.Engine.Time.TimeScale);
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void A_vibration_shakes_the_level_camera_for_a_moment()
    {
        using var g = new Game(1);
        g.Frames(2);
        var camera = RenderCamera.Main(g.Engine)!;
        Assert.Equal(RenderCamera.MainCameraTag, camera.SceneObject.Tag);
        OnScreenController.sInstance!.Vibrate();
        // The shake is sampled after three frames, while it is running, and again 30 frames later,
        // when the offset must be exactly zero so the camera does not stay displaced.
        g.Frames(3);
        Assert.NotEqual(Vector2.Zero, camera.ShakeOffset);
        Assert.True(g.Device.Vibrated > 0);
        g.Frames(30);
        Assert.Equal(Vector2.Zero, camera.ShakeOffset);
    }

    [Fact]
    public void The_menu_plays_the_first_level_from_its_level_selection_or_play_by_the_enter_key()
    {
        // The two ways into the level run in separate games, the first disposed before the second
        // starts, so neither sees the other's state.
        using (var g = new Game(0))
        {
            g.Frames(2);
            g.Click("Menu Canvas/Levels Button");
            Assert.True(g.Engine.Scenes.Active.FindRoot("Menu Canvas")!.Find("LevelSelectionPanel")!.ActiveSelf);
            g.Click("Menu Canvas/LevelSelectionPanel/Slots/Slot1");
            // The level builds in the background behind the loading screen, then replaces the menu.
            Assert.True(g.Engine.Scenes.Active.FindRoot("Menu Canvas")!.Find("LoadingScreen")!.ActiveSelf);
            // The background load takes an unknown number of frames, so this waits until the
            // menu's index 0 is gone, but gives up after 300 frames and lets the assertion fail
            // instead of hanging.
            for (int i = 0; i < 300 && g.Engine.Scenes.Active.Index == 0; i++) g.Frames(1);
            Assert.Equal("Level01", g.Engine.Scenes.Active.Name);
        }
        using (var g = new Game(0))
        {
            g.Frames(1);
            // Enter presses the focused Play: the first level not yet won.
            g.Device.Hold(Key.Enter);
            for (int i = 0; i < 300 && g.Engine.Scenes.Active.Index == 0; i++) g.Frames(1);
            Assert.Equal(1, g.Engine.Scenes.Active.Index);
        }
    }

    [Fact]
    public void A_flying_pair_allocates_nothing_in_steady_frames()
    {
        using var g = new Game(1);
        var render = g.Engine.GetSystem<RenderSystem>()!;
        var ui = g.Engine.GetSystem<UISystem>()!;
        int frame = 0;
        void Frame()
        {
            // Up, right, a fall, left, over and over: thrust, contacts with the room and between the
            // two, poses and blinks all run. No dive: crashes fast enough to need the continuous
            // bodies' sweep allocate inside the physics library, and are not steady flight.
            var phase = frame++ / 45 % 4;
            g.Device.Hold(Key.W, phase == 0);
            g.Device.Hold(Key.Right, phase == 1);
            g.Device.Hold(Key.Left, phase == 3);
            g.Frames(1);
            // Building the world and UI drawing is called here so that its allocations count
            // towards the measured frames too.
            render.BuildWorld();
            ui.BuildDraw();
        }
        g.Frames(1);
        // The level's budget is shorter than the flight; its end (panels, death effects) is no steady frame.
        TimerHandler.sInstance!.StopTimer();
        // Nor is a death on the floor spikes the flight passes over, nor their clank (a contact sound, not flight).
        g.Engine.Scenes.Active.FindRoot("Spikes")!.SetActive(false);
        for (int i = 0; i < 600; i++) Frame(); // every list has grown to what the flight needs
        // Counts this thread's allocations alone, so work on other threads cannot disturb the
        // result. The 600 warm-up frames cover more than three full rounds, so every phase has run
        // before the measurement starts.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_summary_gives_where_the_two_characters_are()
    {
        using var g = new Game(1);
        g.Frames(3);
        using var stream = new MemoryStream();
        // The inner block matters: disposing the writer flushes the JSON into the stream before it
        // is read. WriteSummary adds a "pair" property, so it needs an object that is already
        // open.
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartObject();
            GameSetup.WriteSummary(g.Engine, writer);
            writer.WriteEndObject();
        }
        var doc = JsonDocument.Parse(Encoding.UTF8.GetString(stream.ToArray())).RootElement.GetProperty("pair");
        var v = g.Pair.vertical!.Position2D;
        // The summary rounds to three decimals, so the expected value is rounded the same way. No
        // frame runs between writing and reading, so the position is still the one that was
        // written.
        Assert.Equal(Math.Round(v.X, 3), doc.GetProperty("vertical")[0].GetDouble());
        Assert.Equal(Math.Round(v.Y, 3), doc.GetProperty("vertical")[1].GetDouble());
        Assert.Equal(2, doc.GetProperty("horizontal").GetArrayLength());
    }
}
