using Brimo.Game.Audio;
using Brimo.Runtime;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Audio;

/// <summary>
/// A menu (scene 0) and a level (scene 1) whose data holds a soundtrack controller with three
/// looping music cues on silent clips of 4, 3 and 2 s, as the game's level scenes do. Frames are
/// <see cref="CueWorld.FrameSeconds"/> long.
/// </summary>
internal sealed class SoundtrackRig : IDisposable
{
    public SoundtrackRig()
    {
        GameSingletons.Reset();
        Clock = new SimulatedClock();
        Engine = new Engine(new EngineOptions { Clock = Clock, Seed = 3, LogToConsole = false });
        Engine.AddSystem(new AudioSystem());
        Engine.Scenes.SetSceneList([new CodeScene("Menu", static (_, _) => { }), new CodeScene("Level", BuildLevel)]);
    }

    public SimulatedClock Clock { get; }
    public Engine Engine { get; }

    public SoundTrackController Controller => SoundTrackController.sInstance!;
    public SoundBox Good => Controller.goodTimeSound!;
    public SoundBox Medium => Controller.mediumTimeSound!;
    public SoundBox Critical => Controller.criticalTimeSound!;

    private static readonly SoundBoxConfig GoodConfig = Music("good", 4);
    private static readonly SoundBoxConfig MediumConfig = Music("medium", 3);
    private static readonly SoundBoxConfig CriticalConfig = Music("critical", 2);

    private static SoundBoxConfig Music(string name, double seconds)
    {
        var c = new SoundBoxConfig { AssetName = name, loop = true, is3DSound = false, volumeMin = 0.5f, volumeMax = 0.5f, volume = 0.5f };
        c.clipsList.Add(CueWorld.Clip(name, seconds));
        return c;
    }

    private static void BuildLevel(Engine engine, Scene scene)
    {
        var root = engine.CreateStagedObject("Soundtrack", null, scene);
        var controller = root.AddComponent<SoundTrackController>();
        controller.goodTimeSound = Cue(engine, root, "GoodTime", GoodConfig);
        controller.mediumTimeSound = Cue(engine, root, "MediumTime", MediumConfig);
        controller.criticalTimeSound = Cue(engine, root, "CriticalTime", CriticalConfig);
    }

    private static SoundBox Cue(Engine engine, SceneObject parent, string name, SoundBoxConfig config)
    {
        var obj = engine.CreateStagedObject(name, parent, null);
        obj.AddComponent<AudioSource>();
        var cue = obj.AddComponent<SoundBox>();
        cue.configAsset = config;
        return cue;
    }

    /// <summary>Loads scene <paramref name="index"/> at the end of a frame, as the game does.</summary>
    public void Load(int index)
    {
        Engine.Scenes.LoadScene(index);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(CueWorld.FrameSeconds);
            Engine.RunFrame();
        }
    }

    public void Run(double seconds) => Step((int)Math.Round(seconds / CueWorld.FrameSeconds));

    /// <summary>Which of the three cues sound now, as "good", "medium", "critical" joined by '+', or "none".</summary>
    public string Sounding()
    {
        var names = new List<string>();
        if (Good.isPlaying) names.Add("good");
        if (Medium.isPlaying) names.Add("medium");
        if (Critical.isPlaying) names.Add("critical");
        return names.Count == 0 ? "none" : string.Join('+', names);
    }

    public IEnumerable<string> Infos => Engine.Log.Messages(LogLevel.Info);

    public void Dispose()
    {
        Engine.Dispose();
        GameSingletons.Reset();
    }
}
