namespace Brimo.Runtime.Audio;

/// <summary>
/// Where sound comes out. The audio system drives it from the main thread: it starts a voice
/// for each source that plays and changes it as the source changes. Every call is safe with
/// <see cref="VoiceId.None"/> and on a device that is not available; such calls do nothing.
/// </summary>
public interface IAudioDevice
{
    /// <summary>True while sound really comes out; false for a headless run or a missing device.</summary>
    bool IsAvailable { get; }

    /// <summary>
    /// Starts <paramref name="clip"/> <paramref name="offsetSeconds"/> into it (clip time at pitch 1).
    /// <paramref name="volume"/> is a linear gain 0 to 1, <paramref name="pitch"/> a speed factor
    /// (its sign is ignored), <paramref name="pan"/> −1 (left) to 1 (right). Returns
    /// <see cref="VoiceId.None"/> when nothing plays.
    /// </summary>
    VoiceId Start(AudioClip clip, double offsetSeconds, float volume, float pitch, float pan, bool loop);

    /// <summary>Holds the voice where it is.</summary>
    void Pause(VoiceId voice);

    /// <summary>Continues a paused voice from where it was held.</summary>
    void Resume(VoiceId voice);

    /// <summary>Ends the voice; its handle is dead afterwards.</summary>
    void Stop(VoiceId voice);

    void SetVolume(VoiceId voice, float volume);

    void SetPitch(VoiceId voice, float pitch);

    void SetPan(VoiceId voice, float pan);

    void SetLoop(VoiceId voice, bool loop);

    /// <summary>True once the voice has played to its end or was stopped (and for a dead or none handle).</summary>
    bool IsFinished(VoiceId voice);

    /// <summary>Once per frame on the main thread, after the sources were brought up to date.</summary>
    void Update();
}
