/*
 * Starts the game with BRIMO_CRASH_DRILL set and checks what the crash leaves behind: exit code 1,
 * a report whose path is printed and, in a window, a notice drawn on the screen. The headless and
 * the window crash tests both go through Crash, which runs the command and picks the report's path
 * out of the output with ReportLine. A further test runs the game without a drill and reads its
 * title and icon from the X window's properties. Each test works in a temporary folder that it
 * deletes at the end, even when an assertion fails.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Brimo.EndToEnd.Tests;

/// <summary>A run that crashes on purpose (the crash drill) leaves a report in its data folder, says where, and exits 1.</summary>
public partial class CrashReportTests
{
    /// <summary>
    /// Group 1 is the report's whole path. The leading part may contain spaces, as the headless
    /// test's folder does, but no line break. The file name needs eight digits, T, six digits and
    /// Z, with an optional counter such as -2 before the extension.
    /// </summary>
    [GeneratedRegex(@"a crash report is in (.+crash-\d{8}T\d{6}Z(-\d+)?\.txt)")]
    internal static partial Regex ReportLine();

    /// <summary>
    /// The first item of the command is the program and the others go to it as separate arguments,
    /// so paths with spaces need no quoting. Report is null when no line names one; the callers
    /// assert on that and show the output.
    /// </summary>
    internal static (int Code, string Output, string? Report) Crash(string drill, IEnumerable<string> command, TimeSpan timeout)
    {
        var cmd = command.ToList();
        var psi = new ProcessStartInfo(cmd[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in cmd.Skip(1)) psi.ArgumentList.Add(a);
        // Set on the started command; under xvfb-run the game inherits it from its parent.
        psi.Environment["BRIMO_CRASH_DRILL"] = drill;
        var (code, output) = PackagedBuild.Run(psi, timeout);
        var m = ReportLine().Match(output);
        return (code, output, m.Success ? m.Groups[1].Value.Trim() : null);
    }

    /// <summary>
    /// The second value is the thread name the report must give: the worker drill has to be
    /// reported under the thread that threw, not under main.
    /// </summary>
    [Theory]
    [InlineData("main", "main")]
    [InlineData("worker", "crash drill")]
    public void A_headless_crash_writes_a_report_of_the_run_into_the_data_folder_names_it_and_exits_one(string drill, string thread)
    {
        var dir = Directory.CreateTempSubdirectory("brimo crash ");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var (code, output, report) = Crash(drill, ["dotnet", WindowTestEnvironment.Executable, "--headless", "--data-dir", data, "--seconds", "5"], TimeSpan.FromSeconds(120));
            Assert.True(code == 1, $"exit {code}:\n{output}");
            Assert.True(report != null, "standard error does not say where the report is:\n" + output);
            Assert.Equal(data, Path.GetDirectoryName(report));
            // Exactly one file, so a crash that is reported twice fails here too.
            Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
            var text = File.ReadAllText(report!);
            Assert.Matches(@"version:\s+1\.\d+\.\d+", text);
            Assert.Matches(@"system:\s+\S", text);
            // The line break at the end makes the name match whole; a longer name that only begins
            // with the expected one would not pass.
            Assert.Contains($"thread:       {thread}\n", text, StringComparison.Ordinal);
            // The command line as given, the folder's space quoted and its path whole.
            Assert.Contains($"--headless --data-dir \"{data}\" --seconds 5", text, StringComparison.Ordinal);
            Assert.Contains("CrashDrillException", text, StringComparison.Ordinal);
            Assert.Contains("at Brimo.CrashDrill", text, StringComparison.Ordinal);
            // The log's lines up to the crash: the menu had loaded.
            Assert.Contains("[info] scene 0 'Menu' loaded", text, StringComparison.Ordinal);
            Assert.DoesNotContain("\"scene\":", output, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

/// <summary>
/// These tests need a display, so each starts the game under xvfb-run with a 1280 by 720 screen.
/// The coordinates sampled from the screenshot are chosen for that size.
/// </summary>
[CasesSideBySide]
public class WindowCrashTests
{
    /// <summary>The notice's plain backdrop, the game's ink colour.</summary>
    private static readonly (byte R, byte G, byte B) NoticeBackdrop = (43, 33, 64);

    [WindowTheory]
    [InlineData("main")]
    [InlineData("worker")]
    public void A_crash_in_a_window_shows_where_the_report_is_before_the_window_closes(string drill)
    {
        var dir = Directory.CreateTempSubdirectory("brimo-window-crash-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var shot = Path.Combine(dir.FullName, "notice.png");
            // A run that was to take a screenshot takes it of the notice: what the player saw.
            var (code, output, report) = CrashReportTests.Crash(drill,
                [WindowTestEnvironment.XvfbRun!, "-a", "-s", "-screen 0 1280x720x24", "dotnet", WindowTestEnvironment.Executable,
                 "--data-dir", data, "--screenshot", shot, "--after", "30"], TimeSpan.FromSeconds(120));
            Assert.True(code == 1, $"exit {code}:\n{output}");
            Assert.True(report != null && File.Exists(report), "no crash report named on standard error:\n" + output);
            var png = WindowPng.Read(shot);
            // A point near the corner, away from the text, must have the exact backdrop colour;
            // this also shows that the picture is of the notice and not of the game.
            Assert.Equal(NoticeBackdrop, png[20, 20]);
            // Its lines of text sit in the middle: some pixels there are not the backdrop.
            int lit = 0;
            // Every second pixel of a box around the middle of the screen: 340 columns by 120 rows
            // make 40800 samples, of which more than 200, about half a percent, must differ from
            // the backdrop.
            for (int x = 300; x < 980; x += 2)
                for (int y = 240; y < 480; y += 2)
                    if (png[x, y] != NoticeBackdrop) lit++;
            Assert.True(lit > 200, $"the notice shows no text ({lit} lit pixels)");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void The_window_is_titled_with_the_version_and_carries_its_painted_icon_at_four_sizes()
    {
        if (WindowTestEnvironment.FindOnPath("xdotool") == null || WindowTestEnvironment.FindOnPath("xprop") == null) return; // installed by .ci/run with the display
        var dir = Directory.CreateTempSubdirectory("brimo-window-identity-");
        try
        {
            var props = Path.Combine(dir.FullName, "props.txt");
            var script = Path.Combine(dir.FullName, "props.sh");
            // The game and both X tools have to share one display, so the whole script runs inside
            // a single xvfb-run. It polls up to 150 times for the window and 300 times for the
            // icon, a tenth of a second apart, then saves the properties before it kills the game,
            // as they vanish with the window.
            File.WriteAllText(script, $$"""
                dotnet '{{WindowTestEnvironment.Executable}}' --seconds 40 --data-dir '{{Path.Combine(dir.FullName, "data")}}' &
                game=$!
                for i in $(seq 1 150); do w=$(xdotool search --name '^Brimo' 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.1; done
                # The icon comes a moment after the window, once the content has loaded.
                for i in $(seq 1 300); do xprop -id "$w" _NET_WM_ICON 2>/dev/null | grep -q 'Icon (' && break; sleep 0.1; done
                xprop -id "$w" -f _NET_WM_ICON 32c WM_NAME _NET_WM_ICON > '{{props}}'
                kill $game
                wait $game
                """);
            var run = WindowTestEnvironment.Run(WindowTestEnvironment.XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "bash", script], TimeSpan.FromSeconds(120));
            // The script ends with the status of the game it has just killed, so only a timeout is
            // checked here; a missing window or icon shows up in the properties below.
            Assert.False(run.TimedOut, run.Output);
            var text = File.ReadAllText(props);
            // Read from the built executable, so a new version number needs no change here.
            var version = System.Reflection.AssemblyName.GetAssemblyName(WindowTestEnvironment.Executable).Version!;
            Assert.Contains($"WM_NAME(STRING) = \"Brimo {version.Major}.{version.Minor}\"", text, StringComparison.Ordinal);

            // _NET_WM_ICON is width, height, then width × height ARGB pixels, for each size in turn.
            var numbers = Regex.Matches(text[text.IndexOf("_NET_WM_ICON", StringComparison.Ordinal)..], @"\d+").Select(m => uint.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var sizes = new List<uint>();
            // Each step skips two size numbers and the pixels. The 16 px icon takes 2 + 256 = 258
            // numbers, so the 32 px icon's width is at index 258 and the next one's at 258 + 2 +
            // 1024 = 1284.
            for (int i = 0; i + 1 < numbers.Length; i += 2 + (int)(numbers[i] * numbers[i + 1]))
            {
                uint w = numbers[i], h = numbers[i + 1];
                Assert.Equal(w, h);
                sizes.Add(w);
                var pixels = numbers.AsSpan(i + 2, (int)(w * h));
                // The top byte of an ARGB value is its alpha: 0 is clear and 255 is solid.
                Assert.True(pixels[0] >> 24 == 0, $"the {w}px icon's corner is not transparent");
                // Row h / 2, column w / 2 in row order: for 16 px that is 8 * 16 + 8 = 136.
                Assert.True(pixels[(int)(h / 2 * w + w / 2)] >> 24 == 255, $"the {w}px icon's middle is not opaque");
            }
            // The order counts as well as the sizes: the icons must be stored from smallest to
            // largest.
            Assert.Equal([16u, 32u, 64u, 128u], sizes);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
