using Brimo.Runtime.Scenes;

namespace Brimo.Game.Lifecycle;

/// <summary>
/// Calls its <see cref="ObjSpawner"/> again and again: every <see cref="interval"/> seconds (waves
/// of dropped objects), or, with <see cref="onlyWhenCleared"/>, <see cref="interval"/> seconds after
/// everything of the last spawn has gone back (a crumbled platform coming back).
/// </summary>
public sealed class SpawnRepeater : Component
{
    /// <summary>The spawner to call; when empty, the one on this object.</summary>
    public ObjSpawner? spawner;

    /// <summary>Seconds between spawns, or from the clearing to the next spawn. Default 3.</summary>
    public float interval = 3f;

    /// <summary>Seconds before the first spawn. Default 0.</summary>
    public float firstDelay;

    /// <summary>Spawn only once every object of the last spawn is inactive or gone.</summary>
    public bool onlyWhenCleared;

    /// <summary>Seconds between checks of the last spawn. Default 0.1.</summary>
    public float checkPeriod = 0.1f;

    private double _clearedSince = -1;

    protected override void OnFirstFrame()
    {
        if (!spawner.IsAlive()) spawner = GetComponent<ObjSpawner>();
        if (onlyWhenCleared)
        {
            _clearedSince = -1;
            InvokeRepeating(nameof(CheckCleared), firstDelay, MathF.Max(0.02f, checkPeriod));
        }
        else InvokeRepeating(nameof(SpawnWave), firstDelay, MathF.Max(0.02f, interval));
    }

    /// <summary>One spawn now.</summary>
    public void SpawnWave()
    {
        if (spawner.IsAlive() && spawner.IsActiveAndEnabled) spawner.SpawnObjects();
    }

    /// <summary>The clearing check: spawns once the last spawn has been gone for <see cref="interval"/> seconds.</summary>
    public void CheckCleared()
    {
        if (!spawner.IsAlive()) return;
        var placed = spawner.obj;
        for (int i = 0; i < placed.Count; i++)
        {
            if (placed[i].IsAlive() && placed[i].ActiveInHierarchy)
            {
                _clearedSince = -1;
                return;
            }
        }
        double now = Time.GameSeconds;
        if (_clearedSince < 0 && placed.Count > 0) _clearedSince = now;
        if (placed.Count > 0 && now - _clearedSince < interval - 1e-9) return;
        _clearedSince = -1;
        SpawnWave();
    }
}
