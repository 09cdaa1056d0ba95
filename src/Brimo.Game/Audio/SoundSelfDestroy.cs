using Brimo.Runtime.Audio;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>
/// Put on each temporary copy a cue plays from: from the frame after the copy comes on, it waits
/// the stored length of its audio source's clip (seconds at pitch 1, whatever pitch the copy plays
/// at) and then hands the copy back to its cue for a later play, or destroys it when the cue is
/// gone. The wait is a due time checked each frame, not a timed routine, so a copy coming and
/// going makes no garbage.
/// </summary>
public sealed class SoundSelfDestroy : Component
{
    /// <summary>The cue the copy belongs to.</summary>
    internal SoundBox? Cue;

    private long _onSince = -1;
    private double _due = double.NaN;

    protected override void OnEnabled()
    {
        _onSince = Time.FrameCount;
        _due = double.NaN;
    }

    protected override void OnFrame()
    {
        if (double.IsNaN(_due))
        {
            // The wait starts at the copy's first frame after it came on, as a copy's first-frame hook would start it.
            if (Time.FrameCount <= _onSince) return;
            _due = Time.GameSeconds + (GetComponent<AudioSource>()?.clip?.Length ?? 0f);
            return;
        }
        if (Time.GameSeconds < _due - 1e-9) return;
        _due = double.NaN;
        _onSince = long.MaxValue;
        if (Cue == null || !Cue.TakeBack(SceneObject)) Destroy(SceneObject);
    }
}
