namespace Brimo.Runtime.Audio;

/// <summary>The device of a headless run: plays nothing. Sources still keep their time, which the audio system counts itself.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public static NullAudioDevice Instance { get; } = new();

    public bool IsAvailable => false;

    public VoiceId Start(AudioClip clip, double offsetSeconds, float volume, float pitch, float pan, bool loop) => VoiceId.None;

    public void Pause(VoiceId voice) { }

    public void Resume(VoiceId voice) { }

    public void Stop(VoiceId voice) { }

    public void SetVolume(VoiceId voice, float volume) { }

    public void SetPitch(VoiceId voice, float pitch) { }

    public void SetPan(VoiceId voice, float pan) { }

    public void SetLoop(VoiceId voice, bool loop) { }

    public bool IsFinished(VoiceId voice) => true;

    public void Update() { }
}
