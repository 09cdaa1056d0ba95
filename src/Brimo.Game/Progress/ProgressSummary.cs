using System.Text.Json;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Progress;

/// <summary>The progress object as the executable brings it up, and what a headless run reports of it.</summary>
public static class ProgressSummary
{
    /// <summary>The template of the persistent progress object, placed by the menu scene.</summary>
    public const string TemplateName = "Progress";

    /// <summary>
    /// Brings up the progress object before a scene other than the menu opens first, with the level
    /// at <paramref name="scenePosition"/> made current, exactly as if the player had come from the
    /// menu and picked it.
    /// </summary>
    public static void BringUp(ContentLibrary library, int scenePosition)
    {
        if (!library.TryGetTemplate(TemplateName, out var template)) return;
        var engine = library.Engine;
        if (!Live(PlayerSettings.sInstance, engine)) template.Instantiate();
        if (Live(PlayerSettings.sInstance, engine)) PlayerSettings.sInstance!.SelectLevelAtScene(scenePosition);
    }

    /// <summary>The field <c>progress</c>: <c>{"levelUnlocked":…,"totalScore":…,"totalStars":…}</c>, or null without a progress object.</summary>
    public static void Write(Engine engine, Utf8JsonWriter w)
    {
        var p = PlayerSettings.sInstance;
        if (!Live(p, engine))
        {
            w.WriteNull("progress");
            return;
        }
        w.WriteStartObject("progress");
        w.WriteNumber("levelUnlocked", p!.GetUnlockedLevel());
        w.WriteNumber("totalScore", p.GetTotalScore());
        w.WriteNumber("totalStars", p.GetTotalStars());
        w.WriteEndObject();
    }

    private static bool Live(Component? c, Engine engine) => c.IsAlive() && c.Engine == engine;
}
