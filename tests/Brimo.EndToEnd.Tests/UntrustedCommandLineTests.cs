/*
 * Starts the executable with faulty command lines and checks the exit code, the error text and
 * that nothing is left behind; one further test records a run and plays it back. All go through
 * Run, which hands back both output streams separately, so a test can demand that standard output
 * stays empty. The folder made for each test instance serves as the data folder and as the place
 * for recordings.
 */
using System.Diagnostics;

namespace Brimo.EndToEnd.Tests;

/// <summary>Bad command lines end with exit code 2 and one line naming the fault, before anything is played.</summary>
[CasesSideBySide]
public sealed class UntrustedCommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brimo-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Both streams are read in the background before the wait, since a full pipe would keep the
    /// child from ending. A run over 60 seconds is killed and fails the test by exception instead
    /// of returning a code.
    /// </summary>
    private static (int Code, string StdOut, string StdErr) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(WindowTestEnvironment.Executable);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"brimo {string.Join(' ', args)} did not end");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Each case is one flag and one value split at the space, plus a fragment the single error
    /// line must contain. The rest of the command line is valid, so the flag under test is the only
    /// fault.
    /// </summary>
    [Theory]
    [InlineData("--seconds 1,5", "--seconds: expected a number of seconds above 0 and at most 86400, got '1,5'")]
    [InlineData("--seconds 1e308", "--seconds: expected a number")]
    [InlineData("--frames 0", "--frames: expected a whole number from 1 to 5184000")]
    [InlineData("--window 16384x16384", "--window: expected WIDTHxHEIGHT from 320x240 to 7680x4320, got '16384x16384'")]
    [InlineData("--after 1e308", "--after: expected a number of seconds from 0 to 3600")]
    [InlineData("--data-dir <empty>", "--data-dir: expected a path, got an empty one")]
    [InlineData("--record <empty>", "--record: expected a path, got an empty one")]
    [InlineData("--record <dir>", "is a directory, not a file")]
    [InlineData("--record /dev/null", "is not a regular file")]
    [InlineData("--content /etc", "is not a content folder (it has no scenes/list.json)")]
    [InlineData("--replay /dev/zero", "replay '/dev/zero' cannot be read: is not a regular file")]
    public void A_bad_flag_exits_2_with_one_line(string flags, string expected)
    {
        var args = new List<string> { "--headless", "--frames", "5" };
        var parts = flags.Split(' ');
        // Drops the default --frames 5, so the flag is given once, with the value under test.
        if (parts[0] == "--frames") args.RemoveRange(1, 2);
        args.Add(parts[0]);
        // Attribute arguments must be constants, so the folder known only at run time is written
        // as a placeholder.
        args.Add(parts[1] switch { "<empty>" => "", "<dir>" => _dir, var v => v });
        // When --data-dir itself is under test it must not be given again, so --seconds 1 takes
        // its place; the next statement adds the value. The other cases get the test's folder.
        if (parts[0] == "--data-dir") args.Add("--seconds");
        if (parts[0] == "--data-dir") args.Add("1");
        else { args.Add("--data-dir"); args.Add(_dir); }
        var (code, stdout, stderr) = Run([.. args]);
        Assert.True(code == 2, $"exit {code}: {stderr}");
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
        Assert.Equal("", stdout);
        // A refused --record must not leave a half-made temporary file.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_record_path_naming_a_folder_is_refused_before_the_run_and_creates_nothing()
    {
        // The slash is what makes the path name a folder; nothing called rec.json exists yet, so
        // the refusal can rest only on the text.
        var (code, stdout, stderr) = Run("--headless", "--frames", "5", "--data-dir", _dir, "--record", Path.Combine(_dir, "rec.json") + "/");
        Assert.Equal(2, code);
        Assert.Contains("--record: ", stderr);
        Assert.Contains("names a folder, not a file", stderr);
        Assert.Equal("", stdout);
        Assert.False(Directory.Exists(Path.Combine(_dir, "rec.json")));
    }

    /// <summary>
    /// Records 30 frames, then feeds the file to a second run, whose exit code 0 shows that the
    /// program accepts its own recording.
    /// </summary>
    [Fact]
    public void A_good_recording_is_written_whole_and_plays_back()
    {
        var rec = Path.Combine(_dir, "rec.json");
        var (code, _, stderr) = Run("--headless", "--frames", "30", "--data-dir", _dir, "--record", rec);
        Assert.True(code == 0, stderr);
        // No temporary neighbour may remain once the recording is finished.
        Assert.False(File.Exists(rec + ".tmp"));
        (code, _, stderr) = Run("--headless", "--data-dir", _dir, "--replay", rec);
        Assert.True(code == 0, stderr);
    }
}
