using Brimo.Runtime.Audio;
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>
/// Put on each temporary copy a cue plays from: on the copy's first frame it waits the stored
/// length of its audio source's clip (seconds at pitch 1, whatever pitch the copy plays at) and
/// then destroys the copy.
/// </summary>
public sealed class SoundSelfDestroy : Component
{
    protected override void OnFirstFrame()
    {
        var clip = GetComponent<AudioSource>()?.clip;
        StartRoutine(DestroyAfter(clip?.Length ?? 0f));
    }

    private IEnumerator<Wait> DestroyAfter(float seconds)
    {
        yield return Wait.ForSeconds(seconds);
        Destroy(SceneObject);
    }
}
