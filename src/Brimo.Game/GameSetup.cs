using System.Text.Json;
using Brimo.Runtime;
using Brimo.Runtime.Scenes;

namespace Brimo.Game;

/// <summary>Everything the game adds to a fresh engine: its systems, content and scene list.</summary>
public static class GameSetup
{
    public static void Install(Engine engine)
    {
        engine.Scenes.SetSceneList([new CodeScene("Menu", (_, _) => { })]);
    }

    /// <summary>The game's fields of the headless summary line.</summary>
    public static void WriteSummary(Engine engine, Utf8JsonWriter writer)
    {
    }
}
