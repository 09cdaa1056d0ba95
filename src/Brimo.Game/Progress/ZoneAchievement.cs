using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Progress;

/// <summary>A trigger zone that reports its object's <see cref="GooglePlayInterface"/> the first time anything enters it in this visit of the level.</summary>
public sealed class ZoneAchievement : Component
{
    private bool _playerEnter;

    public bool PlayerEnter => _playerEnter;

    protected override void OnAreaEnter(Collider other)
    {
        if (_playerEnter) return;
        _playerEnter = true;
        GetComponent<GooglePlayInterface>()?.UnlockAchievement();
    }
}
