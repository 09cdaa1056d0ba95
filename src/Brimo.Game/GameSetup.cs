using System.Reflection;
using System.Text.Json;
using Brimo.Runtime;
using Brimo.Runtime.Data;

namespace Brimo.Game;

/// <summary>Everything the game adds to a fresh engine: its systems, its content and the scene list.</summary>
public static class GameSetup
{
    /// <summary>The assemblies whose components and settings assets content files may name.</summary>
    public static IReadOnlyList<Assembly> ContentAssemblies { get; } = [typeof(Engine).Assembly, typeof(GameSetup).Assembly];

    /// <summary>
    /// Loads and checks every content file under <paramref name="contentRoot"/> and sets the scene
    /// list. Throws <see cref="ContentException"/> naming the file, the JSON path and the fault.
    /// </summary>
    public static ContentLibrary Install(Engine engine, string contentRoot)
    {
        var library = ContentLibrary.Load(engine, contentRoot, ContentAssemblies);
        engine.Scenes.SetSceneList(library.SceneSources);
        return library;
    }

    /// <summary>The game's fields of the headless summary line.</summary>
    public static void WriteSummary(Engine engine, Utf8JsonWriter writer)
    {
    }
}
