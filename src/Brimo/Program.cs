namespace Brimo;

internal static class Program
{
    private static int Main(string[] args)
    {
        var root = CommandLine.Build(Launcher.Run);
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0) return CommandLine.Fail(parsed.Errors[0].Message);
        try
        {
            return parsed.Invoke();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"brimo: {e.Message}");
            return ExitCodes.Fault;
        }
    }
}
