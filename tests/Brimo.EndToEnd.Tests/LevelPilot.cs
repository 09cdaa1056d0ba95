using System.Numerics;
using Brimo.Game;
using Brimo.Game.Level;
using Brimo.Runtime;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Timing;

namespace Brimo.EndToEnd.Tests;

/// <summary>
/// Flies the pair of the first level through waypoints with the keyboard, deciding each frame's
/// keys from where the characters are, and records the run through <see cref="ReplayRecorder"/>.
/// A waypoint gives the height of the vertical character and the x of the horizontal one; the
/// pilot steers each towards its target at a capped speed (W/S and the arrow keys, as a player
/// would) and moves on when both are close or the waypoint's time is up.
/// </summary>
internal sealed class LevelPilot : IInputDevice
{
    public const int LevelScene = 1;
    public const double FrameDuration = 1.0 / 60.0;
    public const ulong Seed = 1;

    /// <summary>
    /// The flight of the stored replay: up off the floor by the left wall, across to the right short
    /// of the goal, back, and down. The way down is cut short and the pair falls the rest, so the
    /// flight ends inside the level's time budget.
    /// </summary>
    public static readonly Waypoint[] AcrossAndBack =
    [
        new(-10.4f, 4.6f, 0, 150),
        new(8.2f, 4.6f, 40, 300),
        new(-10.6f, 4.6f, 40, 300),
        new(-10.6f, -6.5f, 0, 100),
    ];

    /// <summary>Targets in world units; the leg ends once both are within 0.7 after <paramref name="MinFrames"/>, or after <paramref name="MaxFrames"/>.</summary>
    public readonly record struct Waypoint(float HorizontalX, float VerticalY, int MinFrames, int MaxFrames);

    private readonly Waypoint[] _route;
    private int _leg;
    private int _legFrames;
    private int _settle = 60;
    private Engine? _engine;

    private LevelPilot(Waypoint[] route) => _route = route;

    public bool Done { get; private set; }

    /// <summary>The farthest right the horizontal character got, and the highest the vertical one did.</summary>
    public float MaxHorizontalX { get; private set; } = float.NegativeInfinity;
    public float MaxVerticalY { get; private set; } = float.NegativeInfinity;

    public readonly record struct Flight(ReplayFile Replay, Vector2 Vertical, Vector2 Horizontal, float MaxHorizontalX, float MaxVerticalY);

    /// <summary>Flies <paramref name="route"/> in a fresh headless engine on the content at <paramref name="contentRoot"/>.</summary>
    public static Flight Fly(string contentRoot, Waypoint[] route)
    {
        var pilot = new LevelPilot(route);
        var clock = new SimulatedClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, Seed = Seed, LogToConsole = false });
        pilot._engine = engine;
        GameSetup.Install(engine, contentRoot, null, pilot);
        var recorder = new ReplayRecorder(LevelScene, engine.Scenes.List[LevelScene].Name, Seed, FrameDuration);
        engine.RequireSystem<InputSystem>().Recorder = recorder;
        engine.Scenes.LoadSceneNow(LevelScene);
        var host = new HeadlessHost(engine, clock, FrameDuration);
        while (!pilot.Done && engine.Time.FrameCount < 20_000) host.Step();
        var pair = engine.Scenes.Active.FindAll<PlayerMain>(true).Single();
        return new Flight(recorder.File, pair.vertical!.Position2D, pair.horizontal!.Position2D, pilot.MaxHorizontalX, pilot.MaxVerticalY);
    }

    public void Read(RawInputState state)
    {
        state.ScreenSize = new Vector2(1280, 720);
        state.Keys.Clear();
        var pair = _engine?.Scenes.Active.FindAll<PlayerMain>().FirstOrDefault();
        if (pair?.vertical == null || pair.horizontal == null || Done) return;
        var v = pair.vertical;
        var h = pair.horizontal;
        MaxHorizontalX = MathF.Max(MaxHorizontalX, h.Position.X);
        MaxVerticalY = MathF.Max(MaxVerticalY, v.Position.Y);
        if (_leg >= _route.Length)
        {
            if (--_settle <= 0) Done = true;
            return;
        }
        var target = _route[_leg];
        var vv = v.GetComponent<RigidBody2D>()!.Velocity;
        var hv = h.GetComponent<RigidBody2D>()!.Velocity;

        float ey = target.VerticalY - v.Position.Y;
        float wantVy = Math.Clamp(1.6f * ey, -4f, 4f);
        if (vv.Y < wantVy - 0.3f) state.Keys.Set(Key.W, true);
        else if (vv.Y > wantVy + 0.9f && ey < -0.5f) state.Keys.Set(Key.S, true);

        float ex = target.HorizontalX - h.Position.X;
        float wantVx = Math.Clamp(1.3f * ex, -7f, 7f);
        if (hv.X < wantVx - 0.5f) state.Keys.Set(Key.Right, true);
        else if (hv.X > wantVx + 0.5f) state.Keys.Set(Key.Left, true);

        bool close = MathF.Abs(ex) < 0.7f && MathF.Abs(ey) < 0.7f;
        ++_legFrames;
        if ((close && _legFrames >= target.MinFrames) || _legFrames >= target.MaxFrames)
        {
            _leg++;
            _legFrames = 0;
        }
    }
}
