using Brimo.Runtime.Scenes;
using Brimo.Runtime;

namespace Brimo.Game.Audio;

/// <summary>
/// The music: three looping cues for good, medium and critical time, of which it plays the one
/// that matches the share of the level's time budget used so far. It pauses and resumes the
/// music with the game, silences it in the menu (scene 0) and restarts or resumes the good-time
/// music when a level loads. Lives on an object kept across scene loads, with its three cues
/// below it; a later copy (from loading a scene that holds one) destroys its own object.
/// </summary>
public sealed class SoundTrackController : Component
{
    public const string CantResumeMessage = "cant resume since its unpaused";

    /// <summary>The live soundtrack controller; a destroyed one counts as empty.</summary>
    public static SoundTrackController? sInstance { get => s_instance.Value; set => s_instance.Value = value; }
    private static readonly EngineLocal<SoundTrackController?> s_instance = new(null);

    /// <summary>Music for the last part of the time budget.</summary>
    public SoundBox? criticalTimeSound;

    /// <summary>Music for the middle part of the time budget.</summary>
    public SoundBox? mediumTimeSound;

    /// <summary>Music for the first part of the time budget.</summary>
    public SoundBox? goodTimeSound;

    /// <summary>The music cue chosen last; none once the budget is used up.</summary>
    [Transient] public SoundBox? activeMusic;

    /// <summary>The music is paused with the game.</summary>
    [Transient] public bool isPaused;

    /// <summary>Below this share of used time (percent) the good-time music plays. Default 50.</summary>
    public float goodTreshold = 50f;

    /// <summary>Below this share (percent), and not below <see cref="goodTreshold"/>, the medium-time music plays. Default 90.</summary>
    public float mediumTreshold = 90f;

    protected override void OnCreated()
    {
        Engine.Scenes.KeepAcrossLoads(SceneObject);
        if (sInstance.IsAlive() && sInstance != this)
        {
            Destroy(SceneObject);
            return;
        }
        sInstance = this;
    }

    /// <summary>Chooses and plays the music for <paramref name="_timePercentage"/> percent of the budget used; the level timer calls it on every cycle.</summary>
    public void CheckSound(float _timePercentage)
    {
        if (isPaused) return;
        if (_timePercentage >= 100)
        {
            Stop(mediumTimeSound);
            Stop(goodTimeSound);
            Stop(criticalTimeSound);
            activeMusic = null;
        }
        else if (_timePercentage < goodTreshold) Choose(goodTimeSound, criticalTimeSound, mediumTimeSound);
        else if (_timePercentage < mediumTreshold) Choose(mediumTimeSound, criticalTimeSound, goodTimeSound);
        else Choose(criticalTimeSound, mediumTimeSound, goodTimeSound);
    }

    /// <summary>Pauses the active music where it is (pause, game over and win).</summary>
    public void PauseMusic()
    {
        isPaused = true;
        if (activeMusic.IsAlive()) activeMusic.Pause(true);
    }

    /// <summary>Continues the paused music where it stopped; without a pause it only logs.</summary>
    public void ResumeMusic()
    {
        if (!isPaused)
        {
            Log.Info(CantResumeMessage);
            return;
        }
        isPaused = false;
        if (activeMusic.IsAlive()) activeMusic.Pause(false);
    }

    /// <summary>Stops everything and starts the good-time music from its beginning.</summary>
    public void Restart()
    {
        Stop(activeMusic);
        Stop(mediumTimeSound);
        Stop(goodTimeSound);
        Stop(criticalTimeSound);
        isPaused = false;
        activeMusic = goodTimeSound;
        if (goodTimeSound.IsAlive()) goodTimeSound.playSound(0);
    }

    protected override void OnSceneLoaded(Scene scene)
    {
        // A copy that came with the new scene is on its way out; only the kept one answers.
        if (sInstance != this) return;
        if (scene.Index == 0)
        {
            // The menu is silent of music; what was active and paused stays so for the next level.
            Stop(mediumTimeSound);
            Stop(goodTimeSound);
            Stop(criticalTimeSound);
            return;
        }
        if (activeMusic == null || activeMusic != goodTimeSound) Restart();
        else ResumeMusic();
    }

    private void Choose(SoundBox? play, SoundBox? stopFirst, SoundBox? stopSecond)
    {
        if (play.IsAlive()) play.playSound(0);
        Stop(stopFirst);
        Stop(stopSecond);
        activeMusic = play;
    }

    private static void Stop(SoundBox? cue)
    {
        if (cue.IsAlive()) cue.stopAllSources();
    }
}
