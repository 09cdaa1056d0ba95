using System.Numerics;
using Brimo.Game.Scoring;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// The pair root (tagged "Player"): the two characters register here when they are created, and
/// every other part asks it for the vertical or the horizontal character. On its first frame it
/// starts the level through the flow controller's awaken and start events.
/// </summary>
public sealed class PlayerMain : Component
{
    /// <summary>The vertical character's object; set when its controller registers.</summary>
    public SceneObject? vertical;

    /// <summary>The horizontal character's object; set when its controller registers.</summary>
    public SceneObject? horizontal;

    public void RegisterVertical(PlayerController controller) => vertical = controller.SceneObject;

    public void RegisterHorizontal(PlayerController controller) => horizontal = controller.SceneObject;

    public PlayerController? GetVerticalPlayer() => vertical.IsAlive() ? vertical.GetComponent<PlayerController>() : null;

    public PlayerController? GetHorizontalPlayer() => horizontal.IsAlive() ? horizontal.GetComponent<PlayerController>() : null;

    protected override void OnFirstFrame()
    {
        var gm = GameManager.sInstance;
        if (!gm.IsAlive())
        {
            Log.Warning($"PlayerMain on '{Name}': the level has no GameManager, so it does not start");
            return;
        }
        gm.OnGameAwaken.Subscribe(Initialize);
        gm.OnGameAwaken.Raise();
    }

    /// <summary>Registers the pair, starts the level (timer), shows the level name and prepares the pair's effects.</summary>
    public void Initialize()
    {
        var gm = GameManager.sInstance;
        if (gm.IsAlive())
        {
            gm.RegisterPlayer(SceneObject);
            gm.OnGameStart.Raise();
        }
        if (InterfaceManager.sInstance.IsAlive()) InterfaceManager.sInstance.PrintLevel();
        GetComponent<PlayerMainFXController>()?.Initialize();
    }

    /// <summary>True stops both characters' per-frame control (input, thrust, speed limit); physics goes on.</summary>
    public void SetFreezeState(bool state)
    {
        var v = GetVerticalPlayer();
        var h = GetHorizontalPlayer();
        if (v != null) v.Enabled = !state;
        if (h != null) h.Enabled = !state;
    }

    /// <summary>Switches both characters' thruster sounds on or off, vertical first.</summary>
    public void SetSoundsState(bool state)
    {
        var v = GetVerticalPlayer();
        var h = GetHorizontalPlayer();
        if (state)
        {
            v?.EnableThrusterSounds();
            h?.EnableThrusterSounds();
        }
        else
        {
            v?.DisableThrusterSounds();
            h?.DisableThrusterSounds();
        }
    }

    /// <summary>
    /// Called by a character's health when its own death effect plays: the partner plays its
    /// effect for a partner's death, then the whole pair is deactivated (also for an unrelated object).
    /// </summary>
    public void HandleDeath(SceneObject deadObj)
    {
        if (deadObj == vertical) HealthOf(horizontal)?.PlayDeathFXSecondary();
        else if (deadObj == horizontal) HealthOf(vertical)?.PlayDeathFXSecondary();
        SceneObject.SetActive(false);
    }

    /// <summary>The short plus-time effect.</summary>
    public void PickupBubble() => GetComponent<PlayerMainFXController>()?.IncreaseTimeFX();

    /// <summary>Stops both characters at once (velocity zero).</summary>
    public void ResetPlayerSpeed()
    {
        StopBody(vertical);
        StopBody(horizontal);
    }

    private static void StopBody(SceneObject? character)
    {
        var rb = character.IsAlive() ? character.GetComponent<RigidBody2D>() : null;
        if (rb != null) rb.Velocity = Vector2.Zero;
    }

    private static CompositionModule? HealthOf(SceneObject? character) =>
        character.IsAlive() ? character.GetComponent<CompositionModule>() : null;
}
