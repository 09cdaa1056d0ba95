using System.Text.Json.Nodes;
using Brimo.Game.Ghost;
using Brimo.Game.Progress;
using Brimo.Game.Tests.Levels;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Ghost;

/// <summary>
/// Plays the first level's winning replay in a fresh engine whose data folder holds at most the
/// ghost file given, as the executable plays a level, and reports how it ended and what every
/// rigid body did frame by frame.
/// </summary>
public static class GhostRig
{
    public const string Scene = "Level01";

    private static readonly Lazy<ReplayFile> WinReplay = new(() =>
        ReplayFile.Load(Path.Combine(ContentLibrary.FindContentRoot()!, "replays", Scene + "-win.json")));

    public static ReplayFile Win => WinReplay.Value;

    /// <summary>How a run ended, every rigid body frame by frame, the level's ghost file after it and every name in the ghost folder.</summary>
    public sealed record Run(LevelFlight.Ending Ending, IReadOnlyList<string> Bodies, string? GhostText, IReadOnlyList<string> GhostFolder);

    /// <summary>The ghost file <paramref name="text"/> changed by <paramref name="edit"/>.</summary>
    public static string Edit(string text, Action<JsonObject> edit)
    {
        var o = JsonNode.Parse(text)!.AsObject();
        edit(o);
        return o.ToJsonString();
    }

    /// <summary>Puts <paramref name="text"/> in a data folder as the level's ghost file.</summary>
    public static Action<string> Stored(string text) => dir =>
    {
        Directory.CreateDirectory(Path.Combine(dir, GhostStore.FolderName));
        File.WriteAllText(Path.Combine(dir, GhostStore.FolderName, Scene + ".json"), text);
    };

    /// <summary>
    /// Plays <see cref="Win"/> in a new data folder that <paramref name="prepare"/> fills;
    /// <paramref name="setup"/> sets the ghost system up, <paramref name="eachFrame"/> looks at every frame.
    /// </summary>
    /// <param name="recordBodies">Whether every frame's bodies are written down (a test that counts the frames' garbage leaves them out: the record is text).</param>
    public static Run Play(Action<string>? prepare = null, Action<GhostSystem>? setup = null, Action<Engine, GhostSystem>? eachFrame = null, bool recordBodies = true)
    {
        var dir = Directory.CreateTempSubdirectory("brimo-ghost-").FullName;
        try
        {
            prepare?.Invoke(dir);
            var (ending, bodies) = PlayIn(dir, setup, eachFrame, recordBodies);
            var folder = Path.Combine(dir, GhostStore.FolderName);
            var file = Path.Combine(folder, Scene + ".json");
            return new Run(ending, bodies,
                File.Exists(file) && !File.GetAttributes(file).HasFlag(FileAttributes.ReparsePoint) ? File.ReadAllText(file) : null,
                Directory.Exists(folder) ? Directory.GetFileSystemEntries(folder).Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToList() : []);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static (LevelFlight.Ending, List<string>) PlayIn(string dir, Action<GhostSystem>? setup, Action<Engine, GhostSystem>? eachFrame, bool recordBodies)
    {
        var replay = Win;
        GameSingletons.Reset();
        var clock = new SimulatedClock();
        var bodies = new List<string>();
        LevelFlight.Ending ending;
        using (var engine = new Engine(new EngineOptions { Clock = clock, Seed = replay.Seed, LogToConsole = false, DataFolder = dir }))
        {
            var device = new ReplayInputDevice(replay);
            GameSetup.Install(engine, ContentLibrary.FindContentRoot()!, null, device);
            var ghosts = engine.RequireSystem<GhostSystem>();
            setup?.Invoke(ghosts);
            engine.GetSystem<ProgressStarter>()?.BringUp(replay.SceneIndex);
            engine.Scenes.LoadSceneNow(replay.SceneIndex);
            var host = new HeadlessHost(engine, clock, replay.FrameDuration);
            while (device.FramesPlayed < replay.FrameCount)
            {
                host.Step();
                if (recordBodies) bodies.Add(BodiesOf(engine));
                eachFrame?.Invoke(engine, ghosts);
            }
            ending = LevelFlight.EndingOf(engine) ?? throw new InvalidOperationException("the level has no interface");
        }
        GameSingletons.Reset();
        return (ending, bodies);
    }

    /// <summary>Every rigid body of the scene, its pose and velocities to the last bit.</summary>
    private static string BodiesOf(Engine engine)
    {
        var parts = new List<string>();
        foreach (var rb in engine.Scenes.Active.FindAll<RigidBody2D>(includeInactive: true))
        {
            var p = rb.SceneObject.Position2D;
            var v = rb.Velocity;
            parts.Add($"{rb.SceneObject.Name}:{Bits(p.X)},{Bits(p.Y)},{Bits(rb.SceneObject.Rotation)},{Bits(v.X)},{Bits(v.Y)},{Bits(rb.AngularVelocity)},{rb.IsSimulated}");
        }
        return string.Join(" ", parts);
    }

    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);
}
