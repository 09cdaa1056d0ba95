/*
 * Sets up the engine that the drawing tests share. The constructor adds the systems, loads a scene
 * with nothing in it so that objects can be created at once, and gives the host the same simulated
 * clock as the engine. Tests then create objects, advance time with Frames, and call
 * Render.BuildWorld themselves before reading quads.
 */
using Brimo.Runtime.Animation;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;
using Brimo.Runtime.UI;

namespace Brimo.Runtime.Tests.Rendering;

/// <summary>A headless engine with the animation, render and UI systems and an empty scene, for the drawing tests.</summary>
internal sealed class GraphicsWorld : IDisposable
{
    /// <summary>
    /// The seed feeds the engine's random source, so two worlds built with equal seeds can be
    /// compared.
    /// </summary>
    public GraphicsWorld(ulong seed = 1)
    {
        Clock = new SimulatedClock();
        Engine = new Engine(new EngineOptions { Clock = Clock, LogToConsole = false, Seed = seed });
        Animation = Engine.AddSystem(new AnimationSystem());
        Render = Engine.AddSystem(new RenderSystem());
        Pointer = new ScriptedPointer();
        UI = Engine.AddSystem(new UISystem(Pointer));
        Engine.Scenes.SetSceneList([new CodeScene("empty", (_, _) => { })]);
        Engine.Scenes.LoadSceneNow(0);
        Host = new HeadlessHost(Engine, Clock);
    }

    public SimulatedClock Clock { get; }
    public Engine Engine { get; }
    public AnimationSystem Animation { get; }
    public RenderSystem Render { get; }
    public UISystem UI { get; }
    public ScriptedPointer Pointer { get; }
    public HeadlessHost Host { get; }

    public SceneObject Create(string name, SceneObject? parent = null) => Engine.CreateObject(name, parent);

    /// <summary>Runs frames of 1/60 s, clearing the pointer's one-frame edges after each.</summary>
    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Step();
            Pointer.EndFrame();
        }
    }

    /// <summary>
    /// Each call makes another object with the main-camera tag. The default z of -10 puts the z = 0
    /// plane 10 units in front of the camera.
    /// </summary>
    public Camera AddCamera(float z = -10, bool orthographic = false)
    {
        var o = Create("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.LocalPosition = new System.Numerics.Vector3(0, 0, z);
        var c = o.AddComponent<Camera>();
        c.Orthographic = orthographic;
        return c;
    }

    /// <summary>
    /// The engine is created here, so it is released here; tests hold the world in a using.
    /// </summary>
    public void Dispose() => Engine.Dispose();
}
