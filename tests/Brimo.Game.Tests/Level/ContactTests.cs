/*
 * Drives a pair of characters into walls and into each other and checks which contacts count as
 * hurtful. Three tests load a LevelWorld, run one frame, then set body velocities so the physics
 * steps produce the contact; the speed theory calls the reaction directly instead. The outcome is
 * read from the reaction, the face, the trail and the animator. The physics tests turn the spring
 * off, so no pull between the two bodies alters the motion.
 */
using System.Numerics;
using Brimo.Game.Level;
using Brimo.Runtime.Physics;

namespace Brimo.Game.Tests.Level;

public class ContactTests
{
    [Fact]
    public void A_hard_hit_on_a_wall_hurts_and_starts_the_trail_at_the_contact_and_leaving_stops_it()
    {
        using var w = new LevelWorld();
        // The other character waits at y -6, below the wall, which spans y -5 to 5, so it stays
        // out of the way.
        var pair = w.LoadPair(o => { o.WithSpring = false; o.HorizontalAt = new Vector2(0, -6); }, (e, s) =>
        {
            var wall = e.CreateStagedObject("Wall", null, s);
            wall.Layer = GameLayers.Level;
            wall.LocalPosition = new Vector3(4, 0, 0);
            wall.AddComponent<BoxCollider2D>().size = new Vector2(1, 10);
        });
        w.Frames(1);
        pair.V.Body.Velocity = new Vector2(15, 0);
        w.Frames(20);

        Assert.Equal(PlayerReact.Hurt, pair.V.Reaction.currentReaction);
        Assert.Equal(PlayerReact.Hurt, pair.V.Face.reaction);
        var trail = pair.V.Trail!;
        Assert.True(trail.IsEmitting);
        // The wall is centred at x 4 and is 1 wide, so its near face is at 4 - 0.5 = 3.5.
        Assert.Equal(3.5f, trail.SceneObject.Position.X, 1); // the wall's face
        Assert.Equal(0f, trail.SceneObject.Position.Z);

        pair.V.Body.Velocity = new Vector2(-3, 0);
        w.Frames(10);
        Assert.False(trail.IsEmitting);
    }

    [Fact]
    public void The_two_characters_touching_each_other_give_no_hurt_and_no_trail()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair(o => o.WithSpring = false);
        w.Frames(1);
        pair.V.Body.Velocity = new Vector2(30, 0);
        pair.H.Body.Velocity = new Vector2(-30, 0);
        w.Frames(10);

        Assert.True(pair.V.Obj.Position.X < pair.H.Obj.Position.X); // they met and bounced, not passed
        // They close at 60, far above the hurting speed of 10, so staying happy depends on who was
        // hit, not on how hard.
        Assert.Equal(PlayerReact.Happy, pair.V.Reaction.currentReaction);
        Assert.Equal(PlayerReact.Happy, pair.H.Face.reaction);
        Assert.False(pair.V.Trail!.IsEmitting);
        Assert.False(pair.H.Trail!.IsEmitting);
        Assert.False(pair.V.Animator!.GetBool("Hurt"));
    }

    /// <summary>
    /// The limit is inclusive: 9.99 leaves the character happy, exactly 10 hurts.
    /// </summary>
    [Theory]
    [InlineData(9.99f, false)]
    [InlineData(10f, true)]
    [InlineData(25f, true)]
    public void A_contact_hurts_from_the_hurting_speed_on(float speed, bool hurt)
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair();
        w.Frames(1);
        pair.V.Reaction.Collision(speed);
        Assert.Equal(hurt ? PlayerReact.Hurt : PlayerReact.Happy, pair.V.Reaction.currentReaction);
        Assert.Equal(hurt, pair.V.Animator!.GetBool("Hurt"));
    }

    [Fact]
    public void A_frozen_character_hears_no_contacts()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair(o => { o.WithSpring = false; o.HorizontalAt = new Vector2(0, -6); }, (e, s) =>
        {
            var wall = e.CreateStagedObject("Wall", null, s);
            wall.LocalPosition = new Vector3(3, 0, 0);
            wall.AddComponent<BoxCollider2D>().size = new Vector2(1, 10);
        });
        w.Frames(1);
        pair.Main!.SetFreezeState(true);
        // Set after the freeze, and at twice the hurting speed, so a contact that was heard would
        // show as Hurt.
        pair.V.Body.Velocity = new Vector2(20, 0);
        w.Frames(15);
        Assert.Equal(PlayerReact.Happy, pair.V.Reaction.currentReaction);
        Assert.False(pair.V.Trail!.IsEmitting);
    }
}
