using BenchmarkDotNet.Attributes;
using Brimo.Runtime;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Benchmarks;

/// <summary>
/// The audio paths that run all the time: the mixing thread's render, a frame of the audio
/// system with many sources, and a source playing its own clip (which must allocate nothing).
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private SoftwareAudioDevice _device = null!;
    private float[] _buffer = null!;
    private Engine _engine = null!;
    private HeadlessHost _host = null!;
    private AudioSource _cue = null!;

    /// <summary>Voices sounding at once.</summary>
    [Params(8, 32)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var clips = new ClipLibrary(44100);
        DemoSounds.RegisterAll(clips);
        var hum = clips.Get(DemoSounds.Hum)!;
        var tune = clips.Get(DemoSounds.Tune)!;

        _device = new SoftwareAudioDevice(48000);
        for (int i = 0; i < Voices; i++)
            _device.Start(i % 2 == 0 ? hum : tune, i * 0.1, 0.5f, 0.8f + 0.05f * (i % 8), (i % 5 - 2) / 2f, loop: true);
        _buffer = new float[2 * 512];

        var clock = new SimulatedClock();
        _engine = new Engine(new EngineOptions { Clock = clock, LogToConsole = false });
        var audio = _engine.AddSystem(new AudioSystem(new SoftwareAudioDevice(48000, voiceCount: 128), clips));
        audio.Mixer.AddGroup("soundtrack", "master").Expose("masterVol", "master");
        _engine.Scenes.SetSceneList([new CodeScene("bench", (_, _) => { })]);
        _engine.Scenes.LoadSceneNow(0);
        for (int i = 0; i < Voices; i++)
        {
            var s = _engine.CreateObject($"s{i}").AddComponent<AudioSource>();
            s.clip = i % 2 == 0 ? hum : tune;
            s.loop = true;
            s.spatialBlend = i % 3 == 0 ? 1 : 0;
            s.outputGroup = i % 4 == 0 ? "soundtrack" : "";
            s.Play();
        }
        _cue = _engine.CreateObject("cue").AddComponent<AudioSource>();
        _cue.clip = clips.Get(DemoSounds.Click);
        _host = new HeadlessHost(_engine, clock);
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>One 512-frame buffer of the mixing thread (10.7 ms of sound at 48 kHz).</summary>
    [Benchmark]
    public void Render512() => _device.Render(_buffer);

    /// <summary>A whole engine frame whose sources are all playing.</summary>
    [Benchmark]
    public void Frame() => _host.Step();

    /// <summary>A cue restarting its own clip, as a repeated sound effect does.</summary>
    [Benchmark]
    public void PlayOwnClip()
    {
        _cue.Play();
        _cue.Stop();
    }
}

/// <summary>What start-up spends making the demo clips.</summary>
[MemoryDiagnoser]
public class AudioSynthesisBenchmarks
{
    [Benchmark]
    public AudioClip Click() => DemoSounds.MakeClick();

    [Benchmark]
    public AudioClip Hum() => DemoSounds.MakeHum();

    [Benchmark]
    public AudioClip Tune() => DemoSounds.MakeTune();
}
