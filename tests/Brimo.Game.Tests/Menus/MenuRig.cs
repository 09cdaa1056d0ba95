/*
 * Puts together just enough of an engine to run menu components without loading the game's
 * content. The constructor adds the input, UI, physics and render systems and a host that steps
 * them on a simulated clock; tests then create objects through Object and MainCamera, set Input,
 * and advance with Step or Run. The rig owns the engine and has to be disposed.
 */
using System.Numerics;
using Brimo.Game.Tests.Level;
using Brimo.Runtime;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;
using Brimo.Runtime.UI;
using RenderCamera = Brimo.Runtime.Rendering.Camera;

namespace Brimo.Game.Tests.Menus;

/// <summary>
/// A headless engine for the menu's pieces: scripted input (a 1280×720 window), drawing, physics
/// without gravity, frames of one 0.02 s physics tick. Objects are created live.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    public MenuRig()
    {
        // The console's instance is static, so one left by an earlier engine would still be found
        // here; Dispose clears it again for the same reason.
        Menus.MobileDebugConsoleReset();
        var clock = new SimulatedClock();
        Engine = new Engine(new EngineOptions { Clock = clock, Seed = 7, LogToConsole = false });
        Input = new ScriptedInput();
        Engine.AddSystem(new InputSystem(Input));
        Engine.AddSystem(new UISystem());
        Engine.AddSystem(new PhysicsSystem(new PhysicsLayers()) { Gravity = Vector2.Zero });
        Engine.AddSystem(new RenderSystem(PictureLibrary.CreateDefault())).Pictures.Build();
        // A frame as long as the physics step makes each frame run one tick.
        Host = new HeadlessHost(Engine, clock, GameTime.PhysicsStep);
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; }

    public HeadlessHost Host { get; }

    public IEnumerable<string> Infos => Engine.Log.Messages(LogLevel.Info);

    public void Step() => Host.Step();

    /// <summary>
    /// Rounds up to whole frames. The tiny amount taken off keeps a quotient that rounding leaves
    /// just above a whole number from costing an extra frame: 0.2 s gives 10 frames, not 11.
    /// </summary>
    public void Run(double seconds) => Host.RunFrames((long)Math.Ceiling(seconds / GameTime.PhysicsStep - 1e-9));

    public SceneObject Object(string name, Vector2 at, SceneObject? parent = null)
    {
        var o = Engine.CreateObject(name, parent);
        o.Position = new Vector3(at, 0);
        return o;
    }

    /// <summary>The main camera, perspective, 10 units in front of the plane z = 0.</summary>
    public RenderCamera MainCamera(Vector3? at = null)
    {
        var o = Engine.CreateObject("Main Camera");
        // The tag marks this camera as the main one; the name alone is only a label.
        o.Tag = RenderCamera.MainCameraTag;
        o.Position = at ?? new Vector3(0, 0, -10);
        return o.AddComponent<RenderCamera>();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Menus.MobileDebugConsoleReset();
    }
}

internal static class Menus
{
    public static void MobileDebugConsoleReset() => Game.Menus.MobileDebugConsole.sInstance = null;
}
