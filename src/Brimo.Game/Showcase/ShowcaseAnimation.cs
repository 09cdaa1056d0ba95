/*
 * Builds the state machine for the blob, with three states whose tracks pose the objects at the
 * paths "Body" and "Body/Face". ShowcaseController starts a blink or a hop by setting a trigger by
 * name, so "Blink" and "Jump" must be spelt the same in both places. Neither return to Idle has a
 * condition: both wait for exit time.
 */
using Brimo.Runtime.Animation;

namespace Brimo.Game.Showcase;

/// <summary>The blob's state machine: a breathing idle, a blink on the "Blink" trigger and a hop on "Jump".</summary>
public static class ShowcaseAnimation
{
    public static AnimationMachine CreateBlob()
    {
        var m = new AnimationMachine { AssetName = "ShowcaseBlob", DefaultState = "Idle" };
        m.Parameters.Add(new AnimationParameter { Name = "Blink", Kind = AnimationParameterKind.Trigger });
        m.Parameters.Add(new AnimationParameter { Name = "Jump", Kind = AnimationParameterKind.Trigger });

        var idle = new AnimationState { Name = "Idle", Length = 1.6f, Loop = true };
        // Keys are (time, x, y). The last key repeats the first, so the loop restarts without a
        // jump; the peak sits halfway, at 0.8 of 1.6 seconds.
        idle.Tracks.Add(Track("Body", AnimatedProperty.Scale, (0, 1, 1), (0.8f, 1.06f, 0.95f), (1.6f, 1, 1)));
        idle.Tracks.Add(Track("Body", AnimatedProperty.Offset, (0, 0, 0), (0.8f, 0, 0.06f), (1.6f, 0, 0)));
        idle.Tracks.Add(PictureTrack("Body/Face", ShowcasePictures.FaceNeutral));

        var blink = new AnimationState { Name = "Blink", Length = 0.16f, Loop = false };
        blink.Tracks.Add(PictureTrack("Body/Face", ShowcasePictures.FaceBlink));

        var jump = new AnimationState { Name = "Jump", Length = 0.75f, Loop = false };
        jump.Tracks.Add(Track("Body", AnimatedProperty.Offset, (0, 0, 0), (0.32f, 0, 1.3f), (0.62f, 0, 0), (0.75f, 0, 0)));
        // Timed against the offset track: squashed at take-off, stretched at 0.14 while rising,
        // squashed again at 0.6 just before the landing at 0.62, then back to 1, 1 as the state
        // ends.
        jump.Tracks.Add(Track("Body", AnimatedProperty.Scale, (0, 1.25f, 0.78f), (0.14f, 0.88f, 1.14f), (0.6f, 1.18f, 0.84f), (0.75f, 1, 1)));
        jump.Tracks.Add(Track("Body", AnimatedProperty.Rotation, (0, 0, 0), (0.32f, 12, 0), (0.62f, 0, 0)));
        jump.Tracks.Add(PictureTrack("Body/Face", ShowcasePictures.FaceHappy));

        m.States.AddRange([idle, blink, jump]);
        // Leaves from any state, so a click during a blink still starts the hop, while a blink can
        // start only from Idle.
        m.Transitions.Add(new AnimationTransition { From = AnimationTransition.AnyState, To = "Jump", Duration = 0.05f, Conditions = { new AnimationCondition { Parameter = "Jump" } } });
        m.Transitions.Add(new AnimationTransition { From = "Idle", To = "Blink", Duration = 0, Conditions = { new AnimationCondition { Parameter = "Blink" } } });
        m.Transitions.Add(new AnimationTransition { From = "Blink", To = "Idle", Duration = 0, HasExitTime = true });
        m.Transitions.Add(new AnimationTransition { From = "Jump", To = "Idle", Duration = 0.15f, HasExitTime = true });
        return m;
    }

    /// <summary>
    /// For rotation the angle travels in x, as in (0.32f, 12, 0), and y stays 0.
    /// </summary>
    private static AnimationTrack Track(string target, AnimatedProperty property, params (float t, float x, float y)[] keys)
    {
        var track = new AnimationTrack { Target = target, Property = property };
        foreach (var (t, x, y) in keys) track.Keys.Add(new AnimationKey { Time = t, X = x, Y = y, Easing = KeyEasing.Smooth });
        return track;
    }

    private static AnimationTrack PictureTrack(string target, string picture) =>
        new() { Target = target, Property = AnimatedProperty.Picture, Keys = { new AnimationKey { Picture = picture } } };
}
