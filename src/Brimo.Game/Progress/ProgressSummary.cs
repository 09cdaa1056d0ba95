using System.Text.Json;
using Brimo.Runtime;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Progress;

/// <summary>What a headless run reports of the player's progress.</summary>
public static class ProgressSummary
{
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
