/*
 * Checks how a crash report is put together and written to disk. Composing turns the facts of a
 * run, an exception and a time into text; writing puts a text into a folder under a name made from
 * the time and returns the path used. Both take the time as an argument, so the tests can expect
 * exact text and exact file names. The files live in a temporary folder that is deleted after the
 * test.
 */
using Brimo.Runtime.Diagnostics;

namespace Brimo.Runtime.Tests.Core;

public sealed class CrashReportTests : IDisposable
{
    private static readonly DateTimeOffset At = new(2026, 12, 25, 3, 15, 9, TimeSpan.Zero);
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the files of another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("brimo-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The exception is really thrown and caught because one that is only constructed has no stack
    /// trace, and the report is checked for this method's name in it.
    /// </summary>
    private static Exception Thrown()
    {
        try { throw new InvalidOperationException("the pair fell out of the world"); }
        catch (InvalidOperationException e) { return e; }
    }

    [Fact]
    public void A_report_carries_the_run_the_exception_with_its_stack_and_only_the_last_two_hundred_log_lines()
    {
        var log = Enumerable.Range(1, 250).Select(i => $"[info] line {i}").ToArray();
        var text = CrashReport.Compose(new CrashReport.Facts("Brimo", "1.2.0", ["/games/my brimo/Brimo", "--data-dir", "/home/p/My Data"], log, "main"), Thrown(), At);
        Assert.Contains("time:         2026-12-25 03:15:09 UTC\n", text, StringComparison.Ordinal);
        Assert.Contains("version:      1.2.0\n", text, StringComparison.Ordinal);
        // Arguments that contain spaces are put in quotes, the others stay bare.
        Assert.Contains("command line: \"/games/my brimo/Brimo\" --data-dir \"/home/p/My Data\"\n", text, StringComparison.Ordinal);
        Assert.Contains("System.InvalidOperationException: the pair fell out of the world", text, StringComparison.Ordinal);
        Assert.Contains($"at {typeof(CrashReportTests).FullName}.{nameof(Thrown)}", text, StringComparison.Ordinal);
        Assert.Contains("last 200 log lines:\n[info] line 51\n", text, StringComparison.Ordinal);
        Assert.EndsWith("[info] line 250\n", text, StringComparison.Ordinal);
        Assert.DoesNotContain("[info] line 50\n", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Reports_of_the_same_second_get_numbers_and_a_link_at_a_name_is_passed_over_not_written_through()
    {
        var outside = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(outside, "precious");
        var folder = Path.Combine(_dir, "data");
        Directory.CreateDirectory(folder);
        // Takes the name that the second report would get. The first report finds its plain name
        // free; the second finds that taken and the link at -2, and has to move on to -3 and leave
        // the link's target unchanged.
        File.CreateSymbolicLink(Path.Combine(folder, "crash-20261225T031509Z-2.txt"), outside);

        var first = CrashReport.Write(folder, "one", At);
        var second = CrashReport.Write(folder, "two", At);
        Assert.Equal(Path.Combine(folder, "crash-20261225T031509Z.txt"), first);
        Assert.Equal(Path.Combine(folder, "crash-20261225T031509Z-3.txt"), second);
        Assert.Equal(("one", "two", "precious"), (File.ReadAllText(first), File.ReadAllText(second), File.ReadAllText(outside)));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_an_io_error_the_caller_can_report()
    {
        // An ordinary file stands where the parent folder should be, so the folder below it cannot
        // be created.
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "");
        Assert.ThrowsAny<IOException>(() => CrashReport.Write(Path.Combine(file, "data"), "text", At));
    }
}
