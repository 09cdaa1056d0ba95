using System.Numerics;
using Brimo.Runtime;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Pilot;

/// <summary>
/// An input device that flies the pair through a list of waypoints with the game's keys: W and S
/// thrust the vertical character, the left and right arrows the horizontal one. Each frame, when
/// the input system reads it, it looks at the pair as the previous frame left it (the object
/// tagged "Player" with children "Vertical" and "Horizontal") and holds the keys that bring the
/// pair's midpoint toward the current waypoint at a speed that shrinks near it. Set an input
/// recorder to keep what it pressed as a replay; the replay then plays the same run without it.
/// A paused level is resumed with Escape.
/// </summary>
public sealed class ScriptedPilot : IInputDevice
{
    public const string PairTag = "Player";

    private readonly Engine _engine;
    private readonly IReadOnlyList<Waypoint> _route;
    private readonly PilotTuning _tuning;
    private RigidBody2D? _vertical, _horizontal;
    private double _holdStarted = -1;
    private bool _escapeDown;

    public ScriptedPilot(Engine engine, IReadOnlyList<Waypoint> route, PilotTuning? tuning = null)
    {
        _engine = engine;
        _route = route;
        _tuning = tuning ?? new PilotTuning();
    }

    /// <summary>Waypoints passed so far.</summary>
    public int Reached { get; private set; }

    /// <summary>Every waypoint passed; the pilot keeps hovering at the last one.</summary>
    public bool Finished => Reached >= _route.Count;

    /// <summary>The window size the recorded frames report.</summary>
    public Vector2 ScreenSize { get; init; } = new(1280, 720);

    /// <summary>The pair's midpoint as last seen, or null before the pair exists.</summary>
    public Vector2? PairPosition { get; private set; }

    public void Read(RawInputState state)
    {
        state.ScreenSize = ScreenSize;
        if (!FindPair()) return;
        // A paused level (an ad bubble's advertisement leaves it so): resume it as a player would,
        // tapping Escape until it runs again, once the advertisement is over.
        if (_engine.Time.TimeScale == 0)
        {
            // The advertisement first: a key under it would reach the pause panel below.
            var ads = Brimo.Game.Progress.AdManager.sInstance;
            if (ads != null && ads.IsLive && ads.Engine == _engine && ads.Busy) return;
            _escapeDown = !_escapeDown;
            if (_escapeDown) state.Keys.Set(Key.Escape, true);
            return;
        }
        _escapeDown = false;
        var v = _vertical!;
        var h = _horizontal!;
        var mid = (v.Position + h.Position) * 0.5f;
        PairPosition = mid;
        if (_route.Count == 0) return;
        var target = _route[Math.Min(Reached, _route.Count - 1)];
        Advance(target, mid);
        var error = target.Position - mid;
        Steer(ref state.Keys, error.Y, v.Velocity.Y, Key.W, Key.S);
        Steer(ref state.Keys, error.X, h.Velocity.X, Key.Right, Key.Left);
    }

    private void Advance(Waypoint target, Vector2 mid)
    {
        if (Finished) return;
        if (Vector2.Distance(mid, target.Position) > target.Radius)
        {
            _holdStarted = -1;
            return;
        }
        double now = _engine.Time.GameSeconds;
        if (_holdStarted < 0) _holdStarted = now;
        if (now - _holdStarted + 1e-9 < target.HoldSeconds) return;
        Reached++;
        _holdStarted = -1;
    }

    private void Steer(ref KeySet keys, float error, float speed, Key positive, Key negative)
    {
        float wanted = Math.Clamp(error * _tuning.Gain, -_tuning.MaxSpeed, _tuning.MaxSpeed);
        float dv = wanted - speed;
        if (dv > _tuning.Deadband) keys.Set(positive, true);
        else if (dv < -_tuning.Deadband) keys.Set(negative, true);
    }

    private bool FindPair()
    {
        if (_vertical.IsAlive() && _horizontal.IsAlive() && _vertical.IsActiveAndEnabled && _horizontal.IsActiveAndEnabled) return true;
        _vertical = _horizontal = null;
        foreach (var root in _engine.Scenes.Active.Roots)
        {
            if (!root.IsLive || root.Tag != PairTag || !root.ActiveInHierarchy) continue;
            _vertical = root.FindChild("Vertical")?.GetComponent<RigidBody2D>();
            _horizontal = root.FindChild("Horizontal")?.GetComponent<RigidBody2D>();
            if (_vertical != null && _horizontal != null) return true;
        }
        _vertical = _horizontal = null;
        return false;
    }
}
