using System.Numerics;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;
using RenderCamera = Brimo.Runtime.Rendering.Camera;

namespace Brimo.Game.Menus;

/// <summary>
/// The menu's physics toy: two blocks flung in random directions whenever they have gone
/// <see cref="maxTimeWithoutLaunch"/> seconds without a random launch, whenever a block hits
/// something outside the toy, and three times as hard while a touch, or on a click, lands near a
/// block (a mouse click is the desktop's touch).
/// </summary>
public sealed class BlockMenuController : Component
{
    /// <summary>How much harder a touch or a click flings than a random launch.</summary>
    public const float TouchStrength = 3f;

    /// <summary>Seconds without a random launch after which one happens. Default 2.</summary>
    public float maxTimeWithoutLaunch = 2f;

    public BlockMenuCollider? block1;

    public BlockMenuCollider? block2;

    /// <summary>The blocks' rigid bodies, looked up on their objects on the first frame.</summary>
    [Transient]
    public RigidBody2D? rb1, rb2;

    /// <summary>Impulse of a random launch. Default 30.</summary>
    public float force = 30f;

    /// <summary>World distance from a block within which a touch or click launches. Default 3.</summary>
    public float touchDistToApplyLaunch = 3f;

    /// <summary>Seconds left until the next timed launch.</summary>
    [Transient]
    public float time;

    /// <summary>Whether <see cref="time"/> counts down.</summary>
    [Transient]
    public bool countdown;

    /// <summary>Launches since start-up (random ones and touches), for tests and the demo's caption.</summary>
    [Transient]
    public int launches;

    private InputSystem? _input;

    protected override void OnFirstFrame()
    {
        _input = Engine.GetSystem<InputSystem>();
        rb1 = block1.IsAlive() ? block1.GetComponent<RigidBody2D>() : null;
        rb2 = block2.IsAlive() ? block2.GetComponent<RigidBody2D>() : null;
        RandomLaunch();
    }

    protected override void OnFrame()
    {
        var input = _input;
        if (input != null)
        {
            // A finger lifted on the last frame is reported once more as ended: it is not there.
            bool touching = input.TouchCount > 0 && input.GetTouch(0).Phase != TouchPhase.Ended;
            if (touching) LaunchIfNear(input.GetTouch(0).Position);
            // A held mouse button stands in for the touch on the desktop, so its press has
            // already been tested as one; testing it again would fling twice as hard.
            bool mouseIsTheTouch = touching && input.MouseStandsInForTouch;
            if (input.GetMouseButtonDown(MouseButton.Left) && !mouseIsTheTouch) LaunchIfNear(input.MousePosition);
        }
        if (!countdown) return;
        time -= Time.DeltaTime;
        if (time <= 0) RandomLaunch();
    }

    /// <summary>Flings both blocks in separately drawn directions with <see cref="force"/> and restarts the countdown.</summary>
    public void RandomLaunch()
    {
        countdown = false;
        time = maxTimeWithoutLaunch;
        LaunchBlock1(RandomDirection(), force);
        LaunchBlock2(RandomDirection(), force);
        launches++;
        countdown = true;
    }

    /// <summary>Offered to scene buttons; it reads the first touch and does nothing with it.</summary>
    public void RandomLaunchOnPlayerClick()
    {
        var input = _input;
        if (input != null && input.TouchCount > 0) _ = input.GetTouch(0);
    }

    public void LaunchBlock1(Vector2 direction, float strength)
    {
        if (rb1.IsAlive()) rb1.AddImpulse(direction * strength);
    }

    public void LaunchBlock2(Vector2 direction, float strength)
    {
        if (rb2.IsAlive()) rb2.AddImpulse(direction * strength);
    }

    /// <summary>
    /// Flings both blocks three times as hard when the screen point, turned into the world by the
    /// main camera on the plane the toy lives in (world depth 0), lies within
    /// <see cref="touchDistToApplyLaunch"/> of either block. The countdown is left as it is.
    /// </summary>
    public void LaunchIfNear(Vector2 screenPoint)
    {
        var cam = RenderCamera.Main(Engine);
        if (cam == null) return;
        // Measured from the camera, the plane z = 0 lies at the camera's distance from it: a
        // perspective camera would turn every point at distance 0 into its own position.
        float depth = MathF.Max(0f, -cam.SceneObject.Position.Z);
        var p = cam.ScreenToWorld(new Vector3(screenPoint, depth));
        var world = new Vector2(p.X, p.Y);
        if (!IsNear(block1, world) && !IsNear(block2, world)) return;
        LaunchBlock1(RandomDirection(), TouchStrength * force);
        LaunchBlock2(RandomDirection(), TouchStrength * force);
        launches++;
    }

    private bool IsNear(BlockMenuCollider? block, Vector2 world) =>
        block.IsAlive() && Vector2.Distance(block.SceneObject.Position2D, world) < touchDistToApplyLaunch;

    private Vector2 RandomDirection()
    {
        var d = Random.InsideUnitCircle();
        float len = d.Length();
        // A draw at the very centre has no direction: any one will do.
        return len > 1e-6f ? d / len : Vector2.UnitX;
    }
}
