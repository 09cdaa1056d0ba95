using Brimo.Runtime.Scenes;

namespace Brimo.Game.Audio;

/// <summary>Stand-in for the sound cue while it is being written elsewhere; silent.</summary>
public class SoundBox : Component
{
    public void playSound(float delay) { }

    public void StopSound() { }

    public void stopLoop(bool justOnce) { }

    public bool checkSoundInsPlaying() => false;

    public void Pause(bool pause) { }

    public void changeVolume(float m) { }
}
