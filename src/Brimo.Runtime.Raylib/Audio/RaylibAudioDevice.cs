using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Diagnostics;
using Raylib_cs;

namespace Brimo.Runtime.Raylib.Audio;

/// <summary>
/// Sound through the platform audio device that Raylib opens. All voices are mixed by a
/// <see cref="SoftwareAudioDevice"/> into one float stereo stream, which Raylib pulls through a
/// callback on its own audio thread; so resuming at an offset, pitch and pan work the same for
/// every clip, clips need no upload and any number of sources may play one clip at once.
/// <para>
/// Open it after the window exists and close it before the window goes. When no device can be
/// opened (no sound server, no sound card, no native library) it logs one warning and the game
/// goes on silent: every call is then a no-op, and sources keep their time as in a headless run.
/// </para>
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    // Raylib's stream callback carries no user pointer, so the open device is found here.
    // Written only by the thread that opens or closes the device, around its whole life.
    private static volatile RaylibAudioDevice? s_open;

    // Raylib mixes every stream through its pan law, which at the centre leaves each channel at
    // 0.5 · 0.5 · (3 − 0.5²) = 0.6875 of the stream (−3.3 dB). Our mix is already panned, so the
    // stream's volume undoes that and a full-scale sample reaches the device at full scale.
    private const float CentrePanLevel = 0.6875f;

    private readonly Log _log;
    private readonly SoftwareAudioDevice _voices;
    private AudioStream _stream;
    private bool _initialized;
    private bool _ready;
    private bool _warned;

    /// <param name="log">Where the one warning about a missing device goes.</param>
    /// <param name="sampleRate">Frames per second of the mixed stream; Raylib converts it to the device's rate.</param>
    /// <param name="voiceCount">Sounds that can play at once.</param>
    public RaylibAudioDevice(Log log, int sampleRate = 48000, int voiceCount = SoftwareAudioDevice.DefaultVoiceCount)
    {
        _log = log;
        _voices = new SoftwareAudioDevice(sampleRate, voiceCount) { IsAvailable = false, Ceiling = SoftwareAudioDevice.HeadroomCeiling };
    }

    /// <summary>True once <see cref="Open"/> succeeded and until <see cref="Close"/>.</summary>
    public bool IsAvailable => _ready;

    /// <summary>The voices behind the stream (for diagnostics: active voice count, positions).</summary>
    public SoftwareAudioDevice Voices => _voices;

    /// <summary>
    /// Opens the audio device and starts the stream. Returns false (after one warning) when
    /// there is no device; calling it again after a success does nothing.
    /// </summary>
    public bool Open()
    {
        if (_ready) return true;
        if (s_open != null)
        {
            Warn("another audio device is open already");
            return false;
        }
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            _initialized = true;
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                // A failed start has cleaned up after itself; closing now would only complain.
                _initialized = false;
                Warn("the platform has no usable audio output");
                return false;
            }
            _stream = Raylib_cs.Raylib.LoadAudioStream((uint)_voices.OutputSampleRate, 32, 2);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(_stream))
            {
                Warn("the audio stream could not be created");
                CloseNative();
                return false;
            }
            s_open = this;
            _voices.IsAvailable = true;
            Raylib_cs.Raylib.SetAudioStreamCallback(_stream, &Fill);
            Raylib_cs.Raylib.SetAudioStreamVolume(_stream, 1f / CentrePanLevel);
            Raylib_cs.Raylib.PlayAudioStream(_stream);
            _ready = true;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Warn($"the native audio library could not be loaded ({e.Message})");
            _initialized = false;
            s_open = null;
            _voices.IsAvailable = false;
            return false;
        }
    }

    /// <summary>Stops the stream and closes the device; safe to call when it never opened.</summary>
    public void Close()
    {
        if (!_initialized) return;
        _ready = false;
        _voices.IsAvailable = false;
        CloseNative();
        _voices.StopAll();
    }

    public void Dispose() => Close();

    private void CloseNative()
    {
        try
        {
            if (Raylib_cs.Raylib.IsAudioStreamValid(_stream))
            {
                Raylib_cs.Raylib.StopAudioStream(_stream);
                Raylib_cs.Raylib.UnloadAudioStream(_stream);
            }
            _stream = default;
            Raylib_cs.Raylib.CloseAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Nothing was opened, so there is nothing to close.
        }
        finally
        {
            _initialized = false;
            if (s_open == this) s_open = null;
        }
    }

    private void Warn(string why)
    {
        if (_warned) return;
        _warned = true;
        _log.Warning($"audio: {why}; the game goes on without sound");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)Math.Min(frames, int.MaxValue / 2) * 2);
        try
        {
            var device = s_open;
            if (device == null) output.Clear();
            else device._voices.Render(output);
        }
        catch
        {
            // An exception must not cross into the native audio thread: that would end the process.
            output.Clear();
        }
    }

    // Every voice call is guarded: without an open device the mixer refuses to start voices,
    // so everything else sees VoiceId.None and does nothing.

    public VoiceId Start(AudioClip clip, double offsetSeconds, float volume, float pitch, float pan, bool loop) =>
        _ready ? _voices.Start(clip, offsetSeconds, volume, pitch, pan, loop) : VoiceId.None;

    public void Pause(VoiceId voice) => _voices.Pause(voice);

    public void Resume(VoiceId voice) => _voices.Resume(voice);

    public void Stop(VoiceId voice) => _voices.Stop(voice);

    public void SetVolume(VoiceId voice, float volume) => _voices.SetVolume(voice, volume);

    public void SetPitch(VoiceId voice, float pitch) => _voices.SetPitch(voice, pitch);

    public void SetPan(VoiceId voice, float pan) => _voices.SetPan(voice, pan);

    public void SetLoop(VoiceId voice, bool loop) => _voices.SetLoop(voice, loop);

    public bool IsFinished(VoiceId voice) => _voices.IsFinished(voice);

    public void Update() { }
}
