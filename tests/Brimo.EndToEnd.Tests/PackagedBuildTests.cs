using System.Diagnostics;
using System.Text.Json;

namespace Brimo.EndToEnd.Tests;

/// <summary>
/// The Linux release archive as a player gets it: built once per test run by the repository's own
/// <c>scripts/package</c>, unpacked into a temporary folder, and started from there.
/// </summary>
internal static class PackagedBuild
{
    private const string Rid = "linux-x64";

    private static readonly Lazy<(string? Folder, string? Failure)> Unpacked = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The repository holding <c>scripts/package</c>, found upwards from the test assembly.</summary>
    public static string? RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "scripts", "package")) && File.Exists(Path.Combine(d.FullName, "Brimo.slnx"))) return d.FullName;
        return null;
    }

    /// <summary>Why the archive cannot be built and started here, or null when it can.</summary>
    public static string? SkipReason()
    {
        if (!OperatingSystem.IsLinux()) return "the Linux archive is built and started on Linux";
        if (RepositoryRoot() == null) return "scripts/package is not above the test assembly";
        foreach (var tool in new[] { "bash", "tar", "dotnet" })
            if (WindowTestEnvironment.FindOnPath(tool) == null) return $"{tool} is not on the PATH";
        return null;
    }

    /// <summary>The unpacked archive's top folder (the one holding the executable).</summary>
    public static string Folder
    {
        get
        {
            var (folder, failure) = Unpacked.Value;
            Assert.True(folder != null, failure);
            return folder!;
        }
    }

    /// <summary>Packages, then unpacks into a fresh folder that goes when the test process ends.</summary>
    private static (string?, string?) Build()
    {
        var work = Directory.CreateTempSubdirectory("brimo-package-");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { work.Delete(recursive: true); }
            catch (IOException) { }
        };
        var artifacts = Path.Combine(work.FullName, "artifacts");
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(RepositoryRoot()!, "scripts", "package"));
        psi.ArgumentList.Add(Rid);
        psi.Environment["BRIMO_ARTIFACTS"] = artifacts;
        var package = Run(psi, TimeSpan.FromMinutes(8));
        if (package.Code != 0) return (null, $"scripts/package exited {package.Code}:\n{package.Output}");
        var archive = Directory.GetFiles(artifacts, $"brimo-*-{Rid}.tar.gz").SingleOrDefault();
        if (archive == null) return (null, $"no brimo-*-{Rid}.tar.gz in {artifacts}:\n{package.Output}");

        var unpacked = Path.Combine(work.FullName, "unpacked");
        Directory.CreateDirectory(unpacked);
        var tar = new ProcessStartInfo("tar") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-xzf", archive, "-C", unpacked }) tar.ArgumentList.Add(a);
        var untar = Run(tar, TimeSpan.FromMinutes(2));
        if (untar.Code != 0) return (null, $"tar exited {untar.Code}:\n{untar.Output}");
        // The archive holds one folder named as the archive, so unpacking never scatters files.
        var top = Directory.GetFileSystemEntries(unpacked);
        var expected = Path.Combine(unpacked, Path.GetFileName(archive)[..^".tar.gz".Length]);
        if (top.Length != 1 || top[0] != expected) return (null, $"the archive does not hold exactly the folder {Path.GetFileName(expected)}: {string.Join(", ", top.Select(Path.GetFileName))}");
        // Packaging leaves the build's own folders in its artifacts folder; the archive alone is what a player gets.
        Directory.Delete(Path.Combine(artifacts, "build"), recursive: true);
        return (expected, null);
    }

    public static (int Code, string Output) Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        using var display = VirtualDisplay.Take(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return (-1, $"timed out after {timeout}:\n{stdout.Result}{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Starts the unpacked executable itself (no <c>dotnet</c> host) from an unrelated working folder.</summary>
    public static ProcessStartInfo Start(string file, string workingDirectory, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = workingDirectory };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // A machine's own .NET must not stand in for the one the archive carries.
        psi.Environment.Remove("DOTNET_ROOT");
        psi.Environment["DOTNET_ROLL_FORWARD"] = "Disable";
        return psi;
    }
}

public class PackagedBuildTests
{
    [PackagedFact]
    public void The_archive_holds_the_executable_its_native_window_library_the_content_and_the_player_texts()
    {
        var top = PackagedBuild.Folder;
        var exe = Path.Combine(top, "Brimo");
        Assert.True(File.Exists(exe), "no executable Brimo at the archive's top");
        Assert.True(OperatingSystem.IsLinux() && (File.GetUnixFileMode(exe) & UnixFileMode.UserExecute) != 0, "Brimo is not executable");
        foreach (var f in new[] { "libraylib.so", "libcoreclr.so", "content/scenes/list.json", "README.txt", "THIRD-PARTY-NOTICES.txt", "dotnet-LICENSE.txt" })
            Assert.True(File.Exists(Path.Combine(top, f)), $"the archive has no {f}");
        var readme = File.ReadAllText(Path.Combine(top, "README.txt"));
        Assert.DoesNotContain("@VERSION@", readme, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(top), readme, StringComparison.Ordinal);
        // Self-contained: the runtime travels with the game rather than being looked for on the machine.
        var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(top, "Brimo.runtimeconfig.json"))).RootElement;
        Assert.True(config.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _), "the build is not self-contained");
    }

    [PackagedTheory]
    [InlineData("Level01-win")]
    [InlineData("Level03-spike")]
    public void The_unpacked_executable_plays_a_stored_replay_headless_to_its_expected_ending(string replay)
    {
        var top = PackagedBuild.Folder;
        var elsewhere = Directory.CreateTempSubdirectory("brimo-packaged-run-");
        try
        {
            var data = Path.Combine(elsewhere.FullName, "data");
            var run = PackagedBuild.Run(PackagedBuild.Start(Path.Combine(top, "Brimo"), elsewhere.FullName,
                "--headless", "--data-dir", data, "--replay", Path.Combine(top, "content", "replays", replay + ".json")), TimeSpan.FromMinutes(2));
            Assert.True(run.Code == 0, $"exit {run.Code}:\n{run.Output}");
            var summary = JsonDocument.Parse(run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).First(l => l.StartsWith('{'))).RootElement;
            var expect = JsonDocument.Parse(File.ReadAllText(Path.Combine(top, "content", "replays", replay + ".expect.json"))).RootElement;
            foreach (var field in expect.EnumerateObject())
                Assert.True(JsonElement.DeepEquals(field.Value, summary.GetProperty(field.Name)), $"{field.Name}: expected {field.Value}, got {summary.GetProperty(field.Name)}\n{run.Output}");
            Assert.True(File.Exists(Path.Combine(data, "brimo.log")), "the run kept no log in its data folder");
        }
        finally
        {
            elsewhere.Delete(recursive: true);
        }
    }
}

public class PackagedWindowTests
{
    [PackagedWindowFact]
    public void The_unpacked_executable_opens_its_window_through_the_native_library_beside_it()
    {
        var top = PackagedBuild.Folder;
        var dir = Directory.CreateTempSubdirectory("brimo-packaged-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "menu.png");
            var run = PackagedBuild.Run(PackagedBuild.Start(WindowTestEnvironment.XvfbRun!, dir.FullName,
                "-a", "-s", "-screen 0 1280x720x24", Path.Combine(top, "Brimo"),
                "--screenshot", shot, "--after", "0.5", "--data-dir", Path.Combine(dir.FullName, "data")), TimeSpan.FromMinutes(2));
            Assert.True(run.Code == 0, $"exit {run.Code}:\n{run.Output}");
            var png = WindowPng.Read(shot);
            Assert.Equal((1280, 720), (png.Width, png.Height));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

/// <summary>A test of the unpacked release archive; skipped with the reason where it cannot be built.</summary>
public sealed class PackagedFactAttribute : FactAttribute
{
    public PackagedFactAttribute()
    {
        if (PackagedBuild.SkipReason() is { } why) Skip = why;
    }
}

public sealed class PackagedTheoryAttribute : TheoryAttribute
{
    public PackagedTheoryAttribute()
    {
        if (PackagedBuild.SkipReason() is { } why) Skip = why;
    }
}

/// <summary>A window test of the unpacked archive: needs the archive and the virtual display.</summary>
public sealed class PackagedWindowFactAttribute : FactAttribute
{
    public PackagedWindowFactAttribute()
    {
        var why = PackagedBuild.SkipReason() ?? (WindowTestEnvironment.XvfbRun == null ? "xvfb-run is not installed (apt-get install xvfb xauth)" : null);
        if (why != null) Skip = why;
    }
}
