using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Progress;

/// <summary>
/// A trigger zone that reports its object's <see cref="GooglePlayInterface"/> the first time the
/// pair enters it in this visit of the level. Only bodies whose root carries <see cref="touchTag"/>
/// count: the zones sit round hazards that rest on floors and beside one another, so the level's
/// own geometry and elements overlap them from the first step, and counting those would report
/// "reached" before the player has moved.
/// </summary>
public sealed class ZoneAchievement : Component
{
    /// <summary>
    /// Tag of the root of the objects that fire the zone; empty lets any body fire it. Default
    /// "Player". A level whose pair starts at a zone gives it a tag nobody carries ("None"), so the
    /// place is not reported reached for nothing.
    /// </summary>
    public string touchTag = "Player";

    private bool _playerEnter;

    public bool PlayerEnter => _playerEnter;

    protected override void OnAreaEnter(Collider other)
    {
        if (_playerEnter) return;
        if (touchTag.Length > 0 && other.SceneObject.Root.Tag != touchTag) return;
        _playerEnter = true;
        GetComponent<GooglePlayInterface>()?.UnlockAchievement();
    }
}
