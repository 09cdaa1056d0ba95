/*
 * Takes the process from its arguments to its exit code: the crash handler is installed before
 * parsing, and an exception escaping the invoked command becomes the code the handler returns.
 */
using System.CommandLine;

namespace Brimo;

internal static class Program
{
    private static int Main(string[] args)
    {
        Brimo.Runtime.Diagnostics.StartupTrace.Mark("main");
        CrashHandler.Install();
        var root = CommandLine.Build(Launcher.Run);
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0) return CommandLine.Fail(parsed.Errors[0].Message);
        // Null, as in the relaunched child itself, falls through, so verify then plays in this
        // process.
        if (parsed.CommandResult.Command.Name == "verify" && Verify.Relaunch(args) is { } verified) return verified;
        try
        {
            // The crash handler below, not the parser's own, reports what the run did not handle.
            return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });
        }
        catch (Exception e)
        {
            return CrashHandler.MainThreadFailed(e);
        }
        finally
        {
            // Reached after success and failure alike, but not after the early returns above.
            CrashHandler.MainFinished();
        }
    }
}
