using Brimo.Game.Audio;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Menus;

/// <summary>One block of the menu's toy: a hit against anything outside the toy (another root object) makes the controller fling both blocks.</summary>
public sealed class BlockMenuCollider : Component
{
    public BlockMenuController? controller;

    /// <summary>Played on such a hit (optional).</summary>
    public SoundBox? bump;

    protected override void OnContactBegin(Contact contact)
    {
        if (!controller.IsAlive()) return;
        var other = contact.OtherObject;
        if (other.Root == SceneObject.Root) return;
        if (bump.IsAlive()) bump.playSound(0);
        controller.RandomLaunch();
    }
}
