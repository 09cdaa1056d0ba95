using Brimo.Game.Level;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;
using RenderCamera = Brimo.Runtime.Rendering.Camera;

namespace Brimo.Game.Camera;

/// <summary>
/// A trigger area that swaps the follow camera's settings while the character pair is inside it.
/// The new settings act from the next physics tick, with the working values the new asset holds.
/// <para>When the last collider of the pair has left and <see cref="resetOnExit"/> is set, the
/// standard settings come back (unless something else swapped them meanwhile), and a
/// <see cref="newTarget"/> followed inside the area is dropped again.</para>
/// </summary>
public sealed class CameraModifier : Component
{
    /// <summary>The settings used inside the area.</summary>
    public Camera2DConfig? config;

    /// <summary>An extra object the camera also follows while the pair is inside (framing a point of interest); optional.</summary>
    public SceneObject? newTarget;

    /// <summary>Restore the standard settings when the pair has left.</summary>
    public bool resetOnExit = true;

    private int _pairCollidersInside;
    private bool _addedTarget;

    protected override void OnAreaEnter(Collider other)
    {
        if (!CarriesPair(other)) return;
        _pairCollidersInside++;
        var follow = MainFollowCamera();
        if (follow == null || config == null) return;
        follow.currentConfig = config;
        if (_pairCollidersInside == 1 && newTarget.IsAlive() && !follow.currentTargets.Contains(newTarget))
        {
            // The followed position jumps by the new target's share; that is no movement of the pair.
            follow.AddTargetInPlace(newTarget);
            _addedTarget = true;
        }
    }

    protected override void OnAreaLeave(Collider other)
    {
        if (!CarriesPair(other)) return;
        if (_pairCollidersInside > 0) _pairCollidersInside--;
        if (_pairCollidersInside > 0) return;
        var follow = MainFollowCamera();
        if (follow == null || !resetOnExit) return;
        if (config != null && follow.currentConfig == config) follow.ResetConfig();
        if (_addedTarget)
        {
            follow.RemoveTargetInPlace(newTarget);
            _addedTarget = false;
        }
    }

    protected override void OnDisabled()
    {
        // Leave events do not reach an inactive area: start counting afresh when it comes back.
        _pairCollidersInside = 0;
    }

    private static bool CarriesPair(Collider other) => other.IsAlive() && other.SceneObject.Root.GetComponent<PlayerMain>() != null;

    private Camera2DFollow? MainFollowCamera() => RenderCamera.Main(Engine)?.SceneObject.GetComponent<Camera2DFollow>();
}
