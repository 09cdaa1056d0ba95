using BenchmarkDotNet.Attributes;
using Brimo.Game.Audio;
using Brimo.Runtime;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Benchmarks;

/// <summary>
/// Frames of a stand-in for the player pair with its cues busy: both characters' idle hums loop,
/// each character's thrust is held and released the way the thrust control calls it (a play when
/// silent while held, a loop stop every frame while released), contact bloops play from the
/// characters' own sources and the music loops. One operation is one frame of 1/60 s; it should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SoundBoxBenchmarks
{
    private Engine _engine = null!;
    private SimulatedClock _clock = null!;

    /// <summary>Drives the cues of one character as its thrust control and contacts would.</summary>
    private sealed class CueDriver : Component
    {
        public SoundBox? thrust;
        public SoundBox? contact;
        public int phase;
        private int _frame;

        protected internal override void OnFrame()
        {
            _frame++;
            bool held = (_frame + phase) % 90 < 50;
            if (held) { if (thrust != null && !thrust.isPlaying) thrust.playSound(0); }
            else thrust?.stopLoop(true);
            if ((_frame + phase) % 23 == 0) contact?.playSound(0);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _clock = new SimulatedClock();
        _engine = new Engine(new EngineOptions { Clock = _clock, LogToConsole = false });
        var audio = _engine.AddSystem(new AudioSystem(new SoftwareAudioDevice(48000, voiceCount: 64)));
        GameSounds.RegisterAll(audio.Clips);
        var idle = Config(audio, GameSounds.ThrustIdle, loop: true, SB_StartMode.enable);
        var thrust = Config(audio, GameSounds.ThrustActive, loop: true);
        thrust.randomizePitch = true;
        thrust.pitchMin = 0.95f;
        thrust.pitchMax = 1.05f;
        var contact = Config(audio, GameSounds.BubbleContact1, loop: false);
        contact.clipsList.Add(audio.Clips.Get(GameSounds.BubbleContact2)!);
        contact.randomizeVolume = true;
        var music = Config(audio, GameSounds.MusicGood, loop: true, SB_StartMode.atStart);

        _engine.Scenes.SetSceneList([new CodeScene("bench", (e, s) =>
        {
            var pair = e.CreateStagedObject("Pair", null, s);
            foreach (var (name, phase) in new[] { ("Vertical", 0), ("Horizontal", 45) })
            {
                var character = e.CreateStagedObject(name, pair, s);
                Cue(e, s, character, "ThrustIdleSound", idle);
                var driver = character.AddComponent<CueDriver>();
                driver.thrust = Cue(e, s, character, "ThrustSound", thrust);
                driver.contact = Cue(e, s, character, "BubbleSound", contact);
                driver.phase = phase;
            }
            Cue(e, s, null, "GoodTime", music);
        })]);
        _engine.Scenes.LoadSceneNow(0);
        // Past the pools' growth: every cue has been through its busiest moment.
        for (int i = 0; i < 1200; i++) Frame();
    }

    private static SoundBoxConfig Config(AudioSystem audio, string clip, bool loop, SB_StartMode mode = SB_StartMode.methodOnly)
    {
        var c = new SoundBoxConfig { AssetName = clip, loop = loop, startMode = mode, volumeMin = 0.5f, volumeMax = 0.8f };
        c.clipsList.Add(audio.Clips.Get(clip)!);
        return c;
    }

    private static SoundBox Cue(Engine e, Scene s, SceneObject? parent, string name, SoundBoxConfig config)
    {
        var o = e.CreateStagedObject(name, parent, s);
        o.AddComponent<AudioSource>();
        var cue = o.AddComponent<SoundBox>();
        cue.configAsset = config;
        return cue;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(1.0 / 60.0);
        _engine.RunFrame();
    }
}
