namespace Brimo.Runtime.Audio;

/// <summary>
/// Voices mixed in software into interleaved stereo floats. The main thread starts and changes
/// voices through <see cref="IAudioDevice"/>; an output (the window's audio stream, a test)
/// pulls mixed sound with <see cref="Render"/>, usually on its own thread, so both sides take one
/// short lock (the output mixes copies of the voices outside it). Mixing here, rather than in the platform's sound objects, gives every voice a
/// start offset (resume after pause, seeking), pitch by resampling and a pan, the same on every
/// platform, and lets tests listen to exactly what the window would play.
/// </summary>
public sealed class SoftwareAudioDevice : IAudioDevice
{
    public const int DefaultVoiceCount = 64;

    private readonly object _gate = new();
    private readonly Lock _renderGate = new();
    private readonly Voice[] _voices;
    // Held by the one mixing (two outputs take turns): the voices of one mix, copied out of the lock, and where they came from.
    private readonly Voice[] _mixing;
    private readonly int[] _mixSlots;
    private readonly VoiceState[] _mixedFrom;
    private readonly float _rampStep;
    private readonly float _limiterRelease;
    private float _limiterGain = 1f;
    private bool _available = true;

    /// <summary>About −1 dBFS: the ceiling a game sets so that no sample ever reaches full scale.</summary>
    public const float HeadroomCeiling = 0.89f;

    /// <summary>
    /// The output never goes above this level (0 to 1; default 1, full scale): louder moments are
    /// turned down, not clipped.
    /// </summary>
    public float Ceiling
    {
        get => _ceiling;
        set => _ceiling = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 1f) : 1f;
    }

    private float _ceiling = 1f;

    /// <param name="outputSampleRate">Frames per second of the mixed output.</param>
    /// <param name="voiceCount">How many sounds can play at once; a start beyond that plays nothing.</param>
    /// <param name="rampSeconds">How long a gain change takes: starts at an offset, pauses, stops and volume changes ramp over it instead of clicking.</param>
    public SoftwareAudioDevice(int outputSampleRate = 48000, int voiceCount = DefaultVoiceCount, float rampSeconds = 0.005f)
    {
        if (outputSampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(outputSampleRate), outputSampleRate, "sample rate must be positive");
        if (voiceCount <= 0) throw new ArgumentOutOfRangeException(nameof(voiceCount), voiceCount, "at least one voice");
        OutputSampleRate = outputSampleRate;
        _voices = new Voice[voiceCount];
        _mixing = new Voice[voiceCount];
        _mixSlots = new int[voiceCount];
        _mixedFrom = new VoiceState[voiceCount];
        _rampStep = 1f / Math.Max(1f, rampSeconds * outputSampleRate);
        // The limiter lets go over about 0.15 s, slowly enough not to pump on a drum hit.
        _limiterRelease = 1f - MathF.Exp(-1f / (0.15f * outputSampleRate));
    }

    public int OutputSampleRate { get; }

    public int VoiceCount => _voices.Length;

    /// <summary>True unless the output that pulls from this device is gone.</summary>
    public bool IsAvailable
    {
        get { lock (_gate) return _available; }
        set { lock (_gate) _available = value; }
    }

    /// <summary>Voices that are playing, pausing or paused.</summary>
    public int ActiveVoices
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (ref readonly var v in _voices.AsSpan()) if (v.State is VoiceState.Playing or VoiceState.Pausing or VoiceState.Paused) n++;
                return n;
            }
        }
    }

    public VoiceId Start(AudioClip clip, double offsetSeconds, float volume, float pitch, float pan, bool loop)
    {
        if (clip == null || clip.Frames == 0) return VoiceId.None;
        lock (_gate)
        {
            if (!_available) return VoiceId.None;
            double start = Math.Max(0, double.IsFinite(offsetSeconds) ? offsetSeconds : 0) * clip.SampleRate;
            if (start >= clip.Frames)
            {
                if (!loop) return VoiceId.None;
                start %= clip.Frames;
            }
            for (int i = 0; i < _voices.Length; i++)
            {
                ref var v = ref _voices[i];
                if (v.State != VoiceState.Free) continue;
                int gen = v.Generation + 1;
                if (gen <= 0) gen = 1;
                v = default;
                v.Generation = gen;
                v.Samples = clip.SampleArray;
                v.Rate = clip.SampleRate / (double)OutputSampleRate;
                v.Position = start;
                v.Volume = SafeVolume(volume);
                v.Pitch = SafePitch(pitch);
                v.Pan = SafePan(pan);
                v.Loop = loop;
                v.State = VoiceState.Playing;
                // A sound started at its beginning starts at full level (its own attack shapes it);
                // one started in the middle ramps in, so it does not click.
                if (start == 0) (v.Left, v.Right) = Targets(in v);
                return new VoiceId(i, gen);
            }
            return VoiceId.None;
        }
    }

    public void Pause(VoiceId voice)
    {
        lock (_gate)
        {
            if (Find(voice, out var i) && _voices[i].State == VoiceState.Playing) _voices[i].State = VoiceState.Pausing;
        }
    }

    public void Resume(VoiceId voice)
    {
        lock (_gate)
        {
            if (Find(voice, out var i) && _voices[i].State is VoiceState.Paused or VoiceState.Pausing) _voices[i].State = VoiceState.Playing;
        }
    }

    public void Stop(VoiceId voice)
    {
        lock (_gate)
        {
            if (!Find(voice, out var i)) return;
            ref var v = ref _voices[i];
            // A paused voice is silent already and can go at once; a sounding one fades out first.
            v.State = v.State == VoiceState.Paused ? VoiceState.Free : VoiceState.Stopping;
        }
    }

    public void SetVolume(VoiceId voice, float volume)
    {
        lock (_gate) if (Find(voice, out var i)) _voices[i].Volume = SafeVolume(volume);
    }

    public void SetPitch(VoiceId voice, float pitch)
    {
        lock (_gate) if (Find(voice, out var i)) _voices[i].Pitch = SafePitch(pitch);
    }

    public void SetPan(VoiceId voice, float pan)
    {
        lock (_gate) if (Find(voice, out var i)) _voices[i].Pan = SafePan(pan);
    }

    public void SetLoop(VoiceId voice, bool loop)
    {
        lock (_gate) if (Find(voice, out var i)) _voices[i].Loop = loop;
    }

    public bool IsFinished(VoiceId voice)
    {
        lock (_gate) return !Find(voice, out var i) || _voices[i].State == VoiceState.Stopping;
    }

    /// <summary>The voice's place in its clip in seconds at pitch 1, or −1 once it has finished.</summary>
    public double PositionOf(VoiceId voice)
    {
        lock (_gate)
        {
            if (!Find(voice, out var i) || _voices[i].State == VoiceState.Stopping) return -1;
            ref var v = ref _voices[i];
            return v.Position / (v.Rate * OutputSampleRate);
        }
    }

    /// <summary>True while the voice is held by <see cref="Pause"/>.</summary>
    public bool IsPaused(VoiceId voice)
    {
        lock (_gate) return Find(voice, out var i) && _voices[i].State is VoiceState.Paused or VoiceState.Pausing;
    }

    public void Update() { }

    /// <summary>Ends every voice at once, without a fade (the output is closing).</summary>
    public void StopAll()
    {
        lock (_gate)
        {
            for (int i = 0; i < _voices.Length; i++)
            {
                _voices[i].State = VoiceState.Free;
                _voices[i].Samples = null;
            }
        }
    }

    /// <summary>
    /// Mixes the next <c>output.Length / 2</c> frames into <paramref name="output"/> (left, right,
    /// left …), replacing what was there. Allocates nothing; safe to call from the audio thread.
    /// </summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        // The lock is held for copies only, never for the mixing: an output thread preempted while
        // mixing (a busy machine) would otherwise hold up the frame that changes a voice.
        lock (_renderGate)
        {
            RenderVoices(output, frames);
            Limit(output);
        }
    }

    private void RenderVoices(Span<float> output, int frames)
    {
        int count = 0;
        lock (_gate)
        {
            for (int i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].State == VoiceState.Free) continue;
                _mixSlots[count] = i;
                _mixing[count++] = _voices[i];
            }
        }
        for (int k = 0; k < count; k++)
        {
            _mixedFrom[k] = _mixing[k].State;
            MixVoice(ref _mixing[k], output, frames);
        }
        lock (_gate)
        {
            for (int k = 0; k < count; k++)
            {
                ref var v = ref _voices[_mixSlots[k]];
                ref readonly var mixed = ref _mixing[k];
                // Started anew or freed meanwhile: the mix of the voice it was is over.
                if (v.Generation != mixed.Generation || v.State == VoiceState.Free) continue;
                v.Position = mixed.Position;
                v.Left = mixed.Left;
                v.Right = mixed.Right;
                // A pause, resume or stop asked for during the mix wins over what the mix made of the old state.
                if (v.State != _mixedFrom[k]) continue;
                v.State = mixed.State;
                if (v.State == VoiceState.Free) v.Samples = null;
            }
        }
        _mixing.AsSpan(0, count).Clear();
    }

    /// <summary>
    /// When several loud sounds meet, the sum could pass full scale and clip; instead, the gain drops
    /// at once to keep the frame's louder channel at <see cref="Ceiling"/> and recovers smoothly.
    /// Quieter mixes pass untouched.
    /// </summary>
    private void Limit(Span<float> output)
    {
        float gain = _limiterGain;
        for (int f = 0; f + 1 < output.Length; f += 2)
        {
            float l = float.IsFinite(output[f]) ? output[f] : 0f, r = float.IsFinite(output[f + 1]) ? output[f + 1] : 0f;
            float peak = Math.Max(Math.Abs(l), Math.Abs(r));
            gain += (1f - gain) * _limiterRelease;
            if (peak * gain > _ceiling) gain = _ceiling / peak;
            output[f] = l * gain;
            output[f + 1] = r * gain;
        }
        _limiterGain = gain;
    }

    private void MixVoice(ref Voice v, Span<float> output, int frames)
    {
        if (v.State == VoiceState.Paused) return;
        var samples = v.Samples!;
        int n = samples.Length;
        double step = v.Rate * v.Pitch;
        var (targetL, targetR) = Targets(in v);
        float left = v.Left, right = v.Right, ramp = _rampStep;
        double pos = v.Position;
        for (int f = 0; f < frames; f++)
        {
            left = Toward(left, targetL, ramp);
            right = Toward(right, targetR, ramp);
            if (step > 0)
            {
                int i0 = (int)pos;
                float frac = (float)(pos - i0);
                int i1 = i0 + 1 < n ? i0 + 1 : (v.Loop ? 0 : i0);
                float s = samples[i0] + (samples[i1] - samples[i0]) * frac;
                output[2 * f] += s * left;
                output[2 * f + 1] += s * right;
                pos += step;
                if (pos >= n)
                {
                    if (!v.Loop || v.State != VoiceState.Playing && v.State != VoiceState.Pausing)
                    {
                        v.State = VoiceState.Free;
                        v.Samples = null;
                        return;
                    }
                    pos %= n;
                }
            }
            if (left == 0 && right == 0 && targetL == 0 && targetR == 0 && v.State != VoiceState.Playing) break;
        }
        v.Position = pos;
        v.Left = left;
        v.Right = right;
        if (left == 0 && right == 0)
        {
            if (v.State == VoiceState.Pausing) v.State = VoiceState.Paused;
            else if (v.State == VoiceState.Stopping)
            {
                v.State = VoiceState.Free;
                v.Samples = null;
            }
        }
    }

    private static (float Left, float Right) Targets(in Voice v)
    {
        if (v.State != VoiceState.Playing) return (0, 0);
        // Balance law: the centre keeps both channels at full volume (a flat sound plays as recorded);
        // panning turns the far channel down.
        float l = v.Pan <= 0 ? 1 : 1 - v.Pan;
        float r = v.Pan >= 0 ? 1 : 1 + v.Pan;
        return (v.Volume * l, v.Volume * r);
    }

    private static float Toward(float value, float target, float step)
    {
        if (value < target) return Math.Min(value + step, target);
        if (value > target) return Math.Max(value - step, target);
        return value;
    }

    private bool Find(VoiceId id, out int index)
    {
        index = id.Slot;
        if (id.IsNone || (uint)index >= (uint)_voices.Length) return false;
        ref var v = ref _voices[index];
        return v.Generation == id.Generation && v.State != VoiceState.Free;
    }

    private static float SafeVolume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    private static float SafePitch(float p) => float.IsFinite(p) ? Math.Min(Math.Abs(p), 16f) : 1f;

    private static float SafePan(float p) => float.IsFinite(p) ? Math.Clamp(p, -1f, 1f) : 0f;

    private enum VoiceState : byte
    {
        Free = 0,
        Playing,
        /// <summary>Fading out, then held.</summary>
        Pausing,
        Paused,
        /// <summary>Fading out, then freed; counts as finished.</summary>
        Stopping,
    }

    private struct Voice
    {
        public float[]? Samples;
        /// <summary>Clip frames per output frame at pitch 1.</summary>
        public double Rate;
        /// <summary>Place in the clip, in clip frames.</summary>
        public double Position;
        public float Volume;
        public float Pitch;
        public float Pan;
        public bool Loop;
        public VoiceState State;
        /// <summary>The gains being heard now; they ramp towards the targets.</summary>
        public float Left;
        public float Right;
        public int Generation;
    }
}
