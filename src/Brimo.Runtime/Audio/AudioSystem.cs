using System.Numerics;

namespace Brimo.Runtime.Audio;

/// <summary>
/// The audio subsystem: the clip library, the mixer, the live audio sources and the device
/// they play on. At the start of each frame it moves every playing source on by the real time
/// since the last frame (ending or looping it at its clip's end); after the late-frame hooks it
/// passes the frame's changes of volume, pitch, pan, loop and mixer levels to the device.
/// Headless runs use <see cref="NullAudioDevice"/>: nothing sounds, the timing is the same.
/// Allocates nothing per frame or per play.
/// </summary>
public sealed class AudioSystem : EngineSystem, IDisposable
{
    // Sized for a busy level from the start (its cues, and their copies while they sound): a source
    // switched on mid-flight beyond the room would grow the list then.
    private readonly List<AudioSource> _sources = new(128);
    private IAudioDevice _device;
    private AudioMixer _mixer;

    public AudioSystem(IAudioDevice? device = null, ClipLibrary? clips = null, AudioMixer? mixer = null)
    {
        _device = device ?? NullAudioDevice.Instance;
        Clips = clips ?? new ClipLibrary();
        _mixer = mixer ?? AudioMixer.CreateDefault();
    }

    /// <summary>The clips by name; register recipes here before scenes load.</summary>
    public ClipLibrary Clips { get; }

    /// <summary>
    /// Where sound comes out. Swapping it moves every playing or paused source onto the new
    /// device at its present position.
    /// </summary>
    public IAudioDevice Device
    {
        get => _device;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _device)) return;
            var old = _device;
            _device = value;
            foreach (var s in _sources)
            {
                if (s.Voice.IsNone && !s.isPlaying && !s.isPaused) continue;
                old.Stop(s.Voice);
                s.Voice = VoiceId.None;
                if (s.isPlaying || s.isPaused) StartVoice(s, s.PositionSeconds);
                if (s.isPaused) _device.Pause(s.Voice);
            }
        }
    }

    /// <summary>The mixer whose groups sources play through; the game's mixer asset goes here at start-up.</summary>
    public AudioMixer Mixer
    {
        get => _mixer;
        set => _mixer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The listener's place when no <see cref="AudioListener"/> is live (world units).</summary>
    public Vector2 ListenerPosition { get; set; }

    /// <summary>The live listener, if any; positional sources pan around its x.</summary>
    public AudioListener? Listener { get; internal set; }

    /// <summary>World units from the listener at which a fully positional sound is panned all the way to one side.</summary>
    public float PanWidth { get; set; } = 10f;

    /// <summary>Audio sources on active objects.</summary>
    public int SourceCount => _sources.Count;

    /// <summary>Sources playing now.</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _sources.Count; i++) if (_sources[i].isPlaying) n++;
            return n;
        }
    }

    /// <summary>The system of <paramref name="engine"/>; one with no device is added (with a warning) when the engine has none.</summary>
    public static AudioSystem For(Engine engine)
    {
        var s = engine.GetSystem<AudioSystem>();
        if (s != null) return s;
        engine.Log.Warning("an audio source was enabled on an engine without an AudioSystem; one without a device was added, so sources keep time but stay silent");
        return engine.AddSystem(new AudioSystem());
    }

    protected internal override void OnAttached() => Clips.Log ??= Engine.Log;

    protected internal override void BeginFrame()
    {
        Clips.ReportFailures();
        // The real time of this frame passed before it began, while the sources were in the
        // state the last frame left them in; counting it here (not after the frame's hooks)
        // means a play, pause or stop made anywhere in a frame takes effect at that frame's start.
        double dt = Engine.Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
    }

    protected internal override void LateFrame()
    {
        var listener = CurrentListenerX();
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.AwaitsSamples) StartWhenRendered(s);
            if (s.Voice.IsNone) continue;
            float v = EffectiveVolume(s);
            if (v != s.SentVolume) { _device.SetVolume(s.Voice, v); s.SentVolume = v; }
            float p = s.EffectivePitch;
            if (p != s.SentPitch) { _device.SetPitch(s.Voice, p); s.SentPitch = p; }
            float pan = Pan(s, listener);
            if (pan != s.SentPan) { _device.SetPan(s.Voice, pan); s.SentPan = pan; }
            if (s.loop != s.SentLoop) { _device.SetLoop(s.Voice, s.loop); s.SentLoop = s.loop; }
        }
        _device.Update();
        Clips.ReportDeferredFailures();
    }

    internal void Register(AudioSource s)
    {
        if (s.RegistryIndex >= 0) return;
        s.RegistryIndex = _sources.Count;
        _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        int i = s.RegistryIndex;
        if (i < 0 || i >= _sources.Count || _sources[i] != s) return;
        int last = _sources.Count - 1;
        if (i != last)
        {
            _sources[i] = _sources[last];
            _sources[i].RegistryIndex = i;
        }
        _sources.RemoveAt(last);
        s.RegistryIndex = -1;
    }

    internal void StartVoice(AudioSource s, double offsetSeconds)
    {
        var clip = s.clip;
        s.AwaitsSamples = false;
        if (clip == null) return;
        if (!clip.IsRendered)
        {
            // A deferred clip still being made: the source keeps time meanwhile, and its voice
            // starts at the source's place once the samples are there, instead of the frame waiting.
            s.AwaitsSamples = true;
            return;
        }
        s.SentVolume = EffectiveVolume(s);
        s.SentPitch = s.EffectivePitch;
        s.SentPan = Pan(s, CurrentListenerX());
        s.SentLoop = s.loop;
        s.Voice = _device.Start(clip, offsetSeconds, s.SentVolume, s.SentPitch, s.SentPan, s.SentLoop);
    }

    private void StartWhenRendered(AudioSource s)
    {
        if (!s.isPlaying && !s.isPaused)
        {
            s.AwaitsSamples = false;
            return;
        }
        if (s.clip is not { IsRendered: true }) return;
        StartVoice(s, s.PositionSeconds);
        if (s.isPaused) _device.Pause(s.Voice);
    }

    internal void ReleaseVoice(AudioSource s, bool stop)
    {
        if (s.Voice.IsNone) return;
        if (stop) _device.Stop(s.Voice);
        s.Voice = VoiceId.None;
    }

    /// <summary>The source's volume times its mixer group's gain, 0 to 1 (more if a group is above 0 dB).</summary>
    public float EffectiveVolume(AudioSource s)
    {
        float v = float.IsFinite(s.volume) ? Math.Clamp(s.volume, 0f, 1f) : 0f;
        if (v == 0) return 0;
        return v * _mixer.GroupGain(GroupOf(s));
    }

    private int GroupOf(AudioSource s)
    {
        var name = s.outputGroup;
        if (!ReferenceEquals(name, s.ResolvedGroupName) || !ReferenceEquals(_mixer, s.ResolvedMixer) || _mixer.Version != s.ResolvedMixerVersion)
        {
            int index = _mixer.IndexOfGroup(name);
            if (index < 0)
            {
                if (!string.IsNullOrEmpty(name) && !ReferenceEquals(name, s.ResolvedGroupName))
                    Engine?.Log.Warning($"audio source on '{s.SceneObject?.Name}': the mixer '{_mixer.AssetName}' has no group '{name}'; it plays through '{DefaultGroupName()}'");
                index = _mixer.DefaultGroupIndex();
            }
            s.GroupIndex = index;
            s.ResolvedGroupName = name;
            s.ResolvedMixer = _mixer;
            s.ResolvedMixerVersion = _mixer.Version;
        }
        return s.GroupIndex;
    }

    private string DefaultGroupName()
    {
        int i = _mixer.DefaultGroupIndex();
        return i >= 0 ? _mixer.groups[i].name : "";
    }

    private float CurrentListenerX() =>
        Listener != null && Listener.IsActiveAndEnabled ? Listener.SceneObject.Position.X : ListenerPosition.X;

    private float Pan(AudioSource s, float listenerX)
    {
        float blend = float.IsFinite(s.spatialBlend) ? Math.Clamp(s.spatialBlend, 0f, 1f) : 0f;
        if (blend == 0 || !(PanWidth > 0)) return 0;
        float offset = s.SceneObject.Position.X - listenerX;
        return Math.Clamp(offset / PanWidth, -1f, 1f) * blend;
    }

    /// <summary>Silences every voice (the host calls it before closing the device).</summary>
    public void Dispose()
    {
        foreach (var s in _sources) ReleaseVoice(s, stop: true);
    }
}
