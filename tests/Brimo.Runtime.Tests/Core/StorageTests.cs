/*
 * Tests what the engine keeps on disk: stored settings, the data folder's reads, writes and
 * backups, and the writer that works behind the game. Restart tests open one TestWorld after
 * another on the same folder, so the second sees only what the first left there. Tests of single
 * file operations build a DataFolder directly, with or without a DataWriter. With a writer, Drain
 * or disposing the engine must come before a test looks at the disk with File, since the work may
 * still be queued.
 */
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Storage;

namespace Brimo.Runtime.Tests.Core;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// Only a name is made here, not the folder. Some tests create it themselves, and others leave
    /// that to the code under test, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "brimo-storage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Stored_settings_survive_a_restart_and_delete_all_clears_them()
    {
        using (var w = new TestWorld(dataFolder: _dir))
        {
            // No Flush follows, so the value has to reach the disk by the time the world is
            // disposed.
            w.Engine.StoredSettings.SetFloat("Version", 1.5f);
            Assert.True(w.Engine.StoredSettings.HasKey("Version"));
        }
        using (var w = new TestWorld(dataFolder: _dir))
        {
            Assert.Equal(1.5f, w.Engine.StoredSettings.GetFloat("Version"));
            w.Engine.StoredSettings.DeleteAll();
            w.Engine.StoredSettings.Flush();
        }
        using (var w = new TestWorld(dataFolder: _dir))
            Assert.False(w.Engine.StoredSettings.HasKey("Version"));
    }

    [Fact]
    public void Stored_settings_are_written_as_pinned_and_an_old_file_reads_back()
    {
        const string text = """{"Version":1.5,"volume":0.8,"tiny":1E-05,"big":3.4028235E+38,"neg":-2,"a\u0022b\u002B\u00E9":1}""";
        using (var w = new TestWorld(dataFolder: _dir))
        {
            var s = w.Engine.StoredSettings;
            s.SetFloat("Version", 1.5f);
            s.SetFloat("volume", 0.8f);
            s.SetFloat("tiny", 1e-5f);
            s.SetFloat("big", float.MaxValue);
            s.SetFloat("neg", -2f);
            s.SetFloat("a\"b+\u00e9", 1f);
            s.Flush();
        }
        Assert.Equal(text, File.ReadAllText(Path.Combine(_dir, StoredSettings.FileName)));
        // Spells the same number differently, so reading must not depend on the form the writer
        // uses.
        File.WriteAllText(Path.Combine(_dir, StoredSettings.FileName), text.Replace("\"neg\":-2", "\"neg\":-2.0e0"));
        using (var w = new TestWorld(dataFolder: _dir))
        {
            Assert.Equal(0.8f, w.Engine.StoredSettings.GetFloat("volume"));
            Assert.Equal(-2f, w.Engine.StoredSettings.GetFloat("neg"));
            // The key is looked up unescaped, so the escapes in the file must be decoded on
            // reading.
            Assert.Equal(1f, w.Engine.StoredSettings.GetFloat("a\"b+\u00e9"));
        }
    }

    [Fact]
    public void An_unreadable_settings_file_is_kept_aside_with_a_warning_and_defaults_are_used()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, StoredSettings.FileName), "{ not json");
        using var w = new TestWorld(dataFolder: _dir);
        Assert.False(w.Engine.StoredSettings.HasKey("Version"));
        // The pattern also proves that one bad file leaves exactly one copy aside.
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.bad-*"));
        Assert.Matches(@"settings\.json\.bad-\d{8}T\d{6}Z$", aside);
        Assert.Contains(w.Engine.Log.Messages(LogLevel.Warning), m => m.StartsWith("stored settings 'settings.json' could not be read", StringComparison.Ordinal) && m.EndsWith($"kept aside as '{Path.GetFileName(aside)}', defaults used", StringComparison.Ordinal));
        // The damaged text must survive byte for byte in meaning, so that a player's settings can
        // still be recovered by hand.
        Assert.Equal("{ not json", File.ReadAllText(aside));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        Directory.CreateDirectory(_dir);
        // A plain file stands where the data folder should be, so nothing can be created beneath
        // it.
        var blocker = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocker, "x");
        using var w = new TestWorld(dataFolder: blocker);
        Assert.False(w.Engine.Data.WriteAllText("a.json", "1"));
        Assert.False(w.Engine.Data.WriteAllText("b.json", "2"));
        // Two writes have failed by now, but only the first may log an error; otherwise a game
        // that saves often would fill its log.
        Assert.Single(w.Engine.Log.Messages(LogLevel.Error), m => m.Contains("cannot be written", StringComparison.Ordinal));
        // There is nothing to assert from here on: the test passes if setting, flushing and
        // running frames do not throw.
        w.Engine.StoredSettings.SetFloat("k", 1);
        w.Engine.StoredSettings.Flush();
        w.Frames(2);
    }

    [Fact]
    public void A_log_or_file_that_is_a_link_out_of_the_folder_is_neither_read_nor_written_through()
    {
        Directory.CreateDirectory(_dir);
        // A sibling of the test folder, named after it so that parallel runs do not collide.
        // Dispose does not reach it, hence the finally block.
        var outside = Path.Combine(_dir, "..", Path.GetFileName(_dir) + "-outside.txt");
        File.WriteAllText(outside, "keep me");
        try
        {
            // Both links must be in place before the engine starts, because it opens its log while
            // starting.
            File.CreateSymbolicLink(Path.Combine(_dir, "brimo.log"), outside);
            File.CreateSymbolicLink(Path.Combine(_dir, "events.jsonl"), outside);
            using (var w = new TestWorld(dataFolder: _dir))
            {
                w.Engine.Log.Warning("a line for the log");
                Assert.False(w.Engine.Data.AppendLine("events.jsonl", "{}"));
                Assert.False(w.Engine.Data.WriteAllText("events.jsonl", "{}"));
                // A refused read gives null, the counterpart of the false that refused writes
                // return.
                Assert.Null(w.Engine.Data.ReadAllText("events.jsonl"));
                Assert.Contains(w.Engine.Log.Messages(LogLevel.Warning), m => m.Contains("brimo.log") && m.Contains("symbolic link"));
            }
            // Read after the world is disposed, so that anything written while closing would show
            // too.
            Assert.Equal("keep me", File.ReadAllText(outside));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_write_that_changes_nothing_leaves_the_file_and_its_backup_alone()
    {
        var folder = new DataFolder(_dir, new Log { WriteToConsole = false });
        var file = Path.Combine(_dir, "a.json");
        var backup = Path.Combine(_dir, "a.json.bak");
        Assert.True(folder.WriteAllText("a.json", "1", "a.json.bak"));
        Assert.True(folder.WriteAllText("a.json", "2", "a.json.bak"));
        // The same text again: the backup still holds the one before, so this write is made.
        Assert.True(folder.WriteAllText("a.json", "2", "a.json.bak"));
        Assert.Equal(("2", "2"), (folder.ReadAllText("a.json"), folder.ReadAllText("a.json.bak")));
        // An old time stamp works as a detector: any rewrite, even with the same text, would
        // replace it with the present time.
        var longAgo = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(file, longAgo);
        File.SetLastWriteTimeUtc(backup, longAgo);
        // File and backup both hold "2" now, so there is nothing left to change. The call still
        // returns true, since the wanted text is on disk.
        Assert.True(folder.WriteAllText("a.json", "2", "a.json.bak"));
        Assert.Equal((longAgo, longAgo), (File.GetLastWriteTimeUtc(file), File.GetLastWriteTimeUtc(backup)));
        // A file changed behind the game's back is written again.
        File.WriteAllText(file, "x");
        Assert.True(folder.WriteAllText("a.json", "2", "a.json.bak"));
        // The foreign "x" becomes the backup, so the check for an unchanged file must notice what
        // is on disk and not rely on the last text written.
        Assert.Equal(("2", "x"), (folder.ReadAllText("a.json"), folder.ReadAllText("a.json.bak")));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)] // a scratch folder: written in place, not flushed to the disk
    [InlineData(true, true)] // written behind, on a worker: every read still sees the last write
    public void A_write_with_a_backup_keeps_the_file_it_replaces_and_leaves_no_temporary_file(bool durable, bool behind)
    {
        // A using variable may be null, in which case nothing is disposed and the folder writes
        // directly.
        using var writer = behind ? new DataWriter() : null;
        var folder = new DataFolder(_dir, new Log { WriteToConsole = false }, durable) { Writer = writer };
        Assert.True(folder.WriteAllText("a.json", "1", "a.json.bak"));
        Assert.False(folder.Exists("a.json.bak")); // nothing to back up yet
        Assert.True(folder.WriteAllText("a.json", "2", "a.json.bak"));
        Assert.True(folder.WriteAllText("a.json", "3", "a.json.bak"));
        // The backup is one step deep: after 1, 2 and 3 the file holds 3, the backup 2, and 1 is
        // gone.
        Assert.Equal(("3", "2"), (folder.ReadAllText("a.json"), folder.ReadAllText("a.json.bak")));
        Assert.True(folder.AppendLine("b.jsonl", "x") && folder.AppendLine("b.jsonl", "y"));
        // Lines end in a bare \n on each platform, and the first append creates the file.
        Assert.Equal("x\ny\n", folder.ReadAllText("b.jsonl"));
        // Write, delete and write on one name must be carried out in that order. If the delete ran
        // last, c.json would be missing below.
        Assert.True(folder.WriteAllText("c.json", "first") && folder.Delete("c.json") && folder.WriteAllText("c.json", "again"));
        // Waits for queued work, because the next checks read the disk with File and so bypass the
        // folder's view of pending writes.
        writer?.Drain();
        Assert.Equal(("3", "2", "again"), (File.ReadAllText(Path.Combine(_dir, "a.json")), File.ReadAllText(Path.Combine(_dir, "a.json.bak")), File.ReadAllText(Path.Combine(_dir, "c.json"))));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_write_behind_that_fails_is_reported_once_by_its_folder_and_later_writes_are_refused()
    {
        // A folder where the temporary file should go: the worker's write fails.
        Directory.CreateDirectory(Path.Combine(_dir, "a.json.tmp"));
        var log = new Log { WriteToConsole = false };
        using var writer = new DataWriter();
        var folder = new DataFolder(_dir, log) { Writer = writer };
        // True only means the write was accepted; the failure comes later, on the worker.
        Assert.True(folder.WriteAllText("a.json", "1"));
        // Forces the failure to happen before the next write, which would otherwise race with it.
        writer.Drain();
        Assert.False(folder.WriteAllText("b.json", "2"));
        Assert.False(folder.IsAvailable);
        // The failed write and the refused one after it share a single error.
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("cannot be written", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(_dir, "b.json")));
    }

    [Fact]
    public void An_engine_that_writes_behind_has_every_write_on_the_disk_once_it_is_disposed()
    {
        // Built without TestWorld, which offers no way to turn WriteBehind on.
        using (var engine = new Engine(new EngineOptions { DataFolder = _dir, WriteBehind = true, LogToConsole = false }))
        {
            // Twenty saves in a row with no drain between them: the last text is "19" and the
            // backup must be the one before, "18", even if the worker lags behind.
            for (int i = 0; i < 20; i++) engine.Data.WriteAllText("save.json", i.ToString(System.Globalization.CultureInfo.InvariantCulture), "save.json.bak");
            engine.StoredSettings.SetFloat("k", 2);
            engine.StoredSettings.Flush();
        }
        Assert.Equal(("19", "18"), (File.ReadAllText(Path.Combine(_dir, "save.json")), File.ReadAllText(Path.Combine(_dir, "save.json.bak"))));
        using var again = new TestWorld(dataFolder: _dir);
        Assert.Equal(2f, again.Engine.StoredSettings.GetFloat("k"));
    }

    [Theory]
    [InlineData("../escape.json")]
    [InlineData("sub/file.json")]
    [InlineData("")]
    public void File_names_in_the_data_folder_cannot_leave_it(string name)
    {
        var folder = new DataFolder(_dir, new Log { WriteToConsole = false });
        // Assert.Throws wants exactly ArgumentException; a derived type would fail the test.
        Assert.Throws<ArgumentException>(() => folder.PathOf(name));
    }

    [Fact]
    public void A_leading_slash_names_a_file_in_the_folder()
    {
        var folder = new DataFolder(_dir, new Log { WriteToConsole = false });
        // Path.Combine drops the folder when the second part starts with a slash, so PathOf has to
        // remove the slash before joining.
        Assert.Equal(Path.Combine(_dir, "BrimoSaveData.json"), folder.PathOf("/BrimoSaveData.json"));
    }
}
