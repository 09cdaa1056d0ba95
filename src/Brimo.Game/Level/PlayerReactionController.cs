using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>Decides when a contact is hard enough to make its character look hurt, and passes moods to the face.</summary>
public sealed class PlayerReactionController : Component
{
    public PlayerAnimationController? animController;

    /// <summary>The latest reaction set.</summary>
    [Transient] public PlayerReact currentReaction;

    /// <summary>Contact speed from which the character looks hurt, world units per second (this speed included).</summary>
    public float collisionForceToHurt = 10f;

    /// <summary>A contact with something outside the pair, at <paramref name="magnitude"/> world units per second.</summary>
    public void Collision(float magnitude)
    {
        if (magnitude >= collisionForceToHurt) SetReaction(PlayerReact.Hurt);
    }

    public void SetReaction(PlayerReact reaction)
    {
        currentReaction = reaction;
        if (!animController.IsAlive()) return;
        switch (reaction)
        {
            case PlayerReact.Happy: animController.Happy(); break;
            case PlayerReact.Sad: animController.Sad(); break;
            case PlayerReact.Hurt: animController.Hurt(); break;
        }
    }
}
