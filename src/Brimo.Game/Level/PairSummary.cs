using System.Text.Json;
using Brimo.Runtime;

namespace Brimo.Game.Level;

/// <summary>The pair's field of the headless summary line: where the two characters ended up.</summary>
public static class PairSummary
{
    /// <summary>
    /// Writes <c>"pair":{"vertical":[x,y],"horizontal":[x,y]}</c> (world units, 3 decimals) for the
    /// first pair in the active scene, inactive or not; nothing when the scene has none.
    /// </summary>
    public static void Write(Engine engine, Utf8JsonWriter writer)
    {
        var pairs = engine.Scenes.Active.FindAll<PlayerMain>(includeInactive: true);
        if (pairs.Count == 0) return;
        var pair = pairs[0];
        writer.WriteStartObject("pair");
        WriteCharacter(writer, "vertical", pair.vertical);
        WriteCharacter(writer, "horizontal", pair.horizontal);
        writer.WriteEndObject();
    }

    private static void WriteCharacter(Utf8JsonWriter writer, string name, Brimo.Runtime.Scenes.SceneObject? character)
    {
        if (!Brimo.Runtime.Scenes.Liveness.IsAlive(character)) return;
        var p = character.Position2D;
        writer.WriteStartArray(name);
        WriteCoordinate(writer, p.X);
        WriteCoordinate(writer, p.Y);
        writer.WriteEndArray();
    }

    /// <summary>A coordinate to three places; a position that is not a number (a broken simulation) is null, so the summary line is still written.</summary>
    internal static void WriteCoordinate(Utf8JsonWriter writer, float v)
    {
        if (float.IsFinite(v)) writer.WriteNumberValue(Math.Round(v, 3));
        else writer.WriteNullValue();
    }
}
