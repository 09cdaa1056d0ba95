/*
 * Builds a world over a temporary data folder that already holds a pipe or a symbolic link, then
 * checks the warnings logged and the files left behind. A second temporary folder plays the
 * outside location that links point to, so a write that escapes shows up there. The set-aside test
 * needs no world: it drives the data folder directly with a frozen clock. xUnit creates a new
 * instance per test case, so cases share no folders.
 */
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Storage;
using Brimo.Runtime.Tests.Data;

namespace Brimo.Runtime.Tests.Core;

/// <summary>Odd data folders: pipes and links in place of the game's files neither block start-up nor lead writes outside.</summary>
public sealed class UntrustedDataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brimo-odd-data-").FullName;
    private readonly string _outside = Directory.CreateTempSubdirectory("brimo-outside-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
        Directory.Delete(_outside, recursive: true);
    }

    [Fact]
    public async Task A_pipe_named_like_the_log_or_the_settings_blocks_nothing()
    {
        if (OperatingSystem.IsWindows()) return;
        UntrustedContentTests.MakeFifo(Path.Combine(_dir, "brimo.log"));
        UntrustedContentTests.MakeFifo(Path.Combine(_dir, StoredSettings.FileName));
        // Opening a pipe can wait forever for its other end, so start-up, two frames and disposal
        // all run on a worker. The time limit turns a hang into a TimeoutException instead of a
        // stuck test run.
        var warnings = await Task.Run(() =>
        {
            using var w = new TestWorld(dataFolder: _dir);
            Assert.False(w.Engine.StoredSettings.HasKey("Version"));
            w.Frames(2);
            return w.Engine.Log.Messages(LogLevel.Warning).ToList();
        }).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Contains(warnings, m => m.Contains("brimo.log' is not a regular file", StringComparison.Ordinal));
        Assert.Contains(warnings, m => m.Contains("settings.json", StringComparison.Ordinal) && m.Contains("not a regular file", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_log_linked_outside_the_folder_is_neither_appended_to_nor_created(bool targetExists)
    {
        var target = Path.Combine(_outside, "victim.txt");
        if (targetExists) File.WriteAllText(target, "precious");
        // In the false case the target is missing and the link dangles. Opening such a link for
        // writing would create the target, which is why that case checks for absence and not for
        // content.
        File.CreateSymbolicLink(Path.Combine(_dir, "brimo.log"), target);
        // The block disposes the world before the target is inspected, so anything written while
        // closing is caught too.
        using (var w = new TestWorld(dataFolder: _dir))
        {
            w.Engine.Log.Error("a line that must stay in the folder");
            Assert.Contains(w.Engine.Log.Messages(LogLevel.Warning), m => m.Contains("is a symbolic link", StringComparison.Ordinal));
        }
        if (targetExists) Assert.Equal("precious", File.ReadAllText(target));
        else Assert.False(File.Exists(target));
    }

    [Fact]
    public void Settings_written_over_a_link_refuse_the_write_instead_of_following_it()
    {
        var target = Path.Combine(_outside, "victim.json");
        File.WriteAllText(target, "precious");
        File.CreateSymbolicLink(Path.Combine(_dir, StoredSettings.FileName), target);
        using var w = new TestWorld(dataFolder: _dir);
        // A refusal is reported as false, not as an exception, and must leave no temporary file
        // beside the link.
        Assert.False(w.Engine.Data.WriteAllText(StoredSettings.FileName, "{}"));
        Assert.Equal("precious", File.ReadAllText(target));
        Assert.False(File.Exists(Path.Combine(_dir, StoredSettings.FileName + ".tmp")));
    }

    [Fact]
    public void A_damaged_file_is_set_aside_under_its_time_and_a_second_one_in_the_same_second_gets_a_number()
    {
        var folder = new DataFolder(_dir, new Log { WriteToConsole = false }) { Time = new FixedTime(new DateTimeOffset(2026, 12, 25, 3, 15, 0, TimeSpan.Zero)) };
        File.WriteAllText(Path.Combine(_dir, "save.json"), "bad");
        Assert.Equal("save.json.bad-20261225T031500Z", folder.SetAside("save.json"));
        File.WriteAllText(Path.Combine(_dir, "save.json"), "worse");
        // The clock stands still, so both calls get a stamp ending in T031500Z. The first name is
        // taken, hence the suffix -2, and the earlier copy is not overwritten.
        Assert.Equal("save.json.bad-20261225T031500Z-2", folder.SetAside("save.json"));
        Assert.Equal("worse", File.ReadAllText(Path.Combine(_dir, "save.json.bad-20261225T031500Z-2")));
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
