/*
 * Decides whether the audio tests can run on this machine, and starts the outside programs they
 * need with all three standard streams redirected. MissingReason looks for the tools on PATH
 * through Find, and its text becomes the skip reason in AudioEndToEndFactAttribute. Start builds
 * the launch settings for both ways of running: Run waits for a program to end and returns its
 * text, while Capture gathers bytes in the background until Finish stops the program.
 */
using System.Diagnostics;
using System.Text;

namespace Brimo.EndToEnd.Tests;

/// <summary>The outside programs the audio end-to-end test needs, and a way to run them.</summary>
internal static class AudioTools
{
    /// <summary>Debian packages that bring every tool below.</summary>
    public const string Packages = "xvfb xauth pulseaudio pulseaudio-utils sox";

    private static readonly string[] Needed = ["xvfb-run", "Xvfb", "pulseaudio", "pactl", "parec", "sox"];

    /// <summary>Why the test cannot run here, or null when it can.</summary>
    public static string? MissingReason()
    {
        if (!OperatingSystem.IsLinux()) return "the audio end-to-end test records a PulseAudio null sink, which needs Linux";
        var missing = Needed.Where(t => Find(t) == null).ToList();
        if (missing.Count > 0) return $"missing {string.Join(", ", missing)} (apt-get install -y {Packages})";
        if (!File.Exists(ProbePath)) return $"the audio probe was not built next to the tests ({ProbePath})";
        return null;
    }

    public static string ProbePath => Path.Combine(AppContext.BaseDirectory, "Brimo.AudioProbe.dll");

    public static string? Find(string tool)
    {
        // An unset PATH becomes an empty string, which splits into no folders, so the tool simply
        // counts as missing.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public static ProcessStartInfo Start(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string> env)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The settings start out with this process's own variables, so a pair given here replaces
        // one of the same name and the rest pass through.
        foreach (var (k, v) in env) psi.Environment[k] = v;
        return psi;
    }

    /// <summary>Runs a program to its end (or kills it after <paramref name="timeout"/>) and returns its exit code and output.</summary>
    public static (int Exit, string Out, string Err) Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string> env, TimeSpan timeout)
    {
        var psi = Start(file, args, env);
        // Held until the method returns, so the program has ended, or been killed, before the
        // display is given back.
        using var display = VirtualDisplay.Take(psi);
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        // Both pipes are drained while the program runs. If they were read only after the exit, a
        // program that filled one would block on it and the wait would end in the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            // The whole tree has to go: xvfb-run starts children that inherit the pipes, and
            // reading the results below waits until the last holder has closed them.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s; output: {stdout.Result} {stderr.Result}");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Captures a program's standard output as bytes while it runs.</summary>
    public sealed class Capture : IDisposable
    {
        private readonly Process _process;
        private readonly MemoryStream _bytes = new();
        private readonly Task _pump;
        private readonly StringBuilder _err = new();

        public Capture(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string> env)
        {
            _process = Process.Start(Start(file, args, env))!;
            _process.StandardInput.Close();
            // Runs on another thread than the reader of Errors, hence the lock. The call that
            // marks the end of the stream carries null and adds just an empty line.
            _process.ErrorDataReceived += (_, e) => { lock (_err) _err.AppendLine(e.Data); };
            _process.BeginErrorReadLine();
            // Copies from the base stream because the recording is raw samples, which a text
            // decoder would corrupt.
            _pump = _process.StandardOutput.BaseStream.CopyToAsync(_bytes);
        }

        public long Length
        {
            get { lock (_bytes) return _bytes.Length; }
        }

        /// <summary>Ends the program (by its own id) and returns everything it wrote.</summary>
        public byte[] Finish()
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit();
            // The pipe can still hold bytes once the process is gone, so the copy gets up to five
            // seconds to finish before the array is taken.
            _pump.Wait(TimeSpan.FromSeconds(5));
            return _bytes.ToArray();
        }

        public string Errors
        {
            get { lock (_err) return _err.ToString(); }
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill();
            _process.Dispose();
        }
    }
}
