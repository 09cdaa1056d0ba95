/*
 * Plays a small state machine on a two-object character and checks the pose, colour and picture
 * that come out after a given number of frames. Machine builds the states and transitions,
 * Character puts them on a fresh object with a known rest pose, and GraphicsWorld advances time,
 * 60 frames to the second. The frame counts are chosen against the state lengths and fade times in
 * Machine, so changing one means working out the other again.
 */
using System.Numerics;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Tests.Rendering;

namespace Brimo.Runtime.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Idle (loops, nothing animated) → "Hurt" trigger → Hurt (0.5 s, the child "Face" turns red and
    /// the object rises 1 unit) → back to Idle at its end; the bool "Happy" switches to Happy (picture swap).
    /// </summary>
    private static AnimationMachine Machine(float fade = 0)
    {
        // The order of the lists matters to the validation test, which names entries by index:
        // three states take 0 to 2 and four transitions 0 to 3, so whatever it adds lands at 3 and
        // 4.
        var m = new AnimationMachine { AssetName = "test-machine", DefaultState = "Idle" };
        m.Parameters.Add(new AnimationParameter { Name = "Hurt", Kind = AnimationParameterKind.Trigger });
        m.Parameters.Add(new AnimationParameter { Name = "Happy", Kind = AnimationParameterKind.Bool });
        m.States.Add(new AnimationState { Name = "Idle", Length = 1 });
        var hurt = new AnimationState { Name = "Hurt", Length = 0.5f, Loop = false };
        // A single key holds its value for the whole state, so the face is red from the first
        // frame unless a fade blends it in.
        hurt.Tracks.Add(new AnimationTrack { Target = "Face", Property = AnimatedProperty.Color, Keys = { new AnimationKey { Color = new Rgba(1, 0, 0, 1) } } });
        // Without a target the track moves the animator's own object, and the offset is added to
        // its rest position: from Y 3 it climbs to 4 over half a second.
        hurt.Tracks.Add(new AnimationTrack
        {
            Property = AnimatedProperty.Offset,
            Keys = { new AnimationKey { Time = 0, Y = 0 }, new AnimationKey { Time = 0.5f, Y = 1 } },
        });
        m.States.Add(hurt);
        m.States.Add(new AnimationState
        {
            Name = "Happy",
            Tracks = { new AnimationTrack { Target = "Face", Property = AnimatedProperty.Picture, Keys = { new AnimationKey { Picture = "smile" } } } },
        });
        m.Transitions.Add(new AnimationTransition { From = AnimationTransition.AnyState, To = "Hurt", Duration = fade, Conditions = { new AnimationCondition { Parameter = "Hurt" } } });
        // With no condition, the exit time alone ends Hurt, once its 0.5 seconds have played.
        m.Transitions.Add(new AnimationTransition { From = "Hurt", To = "Idle", Duration = 0, HasExitTime = true });
        m.Transitions.Add(new AnimationTransition { From = "Idle", To = "Happy", Duration = 0, Conditions = { new AnimationCondition { Parameter = "Happy" } } });
        m.Transitions.Add(new AnimationTransition { From = "Happy", To = "Idle", Duration = 0, Conditions = { new AnimationCondition { Parameter = "Happy", Mode = ConditionMode.IfNot } } });
        return m;
    }

    private static (Animator anim, SceneObject root, SpriteDrawer face) Character(GraphicsWorld w, AnimationMachine m)
    {
        // The rest pose is deliberately not zero: at (2, 3, 0), an animator that overwrote the
        // position instead of offsetting it would be caught. The child has to be called "Face",
        // because the tracks find it by that name.
        var root = w.Create("Character");
        root.LocalPosition = new Vector3(2, 3, 0);
        var face = w.Create("Face", root).AddComponent<SpriteDrawer>();
        face.Picture = "plain";
        var anim = root.AddComponent<Animator>();
        anim.Machine = m;
        return (anim, root, face);
    }

    [Fact]
    public void A_trigger_plays_its_state_once_and_is_consumed_then_the_rest_pose_returns()
    {
        using var w = new GraphicsWorld();
        var (anim, root, face) = Character(w, Machine());
        w.Frames(2);
        Assert.Equal("Idle", anim.CurrentState);
        anim.SetTrigger("Hurt");
        w.Frames(1);
        Assert.Equal("Hurt", anim.CurrentState);
        Assert.Equal(new Rgba(1, 0, 0, 1), face.Color);
        w.Frames(15); // a quarter second in: halfway up
        // Sixteen frames after the trigger, about 0.27 of the 0.5 seconds have played, which puts
        // the offset near 0.5 and Y near 3.5.
        Assert.InRange(root.LocalPosition.Y, 3.4f, 3.6f);
        Assert.Equal(2, root.LocalPosition.X);
        // That makes 36 frames, or 0.6 seconds, past the end of Hurt. Idle animates nothing, so
        // position and colour have to fall back to the rest pose.
        w.Frames(20);
        Assert.Equal("Idle", anim.CurrentState);
        Assert.Equal(new Vector3(2, 3, 0), root.LocalPosition);
        Assert.Equal(Rgba.White, face.Color);
        w.Frames(30);
        Assert.Equal("Idle", anim.CurrentState); // the trigger was used up
    }

    [Fact]
    public void A_bool_holds_its_state_and_pictures_switch_without_blending()
    {
        using var w = new GraphicsWorld();
        var (anim, _, face) = Character(w, Machine());
        anim.SetBool("Happy", true);
        w.Frames(1);
        Assert.True(anim.GetBool("Happy"));
        Assert.Equal("smile", face.Picture);
        // At 1.5 seconds, this is long enough to show that Happy does not end by itself; only the
        // bool going false leads out of it.
        w.Frames(90);
        Assert.Equal("Happy", anim.CurrentState);
        anim.SetBool("Happy", false);
        w.Frames(1);
        Assert.Equal("plain", face.Picture);
    }

    [Fact]
    public void A_cross_fade_blends_between_the_states()
    {
        using var w = new GraphicsWorld();
        var (anim, _, face) = Character(w, Machine(fade: 0.2f));
        // Lets Idle become the current state first, so that the fade has a state to start from.
        w.Frames(1);
        anim.SetTrigger("Hurt");
        w.Frames(7); // about 0.1 s into a 0.2 s fade from white to red
        Assert.True(anim.IsInTransition);
        // Green runs from 1 in white to 0 in red. Seven frames are about 0.117 of 0.2 seconds, or
        // 58 percent, which leaves green near 0.42.
        Assert.InRange(face.Color.G, 0.3f, 0.7f);
        // Seventeen frames, about 0.28 seconds, are past the fade but still inside Hurt's half
        // second, so the red is pure and has not yet reverted.
        w.Frames(10);
        Assert.False(anim.IsInTransition);
        Assert.Equal(0f, face.Color.G);
    }

    [Fact]
    public void Disabling_the_animator_freezes_it()
    {
        using var w = new GraphicsWorld();
        var (anim, root, _) = Character(w, Machine());
        w.Frames(1);
        anim.SetTrigger("Hurt");
        w.Frames(10);
        // Stopped about 0.17 seconds into Hurt. The 60 frames that follow would finish the state
        // if time still ran, and after enabling it again another 60 are ample for what remains.
        anim.Enabled = false;
        var y = root.LocalPosition.Y;
        w.Frames(60);
        Assert.Equal(y, root.LocalPosition.Y);
        Assert.Equal("Hurt", anim.CurrentState);
        anim.Enabled = true;
        w.Frames(60);
        Assert.Equal("Idle", anim.CurrentState);
    }

    [Fact]
    public void An_unknown_parameter_warns_once_per_machine_and_name()
    {
        using var w = new GraphicsWorld();
        // The first two characters share one machine object, while the third gets its own with the
        // same asset name, so warnings have to be told apart by object and not by that name.
        var shared = Machine();
        var (a, _, _) = Character(w, shared);
        var (b, _, _) = Character(w, shared);
        var (c, _, _) = Character(w, Machine());
        a.SetTrigger("Jump");
        b.SetBool("Jump", true);
        a.SetTrigger("Jump");
        Assert.False(a.GetBool("Jump"));
        a.SetTrigger("Fly");
        c.SetTrigger("Jump");
        var warnings = w.Engine.Log.Messages(LogLevel.Warning).ToList();
        // One each for "Jump" and "Fly" on the shared machine and one for "Jump" on the third
        // character's. The repeated trigger, the second character's bool and the read of an
        // unknown bool add none.
        Assert.Equal(3, warnings.Count);
        Assert.Equal(2, warnings.Count(m => m.Contains("'Jump'")));
    }

    [Fact]
    public void An_animator_without_a_machine_ignores_every_call()
    {
        using var w = new GraphicsWorld();
        var anim = w.Create("a").AddComponent<Animator>();
        anim.SetTrigger("Hurt");
        anim.SetBool("Happy", true);
        w.Frames(2);
        // With no machine there are no parameters to check a name against, so the set value is
        // dropped, the read gives false and nothing is logged.
        Assert.False(anim.GetBool("Happy"));
        Assert.Equal("", anim.CurrentState);
        Assert.Empty(w.Engine.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Validation_names_the_bad_fields()
    {
        var m = Machine();
        m.DefaultState = "Nowhere";
        // Wrong in two ways at once: no state is called "Gone", and "Hurt" is a trigger, for which
        // IfNot is not accepted.
        m.Transitions.Add(new AnimationTransition { From = "Idle", To = "Gone", Conditions = { new AnimationCondition { Parameter = "Hurt", Mode = ConditionMode.IfNot } } });
        // Also wrong twice, with a name already taken and a length of zero. Both errors have to be
        // reported for the same index, so validation may not stop at the first one it meets.
        m.States.Add(new AnimationState { Name = "Idle", Length = 0 });
        var errors = new List<string>();
        m.Validate((field, message) => errors.Add(field + ": " + message));
        Assert.Contains(errors, e => e.StartsWith("DefaultState:"));
        Assert.Contains(errors, e => e.StartsWith("Transitions[4].To:"));
        Assert.Contains(errors, e => e.StartsWith("Transitions[4].Conditions[0].Mode:"));
        Assert.Contains(errors, e => e.StartsWith("States[3].Name:"));
        Assert.Contains(errors, e => e.StartsWith("States[3].Length:"));
    }
}
