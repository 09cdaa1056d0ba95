/*
 * Checks how the executable picks its first scene from --level and --demo, and how it words its
 * refusals. The refused command lines and the missing display go through the local Run, which
 * returns only the exit code and the error text; the demo that opens goes through
 * ScoringHeadlessTests.RunHeadless, because it needs the summary line. A refused choice exits with
 * 2, a missing display with 1.
 */
using System.Diagnostics;

namespace Brimo.EndToEnd.Tests;

/// <summary>The player's list holds the menu and the levels; demo scenes are reached with --demo only. Errors carry the program's prefix.</summary>
[CasesSideBySide]
public class SceneChoiceTests
{
    /// <summary>Positions just past the player's list and well past it, with the counts the refusal names.</summary>
    public static TheoryData<string, string> PastTheList()
    {
        var list = System.Text.Json.JsonSerializer.Deserialize<string[]>(
            File.ReadAllText(Path.Combine(ScoringHeadlessTests.ContentRoot()!, "scenes", "list.json")))!;
        // Read from the content itself, so the expected counts follow the list. With 10 entries
        // the cases are --level 10 and --level 15, and the message names 1 to 9 as the levels.
        int n = list.Length;
        var data = new TheoryData<string, string>();
        foreach (int position in new[] { n, n + 5 })
            data.Add($"--level {position}", $"--level: no scene at position {position} (the list has {n}: 0 is the menu, 1 to {n - 1} the levels)");
        return data;
    }

    /// <summary>
    /// The arguments are split at spaces, so no value in these cases may contain one. The error
    /// output must equal the message as a whole, with nothing before or after it.
    /// </summary>
    [Theory]
    [MemberData(nameof(PastTheList))]
    [InlineData("--level HudDemo", "--level: 'HudDemo' is a demo scene; open it with --demo HudDemo")]
    [InlineData("--demo Level02", "--demo: 'Level02' is in the scene list; open it with --level Level02")]
    [InlineData("--demo Nope", "--demo: no demo scene named 'Nope' (there are 8: Demo, SoundDemo, HudDemo, CameraDemo, ElementsDemo, LifecycleDemo, ControlsDemo, Showcase)")]
    [InlineData("--demo HudDemo --level 1", "--demo and --level both name a first scene; give one of them")]
    public void A_scene_outside_its_list_is_refused_with_counts_that_match(string args, string reason)
    {
        var (code, stderr) = Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("brimo: " + reason, stderr.Trim());
    }

    [Fact]
    public void A_demo_scene_opens_by_name()
    {
        var (code, summary, output) = ScoringHeadlessTests.RunHeadless("--demo", "CameraDemo", "--frames", "5");
        Assert.True(code == 0, output);
        Assert.Equal("CameraDemo", summary.GetProperty("sceneName").GetString());
    }

    [Fact]
    public void A_window_without_a_display_says_so_like_every_other_error()
    {
        var data = Directory.CreateTempSubdirectory("brimo-nodisplay-");
        try
        {
            // Without --headless the program has to open a window, which is what makes it look for
            // a display.
            var (code, stderr) = Run(["--seconds", "1", "--data-dir", data.FullName], headless: false, noDisplay: true);
            Assert.Equal(1, code);
            // Only the end is compared, so other lines may come before the message.
            Assert.EndsWith("brimo: no display found: set DISPLAY or run with --headless", stderr.Trim());
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static (int Code, string Stderr) Run(string[] args, bool headless = true, bool noDisplay = false)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WindowTestEnvironment.Executable);
        if (headless) psi.ArgumentList.Add("--headless");
        if (noDisplay)
        {
            // The child inherits the test's environment, so both variables are blanked to hide a
            // display the machine may have.
            psi.Environment["DISPLAY"] = "";
            psi.Environment["WAYLAND_DISPLAY"] = "";
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Read in the background while standard output is drained, so neither pipe can fill up and
        // block the child.
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) p.Kill(entireProcessTree: true);
        return (p.ExitCode, stderr.Result);
    }
}
