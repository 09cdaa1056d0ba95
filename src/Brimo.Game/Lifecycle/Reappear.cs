using Brimo.Runtime.Scenes;

namespace Brimo.Game.Lifecycle;

/// <summary>
/// Brings an object back a while after it has been deactivated (a group that ended with
/// <see cref="ObjDestroyManager.disableOnDie"/>, say), so that a level's crumbling parts can be
/// used again. Sits on another object: a deactivated object runs no hooks.
/// </summary>
public sealed class Reappear : Component
{
    public SceneObject? target;

    /// <summary>Seconds the target stays away. Default 3.</summary>
    public float delay = 3f;

    /// <summary>Seconds between checks. Default 0.1.</summary>
    public float checkPeriod = 0.1f;

    private double _goneSince = -1;

    protected override void OnFirstFrame() => InvokeRepeating(nameof(Check), checkPeriod, MathF.Max(0.02f, checkPeriod));

    public void Check()
    {
        if (!target.IsAlive() || target.ActiveSelf)
        {
            _goneSince = -1;
            return;
        }
        double now = Time.GameSeconds;
        if (_goneSince < 0) _goneSince = now;
        if (now - _goneSince < delay - 1e-9) return;
        _goneSince = -1;
        target.SetActive(true);
    }
}
