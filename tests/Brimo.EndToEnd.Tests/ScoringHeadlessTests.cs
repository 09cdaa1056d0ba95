using System.Diagnostics;
using System.Text.Json;

namespace Brimo.EndToEnd.Tests;

/// <summary>Headless runs of the executable that end by themselves after a level's end screen.</summary>
public class ScoringHeadlessTests
{
    internal static string? ContentRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "content");
            if (File.Exists(Path.Combine(p, "scenes", "list.json"))) return p;
        }
        return null;
    }

    /// <summary>Runs the executable headless; returns the exit code and the parsed summary line.</summary>
    internal static (int Code, JsonElement Summary, string Output) RunHeadless(params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("brimo-scoring-");
        try
        {
            return RunHeadlessIn(data.FullName, args);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Runs the executable headless with its data folder at <paramref name="dataDir"/>, which stays for the test to read.</summary>
    internal static (int Code, JsonElement Summary, string Output) RunHeadlessIn(string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WindowTestEnvironment.Executable);
        psi.ArgumentList.Add("--headless");
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the headless run did not end:\n" + stderr.Result);
        }
        var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length > 0, $"no summary line (exit {p.ExitCode}):\n{stderr.Result}");
        return (p.ExitCode, JsonDocument.Parse(lines[^1]).RootElement.Clone(), stdout.Result + stderr.Result);
    }

    [Fact]
    public void The_hud_demo_ends_by_itself_one_game_second_after_its_game_over()
    {
        var (code, summary, output) = RunHeadless("--demo", "HudDemo");
        Assert.True(code == 0, output);
        Assert.Equal("HudDemo", summary.GetProperty("sceneName").GetString());
        Assert.Equal("lost", summary.GetProperty("outcome").GetString());
        Assert.Equal("Obstacle", summary.GetProperty("cause").GetString());
        Assert.Equal(2, summary.GetProperty("bubbles").GetInt32());
        // The demo's game over comes at 8 s of real time and its panel a second later; the run ends a second after that.
        Assert.InRange(summary.GetProperty("realSeconds").GetDouble(), 9.9, 10.1);
    }

    [LevelOneFact]
    public void The_time_out_replay_of_level_one_is_lost_by_time_with_the_pair_position()
    {
        var replay = Path.Combine(ContentRoot()!, "replays", "Level01-timeout.json");
        // The level's own budget; a missing entry is the balance asset's default.
        var balance = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot()!, "assets", "levels", "Level01.json"))).RootElement;
        int maxTime = balance.TryGetProperty("maxTime", out var m) ? m.GetInt32() : 60;
        var (code, summary, output) = RunHeadless("--replay", replay);
        Assert.True(code == 0, output);
        Assert.Equal("Level01", summary.GetProperty("sceneName").GetString());
        Assert.Equal("lost", summary.GetProperty("outcome").GetString());
        Assert.Equal("Time", summary.GetProperty("cause").GetString());
        Assert.Equal(maxTime, summary.GetProperty("timeUsed").GetInt32());
        Assert.Equal(0, summary.GetProperty("score").GetInt32());
        Assert.Equal(2, summary.GetProperty("position").GetArrayLength());
        // 1 s of start delay, one step of one second per second of the budget, the death effect's second, then one second of the game-over panel.
        Assert.InRange(summary.GetProperty("realSeconds").GetDouble(), maxTime + 2.9, maxTime + 3.2);
    }
}

/// <summary>A test of the first level's content; skipped while the scene list has no "Level01" at position 1.</summary>
public sealed class LevelOneFactAttribute : FactAttribute
{
    public LevelOneFactAttribute()
    {
        var root = ScoringHeadlessTests.ContentRoot();
        if (root == null)
        {
            Skip = "no content folder found";
            return;
        }
        var list = JsonSerializer.Deserialize<string[]>(File.ReadAllText(Path.Combine(root, "scenes", "list.json")));
        if (list == null || list.Length < 2 || list[1] != "Level01") Skip = "the scene list has no Level01 at position 1 yet";
    }
}
