/*
 * Gives a test its own content directory together with an engine, a host and one simulated clock
 * that both share. A test writes files with With, loads them, opens a scene and then looks up
 * objects or components by path. Lookups go to the engine's active scene, so a scene must be
 * opened first.
 */
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Timing;

namespace Brimo.Runtime.Tests.Data;

/// <summary>A content folder in a temporary directory, with an engine to load it into.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "brimo-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Clock = new SimulatedClock();
        Engine = new Engine(new EngineOptions { Clock = Clock, LogToConsole = false });
        Host = new HeadlessHost(Engine, Clock);
    }

    public string Root { get; }

    public SimulatedClock Clock { get; }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    /// <summary>Writes a file; single quotes stand for double quotes, to keep the JSON in tests readable.</summary>
    public ContentFolder With(string relativePath, string json)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Replaces every apostrophe, so the written JSON cannot contain one. An existing file is
        // overwritten.
        File.WriteAllText(path, json.Replace('\'', '"'));
        return this;
    }

    public ContentLibrary Load(Action<ContentLibrary>? configure = null) =>
        ContentLibrary.Load(Engine, Root, [typeof(ContentFolder).Assembly], configure);

    /// <summary>Loads the folder and makes <paramref name="scene"/> the active scene.</summary>
    public ContentLibrary LoadAndOpen(string scene, Action<ContentLibrary>? configure = null)
    {
        var library = Load(configure);
        Open(library, scene);
        return library;
    }

    public void Open(ContentLibrary library, string scene)
    {
        // The list holds just this scene, which is why index 0 loads it.
        Engine.Scenes.SetSceneList([library.GetScene(scene)]);
        Engine.Scenes.LoadSceneNow(0);
    }

    public Scenes.SceneObject Find(string path)
    {
        // Splits at the first slash only: 'A/B/C' gives root 'A' and the rest 'B/C' for Find.
        var parts = path.Split('/', 2);
        var root = Engine.Scenes.Active.FindRoot(parts[0]) ?? throw new InvalidOperationException($"no root '{parts[0]}'");
        return parts.Length == 1 ? root : root.Find(parts[1]) ?? throw new InvalidOperationException($"no '{path}'");
    }

    public T Get<T>(string path) where T : Scenes.Component => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{path}'");

    public void Dispose()
    {
        // The engine goes first, before its files are deleted. An IOException during clean-up is
        // ignored so that it cannot fail a test.
        Engine.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
