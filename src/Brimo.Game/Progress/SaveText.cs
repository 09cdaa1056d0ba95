/*
 * Turns the progress record into the text of the save file and back, holding no state between
 * calls. Reading parses the text into a JSON tree, checks that tree key by key, and only then
 * deserializes the same text into a record. The first check that fails ends the read with null and
 * a reason, which SaveGameHandler puts in its log line when it loads the file. Writing makes no
 * checks of its own.
 */
using System.Text.Json;
using Brimo.Runtime.Storage;

namespace Brimo.Game.Progress;

/// <summary>
/// The save file's text and back: compact JSON of <see cref="SaveData"/>, keys in field order,
/// ASCII. Reading is strict about what the record needs (every key present with the right kind of
/// value, counts not negative, a level record's numbers in range) and ignores keys it does not know.
/// </summary>
public static class SaveText
{
    /// <summary>
    /// Keys that must hold a whole number of 0 or more; a counter added to SaveData is checked on
    /// reading only if it is listed here too.
    /// </summary>
    private static readonly string[] IntKeys =
    [
        nameof(SaveData.totalScore), nameof(SaveData.totalStars), nameof(SaveData.completedLevelsCount),
        nameof(SaveData.noAdsLevelsCount), nameof(SaveData.bubblesLevelsCount), nameof(SaveData.allStarsLevelsCount),
        nameof(SaveData.perfectLevelsCount), nameof(SaveData.levelUnlocked), nameof(SaveData.winOrLossCount),
    ];

    private static readonly string[] BoolKeys = [nameof(SaveData.isAudioOn), nameof(SaveData.isSoundtrackOn)];

    /// <summary>
    /// The order matters: LevelRecordFits fetches the values by position, 0 to 3.
    /// </summary>
    private static readonly string[] LevelKeys =
        [nameof(LevelData.level), nameof(LevelData.score), nameof(LevelData.stars), nameof(LevelData.finishedLevelState)];

    public static string Write(SaveData data) => PlainJson.Serialize(data, GameJson.Default.SaveData);

    /// <summary>The record the text holds, or null with the reason it cannot be one.</summary>
    public static SaveData? Read(string? text, out string reason)
    {
        reason = "";
        if (text == null)
        {
            reason = "it cannot be read";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "it is not a JSON object";
                return null;
            }
            // A missing key has to be caught here, because deserializing would quietly leave the
            // field at its initial value, such as 1 for levelUnlocked.
            foreach (var key in IntKeys)
                if (!WholeNumber(root, key, out int v) || v < 0)
                {
                    reason = Missing(root, key, "a whole number of 0 or more");
                    return null;
                }
            // A levelUnlocked of 0 passes the loop above, so it is refused here; GetProperty
            // cannot throw, as the loop has proved the key present.
            if (root.GetProperty(nameof(SaveData.levelUnlocked)).GetInt32() < 1)
            {
                reason = "levelUnlocked is below 1";
                return null;
            }
            foreach (var key in BoolKeys)
                if (!root.TryGetProperty(key, out var b) || b.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    reason = Missing(root, key, "true or false");
                    return null;
                }
            if (!root.TryGetProperty(nameof(SaveData.levelsData), out var list) || list.ValueKind != JsonValueKind.Array)
            {
                reason = Missing(root, nameof(SaveData.levelsData), "an array");
                return null;
            }
            // Counts along only to name the bad record, as in "levelsData[2] has score -5". An
            // empty array passes.
            int i = 0;
            foreach (var record in list.EnumerateArray())
            {
                if (!LevelRecordFits(record, out var why))
                {
                    reason = $"levelsData[{i}] {why}";
                    return null;
                }
                i++;
            }
            var data = PlainJson.Deserialize(text, GameJson.Default.SaveData);
            // Covers text that deserializes to nothing, so callers get either null or a record
            // with a list.
            if (data?.levelsData == null)
            {
                reason = "it holds no record";
                return null;
            }
            return data;
        }
        catch (JsonException e)
        {
            reason = $"it is not JSON of a save ({e.Message})";
            return null;
        }
    }

    private static bool LevelRecordFits(JsonElement record, out string why)
    {
        why = "";
        if (record.ValueKind != JsonValueKind.Object)
        {
            why = "is not an object";
            return false;
        }
        foreach (var key in LevelKeys)
            if (!WholeNumber(record, key, out _))
            {
                why = Missing(record, key, "a whole number");
                return false;
            }
        // The loop above has shown that all four are present and fit an int, so these reads cannot
        // throw.
        int level = record.GetProperty(LevelKeys[0]).GetInt32();
        int score = record.GetProperty(LevelKeys[1]).GetInt32();
        int stars = record.GetProperty(LevelKeys[2]).GetInt32();
        int state = record.GetProperty(LevelKeys[3]).GetInt32();
        // The first number out of range sets the text, and an empty text means the record fits. A
        // finishing state above 4 would make the whole save unreadable unless this limit is raised
        // with it.
        if (level < 1) why = $"names level {level}; levels start at 1";
        else if (score < 0) why = $"has score {score}";
        else if (stars is < 0 or > 3) why = $"has {stars} stars; 0 to 3 are possible";
        else if (state is < 0 or > 4) why = $"has finishing state {state}; 0 to 4 are possible";
        return why.Length == 0;
    }

    private static bool WholeNumber(JsonElement obj, string key, out int value)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number, and the
        // caller catches only JsonException. Fractions and numbers beyond the int range, such as
        // 2147483648, give false.
        value = 0;
        return obj.TryGetProperty(key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>
    /// Quotes the value as it stands in the text: a stars value of "3" in quotes gives: stars is
    /// "3", not a whole number.
    /// </summary>
    private static string Missing(JsonElement obj, string key, string wanted) =>
        obj.TryGetProperty(key, out var e) ? $"{key} is {e.GetRawText()}, not {wanted}" : $"{key} is missing";
}
