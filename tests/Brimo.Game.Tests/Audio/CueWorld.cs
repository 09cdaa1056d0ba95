using Brimo.Game.Audio;
using Brimo.Runtime;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Audio;

/// <summary>
/// A headless engine with an audio system on the silent device, an empty scene and a hand-driven
/// clock: every <see cref="Step"/> is one frame of <see cref="FrameSeconds"/>. Clips are silence
/// of exact lengths, so timings can be checked to the frame.
/// </summary>
internal sealed class CueWorld : IDisposable
{
    public const double FrameSeconds = 0.05;
    public const int Rate = 1000;

    public CueWorld(ulong seed = 7)
    {
        Clock = new SimulatedClock();
        Engine = new Engine(new EngineOptions { Clock = Clock, Seed = seed, LogToConsole = false });
        Audio = Engine.AddSystem(new AudioSystem());
        Engine.Scenes.SetSceneList([new CodeScene("cues", (_, _) => { })]);
        Engine.Scenes.LoadSceneNow(0);
    }

    public SimulatedClock Clock { get; }
    public Engine Engine { get; }
    public AudioSystem Audio { get; }

    /// <summary>Game seconds on the clock (the start of the current frame).</summary>
    public double Now => Engine.Time.GameSeconds;

    public static AudioClip Clip(string name, double seconds) => new(name, Rate, new float[(int)Math.Round(seconds * Rate)]);

    public static SoundBoxConfig Config(params AudioClip[] clips)
    {
        var c = new SoundBoxConfig { AssetName = "TestConfig", volumeMin = 0.2f, volumeMax = 0.8f };
        c.clipsList.AddRange(clips);
        return c;
    }

    /// <summary>
    /// A cue on a new object (with an audio source before it), set up and brought to life.
    /// <paramref name="configure"/> runs before the cue's set-up.
    /// </summary>
    public SoundBox Cue(SoundBoxConfig? config, string name = "Cue", SceneObject? parent = null, Action<SoundBox>? configure = null, bool withSource = true)
    {
        var obj = Engine.CreateStagedObject(name, parent, parent == null ? Engine.Scenes.Active : null);
        if (withSource) obj.AddComponent<AudioSource>();
        var cue = obj.AddComponent<SoundBox>();
        cue.configAsset = config;
        configure?.Invoke(cue);
        Engine.Bring(obj);
        return cue;
    }

    public SceneObject Object(string name, SceneObject? parent = null) => Engine.CreateObject(name, parent);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameSeconds);
            Engine.RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> more game seconds have started.</summary>
    public void Run(double seconds) => Step((int)Math.Round(seconds / FrameSeconds));

    /// <summary>Frames run until <paramref name="condition"/> holds (at most <paramref name="limit"/>), or -1.</summary>
    public int StepUntil(Func<bool> condition, int limit = 1000)
    {
        for (int i = 1; i <= limit; i++)
        {
            Step();
            if (condition()) return i;
        }
        return -1;
    }

    public IEnumerable<string> Warnings => Engine.Log.Messages(LogLevel.Warning);

    public void Dispose() => Engine.Dispose();
}

/// <summary>Counts a cue's events.</summary>
internal sealed class CueEvents
{
    public int Plays;
    public int Ends;
    public int Copies;

    public CueEvents(SoundBox cue)
    {
        cue.onPlay.AddListener(() => Plays++);
        cue.onSoundEnd.AddListener(() => Ends++);
        cue.onInstantiateSource.AddListener(() => Copies++);
    }
}
