using System.Diagnostics;

namespace Brimo.EndToEnd.Tests;

/// <summary>What a window test needs from the machine: the built executable and a virtual display.</summary>
internal static class WindowTestEnvironment
{
    /// <summary>The built executable beside the test assembly (run with <c>dotnet</c>, not through <c>dotnet run</c>).</summary>
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Brimo.dll");

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason()
    {
        if (!OperatingSystem.IsLinux()) return "window tests run under Xvfb on Linux";
        if (XvfbRun == null) return "xvfb-run is not installed (apt-get install xvfb xauth)";
        if (!File.Exists(Executable)) return $"the executable was not built at {Executable}";
        return null;
    }

    public readonly record struct Result(int ExitCode, string Output, bool TimedOut);

    /// <summary>
    /// Runs the game in a 1280×720 window on a virtual display of that size with
    /// <paramref name="gameArgs"/> (which name the screenshot <paramref name="shot"/>) and reads the
    /// screenshot; fails the test when the run does not end well.
    /// </summary>
    public static WindowPng Screenshot(string shot, params string[] gameArgs)
    {
        var run = Run(XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "dotnet", Executable, "--window", "1280x720", "--screenshot", shot, .. gameArgs], TimeSpan.FromSeconds(120));
        Assert.False(run.TimedOut, run.Output);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        var png = WindowPng.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        return png;
    }

    public static Result Run(string file, IEnumerable<string> args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var display = VirtualDisplay.Take(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return new Result(-1, stdout.Result + stderr.Result, true);
        }
        return new Result(p.ExitCode, stdout.Result + stderr.Result, false);
    }
}

/// <summary>A test that opens a real window under Xvfb; skipped with the reason when the machine cannot.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    private static readonly Lazy<string?> Reason = new(WindowTestEnvironment.SkipReason);

    public WindowFactAttribute()
    {
        if (Reason.Value is { } why) Skip = why;
    }
}

/// <summary>A table of window tests; skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    private static readonly Lazy<string?> Reason = new(WindowTestEnvironment.SkipReason);

    public WindowTheoryAttribute()
    {
        if (Reason.Value is { } why) Skip = why;
    }
}
