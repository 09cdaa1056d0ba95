namespace Brimo.EndToEnd.Tests;

/// <summary>
/// How a window run ends when it cannot open its window, and when the system asks it to stop:
/// with its own exit code and a line that says why, never on a crash of the native window library
/// (which, left alone, goes on past a window it could not open and crashes in its first drawing call).
/// </summary>
public class WindowEndTests
{
    private const string Advice = "set DISPLAY to a running display or run with --headless";

    [Fact]
    public void A_display_that_cannot_be_reached_is_reported_not_crashed_on()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists(WindowTestEnvironment.Executable)) return;
        var data = Directory.CreateTempSubdirectory("brimo-unreachable-");
        try
        {
            // A display number no server listens on.
            var run = WindowTestEnvironment.Run("env", ["DISPLAY=:31999", "dotnet", WindowTestEnvironment.Executable, "--seconds", "1", "--data-dir", data.FullName], TimeSpan.FromSeconds(60));
            Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}:\n{run.Output}");
            Assert.Contains($"brimo: the display ':31999' cannot show the window: it cannot be opened; {Advice}", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void A_display_without_OpenGL_is_reported_not_crashed_on()
    {
        var data = Directory.CreateTempSubdirectory("brimo-no-glx-");
        try
        {
            var run = WindowTestEnvironment.Run(WindowTestEnvironment.XvfbRun!,
                ["-a", "-s", "-screen 0 1280x720x24 -extension GLX", "dotnet", WindowTestEnvironment.Executable, "--level", "1", "--seconds", "1", "--data-dir", data.FullName],
                TimeSpan.FromSeconds(120));
            Assert.False(run.TimedOut, run.Output);
            Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}:\n{run.Output}");
            Assert.Contains($"cannot show the window: it has no OpenGL (GLX); {Advice}", run.Output, StringComparison.Ordinal);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [WindowFact]
    public void A_stop_signal_closes_the_window_and_keeps_the_save_before_the_process_ends()
    {
        if (WindowTestEnvironment.FindOnPath("xdotool") == null) return; // installed by .ci/run with the display
        var dir = Directory.CreateTempSubdirectory("brimo-stop-signal-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            var script = Path.Combine(dir.FullName, "stop.sh");
            // Stopped in the middle of play, with the sound and the frames going.
            File.WriteAllText(script, $$"""
                dotnet '{{WindowTestEnvironment.Executable}}' --level 1 --seconds 600 --data-dir '{{data}}' &
                game=$!
                for i in $(seq 1 600); do w=$(xdotool search --name Brimo 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.1; done
                for i in $(seq 1 300); do grep -q "scene 1 'Level01' loaded" '{{data}}/brimo.log' 2>/dev/null && break; sleep 0.1; done
                sleep 1
                kill -TERM $game
                wait $game
                echo "exit $?"
                """);
            var run = WindowTestEnvironment.Run(WindowTestEnvironment.XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "bash", script], TimeSpan.FromSeconds(150));
            Assert.False(run.TimedOut, "the window did not end:\n" + run.Output);
            // A stopped process's code, as before: 128 + SIGTERM.
            Assert.Contains("exit 143", run.Output, StringComparison.Ordinal);
            var log = File.ReadAllText(Path.Combine(data, "brimo.log"));
            Assert.Contains("native: Window closed successfully", log, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(data, "BrimoSaveData.json")), "no save:\n" + log);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
