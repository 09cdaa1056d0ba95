/*
 * Exercises log rotation against real files in temporary folders. Run opens a fresh Log on the
 * same path, writes one line and disposes it, so what passes from one run to the next is what lies
 * on disk. Text reads a log back by its age in runs, 0 being the current one. The link tests aim
 * their links at a second folder, where a write or move that followed the link would show.
 */
using Brimo.Runtime.Diagnostics;

namespace Brimo.Runtime.Tests.Core;

/// <summary>brimo.log keeps the runs before it as brimo.1.log … brimo.4.log, and never moves anything through a link.</summary>
public sealed class LogRotationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brimo-log-rotation-").FullName;
    private readonly string _outside = Directory.CreateTempSubdirectory("brimo-log-outside-").FullName;

    private string LogPath => Path.Combine(_dir, "brimo.log");

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    /// <summary>One run: opens the log as a start does and writes its own line.</summary>
    private void Run(string line)
    {
        using var log = new Log { WriteToConsole = false };
        log.OpenFile(LogPath);
        log.Info(line);
    }

    private string Text(int runsAgo) => File.ReadAllText(Log.RunFile(LogPath, runsAgo));

    [Fact]
    public void Seven_runs_leave_the_last_five_logs_newest_first_and_each_holds_its_own_run_only()
    {
        for (int run = 1; run <= 7; run++) Run($"run {run}");
        var files = Directory.GetFiles(_dir).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal<string>(["brimo.1.log", "brimo.2.log", "brimo.3.log", "brimo.4.log", "brimo.log"], files);
        // Age 0 is run 7 and age 4 is run 3, so runs 1 and 2 have dropped off the end.
        for (int ago = 0; ago < Log.KeptRuns; ago++)
            Assert.Equal($"[info] run {7 - ago}\n", Text(ago).Replace("\r\n", "\n", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_at_an_older_name_is_neither_replaced_nor_written_through_and_the_runs_go_on()
    {
        var target = Path.Combine(_outside, "victim.txt");
        File.WriteAllText(target, "precious");
        // The link sits in the middle of the chain: run 3 is the first that would shift
        // brimo.1.log onto it, and run 4 meets it again.
        File.CreateSymbolicLink(Log.RunFile(LogPath, 2), target);
        for (int run = 1; run <= 4; run++) Run($"run {run}");

        Assert.Equal("precious", File.ReadAllText(target));
        Assert.Equal(target, new FileInfo(Log.RunFile(LogPath, 2)).LinkTarget);
        Assert.Contains("run 4", Text(0), StringComparison.Ordinal);
        Assert.Contains("run 3", Text(1), StringComparison.Ordinal);
        Assert.Equal([target], Directory.GetFiles(_outside));
    }

    [Fact]
    public void A_log_that_is_a_link_is_not_rotated_away_and_the_run_logs_to_memory_only()
    {
        var target = Path.Combine(_outside, "victim.txt");
        File.WriteAllText(target, "precious");
        File.CreateSymbolicLink(LogPath, target);
        Run("run 1");
        Assert.Equal("precious", File.ReadAllText(target));
        Assert.Equal(target, new FileInfo(LogPath).LinkTarget);
        // File.Exists follows links, so a link moved to this name would be found through its
        // target.
        Assert.False(File.Exists(Log.RunFile(LogPath, 1)));
    }
}
