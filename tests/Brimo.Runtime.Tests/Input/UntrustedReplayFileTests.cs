/*
 * Checks which paths replay loading and saving accept, using real files, links, pipes and devices.
 * Refused loads a path, checks the common start of the message and hands back the exception, and
 * each test then checks the ending that gives the reason. The save test works the other way round,
 * looking at what is left on disk after the refusal.
 */
using System.Diagnostics;
using Brimo.Runtime.Input;
using Brimo.Runtime.Tests.Data;

namespace Brimo.Runtime.Tests.Input;

/// <summary>Replay files from other players: only regular files of a sane size are read, and a failed save leaves nothing behind.</summary>
public sealed class UntrustedReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own empty folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brimo-replay-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static ReplayException Refused(string path)
    {
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Load(path));
        Assert.StartsWith($"replay '{path}' cannot be read: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        return e;
    }

    [Fact]
    public void A_device_a_link_or_a_folder_is_refused_without_reading_it()
    {
        if (File.Exists("/dev/zero")) Assert.EndsWith("is not a regular file (a pipe, socket or device)", Refused("/dev/zero").Message);
        var link = Path.Combine(_dir, "link.json");
        // The link leads to a device, so the message tells which check came first: had the link
        // been followed, the reason would be the device and not the link.
        File.CreateSymbolicLink(link, "/dev/zero");
        Assert.EndsWith("is a symbolic link (links are not followed)", Refused(link).Message);
        Assert.EndsWith("is a directory, not a file", Refused(_dir).Message);
    }

    [Fact]
    public async Task A_pipe_is_refused_without_blocking()
    {
        if (OperatingSystem.IsWindows()) return;
        var fifo = Path.Combine(_dir, "pipe.json");
        UntrustedContentTests.MakeFifo(fifo);
        // Opening a pipe for reading normally waits until a writer appears, and none does here.
        // The load runs on another thread so that a hang becomes a timeout after 20 seconds.
        var e = await Task.Run(() => Refused(fifo)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.EndsWith("is not a regular file (a pipe, socket or device)", e.Message);
    }

    [Fact]
    public void A_replay_far_larger_than_an_hour_of_play_is_refused_before_it_is_read()
    {
        var big = Path.Combine(_dir, "big.json");
        // Setting the length gives 200 * 1048576 bytes without writing any content from the test.
        using (var s = File.Create(big)) s.SetLength(200L << 20);
        var watch = Stopwatch.StartNew();
        Assert.EndsWith("is 200 MiB, more than the 32 MiB any such file needs", Refused(big).Message);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"{watch.Elapsed}");
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("device")]
    [InlineData("link")]
    public void Saving_over_anything_but_a_regular_file_is_refused_and_leaves_no_temporary_file(string kind)
    {
        var target = Path.Combine(_dir, "rec.json");
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(target); break;
            case "device": target = "/dev/null"; if (!File.Exists(target)) return; break;
            // The link's target does not exist, so a save that followed the link would create it,
            // which the check on elsewhere.json below would notice.
            case "link": File.CreateSymbolicLink(target, Path.Combine(_dir, "elsewhere.json")); break;
        }
        var rec = new ReplayRecorder(1, "Level01", 1, ReplayFile.GameFrame);
        rec.Capture(new RawInputState());
        // The type must be exactly IOException; a subclass such as DirectoryNotFoundException
        // would not pass.
        Assert.Throws<IOException>(() => rec.Save(target));
        Assert.False(File.Exists(target + ".tmp"));
        Assert.False(File.Exists(Path.Combine(_dir, "elsewhere.json")));
        if (kind == "device") Assert.True(File.Exists("/dev/null") && new FileInfo("/dev/null").Length == 0);
    }
}
