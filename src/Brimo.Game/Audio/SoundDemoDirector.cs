using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>
/// Plays the game's cues on a fixed timeline, calling them the way gameplay does: thrust is asked to
/// play every frame it is silent while "held" and told to stop looping every frame it is not, pickups,
/// buttons and deaths play once, the wind loops between entering and leaving, the scream grows, and
/// the music follows a pretend countdown that checks the soundtrack once a second. Times are seconds
/// of game time from <see cref="startAt"/> after the director's first frame; with the defaults the
/// idle thrusters hum alone for the first 6 s, thrust is held from 6 s to 9 s, and the show ends at 34 s.
/// </summary>
public sealed class SoundDemoDirector : Component
{
    private float _elapsed;
    private float _lastMusicCheck = -1f;
    private int _done;

    public SoundBox? thrustSound;
    public SoundBox? bubbleContactSound;
    public SoundBox? timeBubblePickupSound;
    public SoundBox? plusTimeShortSound;
    public SoundBox? buttonActivateSound;
    public SoundBox? buttonDeactivateSound;
    public SoundBox? strongWindSound;
    public SoundBox? adBubblePickupSound;
    public SoundBox? screamSound;
    public SoundBox? deathFirstSound;
    public SoundBox? deathSecondSound;
    public SoundBox? goodTimeSound;
    public SoundBox? mediumTimeSound;
    public SoundBox? criticalTimeSound;

    /// <summary>Seconds of idle hum before the timeline below begins. Default 3.</summary>
    public float startAt = 3f;

    /// <summary>Thrust is held from this time, s. Default 3.</summary>
    public float thrustFrom = 3f;

    /// <summary>… until this time, s. Default 6.</summary>
    public float thrustTo = 6f;

    /// <summary>The pretend countdown starts here, s; music switches at 50 % and 90 % and stops at 100 %. Default 17.</summary>
    public float musicFrom = 17f;

    /// <summary>Length of the pretend countdown, s. Default 12.</summary>
    public float musicBudget = 12f;

    /// <summary>Ends the run this long after the first frame, s (0: never). Default 0.</summary>
    public float quitAt;

    /// <summary>Seconds since the first frame.</summary>
    public float Elapsed => _elapsed;

    protected override void OnFrame()
    {
        _elapsed += Time.DeltaTime;
        float t = _elapsed - startAt;

        if (thrustSound != null)
        {
            if (t >= thrustFrom && t < thrustTo)
            {
                if (!thrustSound.isPlaying) thrustSound.playSound(0);
            }
            else thrustSound.stopLoop(true);
        }

        At(0, 7.0f, bubbleContactSound, 0);
        At(1, 7.35f, bubbleContactSound, 0);
        At(2, 7.8f, bubbleContactSound, 0);
        At(3, 8.5f, timeBubblePickupSound, 0);
        At(4, 8.6f, plusTimeShortSound, 0);
        At(5, 9.5f, buttonDeactivateSound, 0.1f);
        At(6, 9.5f, buttonActivateSound, 0);
        At(7, 10.5f, strongWindSound, 0);
        if (Once(8, 13f)) strongWindSound?.stopLoop(true);
        At(9, 13.2f, screamSound, 0);
        At(10, 14.5f, adBubblePickupSound, 0);
        if (Once(11, 15.2f)) screamSound?.StopSound();
        At(12, 15.5f, deathFirstSound, 0);
        At(13, 15.8f, deathSecondSound, 0);

        // The scream's volume rises while it loops; each repeat is heard at the latest value.
        if (screamSound != null && screamSound.insideMainLoop) screamSound.volume = Math.Clamp((t - 13.2f) / 2f, 0f, 1f) * 0.8f;

        if (t >= musicFrom && t - _lastMusicCheck >= 1f)
        {
            _lastMusicCheck = t;
            CheckMusic((t - musicFrom) / musicBudget * 100f);
        }

        if (quitAt > 0 && _elapsed >= quitAt) Engine.Quit();
    }

    /// <summary>The soundtrack's choice by the share of time used, in percent.</summary>
    private void CheckMusic(float percent)
    {
        if (percent >= 100)
        {
            mediumTimeSound?.stopAllSources();
            goodTimeSound?.stopAllSources();
            criticalTimeSound?.stopAllSources();
            return;
        }
        var play = percent < 50 ? goodTimeSound : percent < 90 ? mediumTimeSound : criticalTimeSound;
        play?.playSound(0);
        if (play != goodTimeSound) goodTimeSound?.stopAllSources();
        if (play != mediumTimeSound) mediumTimeSound?.stopAllSources();
        if (play != criticalTimeSound) criticalTimeSound?.stopAllSources();
    }

    private void At(int step, float time, SoundBox? cue, float delay)
    {
        if (Once(step, time)) cue?.playSound(delay);
    }

    private bool Once(int step, float time)
    {
        int bit = 1 << step;
        if ((_done & bit) != 0 || _elapsed - startAt < time) return false;
        _done |= bit;
        return true;
    }
}
