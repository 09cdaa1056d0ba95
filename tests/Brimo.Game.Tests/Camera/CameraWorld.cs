using System.Numerics;
using Brimo.Game.Camera;
using Brimo.Runtime;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;
using RenderCamera = Brimo.Runtime.Rendering.Camera;

namespace Brimo.Game.Tests.Camera;

/// <summary>
/// A headless engine with drawing and physics (the backdrop layer named), run at one physics tick
/// per frame: frames of exactly 0.02 s. Objects are created live in the active scene.
/// </summary>
internal sealed class CameraWorld : IDisposable
{
    public CameraWorld(ulong seed = 1)
    {
        var clock = new SimulatedClock();
        Engine = new Engine(new EngineOptions { Clock = clock, Seed = seed, LogToConsole = false });
        Engine.AddSystem(new RenderSystem());
        var layers = new PhysicsLayers();
        BackdropLayer.Configure(layers);
        Physics = Engine.AddSystem(new PhysicsSystem(layers) { Gravity = Vector2.Zero });
        Host = new HeadlessHost(Engine, clock, GameTime.PhysicsStep);
    }

    public Engine Engine { get; }

    public PhysicsSystem Physics { get; }

    public HeadlessHost Host { get; }

    public IEnumerable<string> Infos => Engine.Log.Messages(LogLevel.Info);

    public IEnumerable<string> Errors => Engine.Log.Messages(LogLevel.Error);

    /// <summary>Runs <paramref name="ticks"/> frames of one physics tick each.</summary>
    public void Ticks(int ticks) => Host.RunFrames(ticks);

    public void Seconds(double seconds) => Host.RunSeconds(seconds);

    public SceneObject Object(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = Engine.CreateObject(name, parent);
        o.Position = position;
        return o;
    }

    /// <summary>The main camera (tagged, perspective) at <paramref name="position"/>.</summary>
    public SceneObject MainCamera(Vector3 position, SceneObject? parent = null)
    {
        var o = Object("Main Camera", position, parent);
        o.Tag = RenderCamera.MainCameraTag;
        o.AddComponent<RenderCamera>();
        return o;
    }

    /// <summary>A follow camera on a new main camera at <paramref name="position"/>, with <paramref name="config"/> and the targets given.</summary>
    public Camera2DFollow Follow(Vector3 position, Camera2DConfig? config, params SceneObject[] targets)
    {
        var follow = MainCamera(position).AddComponent<Camera2DFollow>();
        follow.standardConfig = config;
        foreach (var t in targets) follow.standardTargets.Add(t);
        return follow;
    }

    /// <summary>A kinematic body with a circle trigger, moved by setting its object's position.</summary>
    public SceneObject Mover(string name, Vector3 position, float radius = 0.5f, SceneObject? parent = null, bool trigger = false)
    {
        var o = Object(name, position, parent);
        o.AddComponent<RigidBody2D>().bodyType = RigidBodyType.Kinematic;
        var c = o.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        return o;
    }

    public void Dispose() => Engine.Dispose();
}
