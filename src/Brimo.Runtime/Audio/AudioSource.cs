using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Audio;

/// <summary>
/// Plays one clip at a time from its scene object. Its play position (<see cref="time"/>) runs
/// in real time — the game's time scale does not slow it; a game that pauses pauses its sources —
/// and the audio system counts it itself, so headless runs see <see cref="isPlaying"/> turn false
/// exactly when the clip would have ended: <c>clip.Length / |pitch|</c> real seconds of play
/// after the start, unless it loops. Everything that happens during a frame counts from that
/// frame's start. Playing, pausing and stopping allocate nothing.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private PlayState _state;
    private double _position;
    private bool _seekPending;
    private AudioSystem? _system;

    // What the device was last told, so the frame sync sends only changes.
    internal VoiceId Voice;
    internal float SentVolume;
    internal float SentPitch;
    internal float SentPan;
    internal bool SentLoop;

    // Playing (or paused) with a clip whose samples are still being made; the voice starts when they are.
    internal bool AwaitsSamples;

    // Output group lookup, cached until the name, the mixer or the mixer's version changes.
    internal string? ResolvedGroupName;
    internal AudioMixer? ResolvedMixer;
    internal int ResolvedMixerVersion = -1;
    internal int GroupIndex = -1;

    internal int RegistryIndex = -1;

    /// <summary>The clip to play (a name in scene data). Changing it stops the source and rewinds it.</summary>
    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            if (_state != PlayState.Stopped) Stop();
            _clip = value;
            _position = 0;
            _seekPending = false;
        }
    }

    /// <summary>Linear volume, 0 to 1 (values outside are clamped when heard); heard from the next frame.</summary>
    public float volume = 1f;

    /// <summary>Playback speed and pitch factor; 2 plays an octave up in half the time. Its sign is ignored; 0 holds the sound.</summary>
    public float pitch = 1f;

    /// <summary>Starts again from the beginning at the clip's end instead of stopping.</summary>
    public bool loop;

    /// <summary>Plays each time the component is enabled.</summary>
    public bool playOnEnable;

    /// <summary>Marks a positional sound. Panning follows <see cref="spatialBlend"/>; there is no further spatial processing.</summary>
    public bool spatialize;

    /// <summary>0 is a flat sound, 1 is panned fully by the object's x offset from the listener (see <see cref="AudioSystem.PanWidth"/>).</summary>
    public float spatialBlend;

    /// <summary>The mixer group the sound goes through ("master", "soundtrack" …); empty for the mixer's first root group.</summary>
    public string outputGroup = "";

    /// <summary>
    /// The play position in seconds of the clip (at pitch 1). Setting it while playing jumps
    /// there; while paused, the resume starts there; while stopped, the next play does.
    /// </summary>
    [Transient]
    public float time
    {
        get => (float)_position;
        set => Seek(value);
    }

    /// <summary>The play position at full precision.</summary>
    public double PositionSeconds => _position;

    /// <summary>True while the clip sounds: from <see cref="Play"/> until it ends, is stopped or paused.</summary>
    public bool isPlaying => _state == PlayState.Playing;

    /// <summary>True while held by <see cref="Pause"/>; <see cref="Play"/> or <see cref="UnPause"/> continue.</summary>
    public bool isPaused => _state == PlayState.Paused;

    /// <summary>
    /// Plays the clip: a paused source continues where it was paused; a playing one starts
    /// again from the beginning; a stopped one starts at <see cref="time"/> (0 unless set).
    /// Does nothing without a clip or while the component is not active and enabled.
    /// </summary>
    public void Play()
    {
        if (_clip == null || _system == null || !IsActiveAndEnabled) return;
        switch (_state)
        {
            case PlayState.Paused:
                UnPause();
                return;
            case PlayState.Playing:
                _system.ReleaseVoice(this, stop: true);
                _position = 0;
                break;
        }
        _state = PlayState.Playing;
        _seekPending = false;
        _system.StartVoice(this, _position);
    }

    /// <summary>
    /// Takes every designer setting of <paramref name="other"/> (clip, volume, pitch, loop, play on
    /// enable, the positional settings, the output group), as a copy of its object would have them;
    /// what is playing and where stays this source's own. Allocates nothing, so a pool of copies can
    /// be made like new again.
    /// </summary>
    public void CopySettingsFrom(AudioSource other)
    {
        clip = other.clip;
        volume = other.volume;
        pitch = other.pitch;
        loop = other.loop;
        playOnEnable = other.playOnEnable;
        spatialize = other.spatialize;
        spatialBlend = other.spatialBlend;
        outputGroup = other.outputGroup;
    }

    /// <summary>Holds the sound where it is; <see cref="time"/> stays put until it continues.</summary>
    public void Pause()
    {
        if (_state != PlayState.Playing) return;
        _state = PlayState.Paused;
        _system?.Device.Pause(Voice);
    }

    /// <summary>Continues a paused sound from where it was held.</summary>
    public void UnPause()
    {
        if (_state != PlayState.Paused || _system == null) return;
        _state = PlayState.Playing;
        if (_seekPending || Voice.IsNone)
        {
            _seekPending = false;
            _system.ReleaseVoice(this, stop: true);
            _system.StartVoice(this, _position);
        }
        else _system.Device.Resume(Voice);
    }

    /// <summary>Silences the sound and rewinds it to the start.</summary>
    public void Stop()
    {
        _state = PlayState.Stopped;
        _position = 0;
        _seekPending = false;
        _system?.ReleaseVoice(this, stop: true);
    }

    protected internal override void OnEnabled()
    {
        _system = AudioSystem.For(Engine);
        _system.Register(this);
        if (playOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>Called by the system at the start of a frame with the real time since the last one.</summary>
    internal void Advance(double realSeconds)
    {
        if (_state != PlayState.Playing || _clip == null) return;
        double length = _clip.LengthSeconds;
        double speed = EffectivePitch;
        _position += realSeconds * speed;
        // A hair of tolerance so that a clip of n frames' worth of seconds ends on frame n,
        // not one later because the frame durations add up a rounding error short.
        const double tolerance = 1e-6;
        if (_position < length - tolerance) return;
        if (loop && length > tolerance)
        {
            _position -= length * Math.Floor((_position + tolerance) / length);
            if (_position < 0) _position = 0;
            return;
        }
        _state = PlayState.Stopped;
        _position = 0;
        // The device plays its last moments by itself; stopping it here could cut the tail
        // short, since the device started a little after the frame that counts as the start.
        _system?.ReleaseVoice(this, stop: false);
    }

    /// <summary>The pitch as heard: its size, or 1 when it is not a number.</summary>
    internal float EffectivePitch => float.IsFinite(pitch) ? Math.Abs(pitch) : 1f;

    private void Seek(float seconds)
    {
        double length = _clip?.LengthSeconds ?? 0;
        double to = float.IsFinite(seconds) ? Math.Clamp(seconds, 0, length) : 0;
        _position = to;
        if (_state == PlayState.Playing && _system != null)
        {
            _system.ReleaseVoice(this, stop: true);
            _system.StartVoice(this, to);
        }
        else if (_state == PlayState.Paused) _seekPending = true;
    }

    private enum PlayState : byte
    {
        Stopped = 0,
        Playing,
        Paused,
    }
}
