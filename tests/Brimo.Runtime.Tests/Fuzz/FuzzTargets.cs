using System.Text.Json;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Input;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Storage;
using Brimo.Runtime.Tests.Data;
using Brimo.Runtime.Timing;

namespace Brimo.Runtime.Tests.Fuzz;

/// <summary>
/// The readers of outside files, each as one call on the text of a file. A target returns whether
/// the text was accepted; a refusal in the reader's own terms (its one-line exception) returns
/// false; anything else (another exception, a hang) is a fault the fuzzer reports.
/// </summary>
internal static class FuzzTargets
{
    public static readonly string[] Names = ["replay", "content", "save"];

    public static bool Run(string target, string text) => target switch
    {
        "replay" => Replay(text),
        "content" => Content(text),
        "save" => Save(text),
        _ => throw new ArgumentException(target),
    };

    public static bool Replay(string text)
    {
        try
        {
            var file = ReplayFile.Parse(text, "fuzz.json");
            // What is accepted must also play: every frame read back once.
            var device = new ReplayInputDevice(file);
            var state = new RawInputState();
            for (long f = 0; f <= Math.Min(file.FrameCount, 10_000); f++) device.Read(state);
            return true;
        }
        catch (ReplayException e)
        {
            OneLine(e.Message);
            return false;
        }
    }

    /// <summary>Loads a content folder whose one scene is <paramref name="text"/>; an accepted scene is opened and run for a second of physics.</summary>
    /// <summary>The latest refusal of a content file, for a test that wonders why.</summary>
    [ThreadStatic] public static string? LastRefusal;

    public static bool Content(string text)
    {
        using var f = new ContentFolder()
            .With("templates/Box.json", "{'components':[{'type':'Receiver'}],'children':[{'name':'Lid'}]}")
            .With("assets/Speedy.json", "{'type':'TestSettings','force':5}")
            .With("scenes/list.json", "['Fuzz']");
        File.WriteAllText(Path.Combine(f.Root, "scenes", "Fuzz.json"), text);
        f.Engine.AddSystem(new PhysicsSystem(new PhysicsLayers()));
        f.Engine.AddSystem(new RenderSystem(PictureLibrary.CreateDefault())).Pictures.Build();
        ContentLibrary library;
        try
        {
            library = ContentLibrary.Load(f.Engine, f.Root, [typeof(ContentFolder).Assembly, typeof(Engine).Assembly]);
        }
        catch (ContentException e)
        {
            OneLine(e.Message);
            LastRefusal = e.Message;
            return false;
        }
        f.Open(library, "Fuzz");
        f.Host.RunFrames(60);
        foreach (var root in f.Engine.Scenes.Active.Roots)
            if (!float.IsFinite(root.Position.X) || !float.IsFinite(root.Position.Y))
                throw new InvalidOperationException($"'{root.Name}' is at {root.Position} after a second of an accepted scene");
        return true;
    }

    /// <summary>A save-like record read the way the save store reads one.</summary>
    public sealed class SaveRecord
    {
        public int version = 1;
        public string name = "";
        public List<int> best = new();
        public float time = 0f;
        public Dictionary<string, float> settings = new();
    }

    /// <summary>The save record and the stored settings' table both read the text; accepted when either takes it.</summary>
    public static bool Save(string text) => Accepts(() => PlainJson.Deserialize(text, Data.TestJson.Default.SaveRecord)) | Accepts(() => JsonSerializer.Deserialize(text, RuntimeJson.Default.DictionaryStringSingle));

    private static bool Accepts(Action read)
    {
        try
        {
            read();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static void OneLine(string message)
    {
        if (message.Contains('\n') || message.Length > 1000) throw new InvalidOperationException($"not a short one-line reason: {message[..Math.Min(200, message.Length)]}");
    }
}
