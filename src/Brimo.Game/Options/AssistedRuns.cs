using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Brimo.Runtime;
using Brimo.Runtime.Storage;

namespace Brimo.Game.Options;

/// <summary>
/// The side file of assisted wins, "assisted-runs.json" beside the save: the save itself never
/// hears of them (no best score, star, unlock or counter), so this is where they are remembered.
/// One JSON object with a list of runs, the newest last, written whole; a file that cannot be
/// read is set aside and a new list begun.
/// </summary>
public static class AssistedRuns
{
    public const string FileName = "assisted-runs.json";

    /// <summary>Runs kept, the oldest dropped first.</summary>
    public const int MaxRuns = 200;

    /// <summary>One assisted win.</summary>
    public sealed record Run(int level, string scene, int score, int stars, int gameSpeed, bool unlimitedClock, string date);

    /// <summary>Adds a won run of <paramref name="level"/> to the file; false when it cannot be written.</summary>
    public static bool Record(Engine engine, int level, int score, int stars)
    {
        var options = engine.GetSystem<OptionsSystem>()?.Current ?? new OptionsData();
        var runs = Read(engine);
        runs.Add(new Run(level, engine.Scenes.Active.Name, score, stars, options.gameSpeed, options.unlimitedClock,
            engine.Data.Time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)));
        if (runs.Count > MaxRuns) runs.RemoveRange(0, runs.Count - MaxRuns);
        engine.Log.Info($"an assisted win of level {level} (score {score}, {stars} stars) is kept in {FileName}, not in the save");
        return engine.Data.IsAvailable && engine.Data.WriteAllText(FileName, Text(runs));
    }

    /// <summary>The whole file.</summary>
    internal sealed record RunsFile(List<Run> runs);

    /// <summary>The file's text for these runs.</summary>
    internal static string Text(List<Run> runs) => JsonSerializer.Serialize(new RunsFile(runs), Indented) + "\n";

    // The file is indented, unlike the plain records beside it; its records have no fields and no floats.
    private static readonly JsonTypeInfo<RunsFile> Indented =
        (JsonTypeInfo<RunsFile>)new JsonSerializerOptions(GameJson.Default.Options) { WriteIndented = true }.GetTypeInfo(typeof(RunsFile));

    /// <summary>The runs in the file; none when there is no file, and a damaged one is set aside.</summary>
    public static List<Run> Read(Engine engine)
    {
        var text = engine.Data.ReadAllText(FileName);
        var runs = new List<Run>();
        if (text == null) return runs;
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var r in doc.RootElement.GetProperty("runs").EnumerateArray())
                runs.Add(new Run(r.GetProperty("level").GetInt32(), r.GetProperty("scene").GetString() ?? "", r.GetProperty("score").GetInt32(),
                    r.GetProperty("stars").GetInt32(), r.GetProperty("gameSpeed").GetInt32(), r.GetProperty("unlimitedClock").GetBoolean(), r.GetProperty("date").GetString() ?? ""));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException)
        {
            var aside = engine.Data.SetAside(FileName);
            engine.Log.Warning($"{FileName} could not be read ({e.Message}); a new list is begun{(aside != null ? $" and the old file is kept as {aside}" : "")}");
            runs.Clear();
        }
        return runs;
    }
}
