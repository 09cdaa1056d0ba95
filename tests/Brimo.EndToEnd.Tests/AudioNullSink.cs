using System.Diagnostics;

namespace Brimo.EndToEnd.Tests;

/// <summary>
/// A private PulseAudio server with one null sink, in a folder of its own: it touches no sound
/// card and no other server, and goes away with its folder. Programs reach it through
/// <see cref="Environment"/>.
/// </summary>
internal sealed class AudioNullSink : IDisposable
{
    public const string SinkName = "brimo_probe";
    public const int Rate = 48000;

    private readonly string _dir;
    private readonly Process _server;

    public AudioNullSink()
    {
        _dir = Directory.CreateTempSubdirectory("brimo-pulse-").FullName;
        string socket = Path.Combine(_dir, "native");
        Environment = new Dictionary<string, string>
        {
            ["HOME"] = _dir,
            ["XDG_RUNTIME_DIR"] = _dir,
            ["PULSE_RUNTIME_PATH"] = _dir,
            ["PULSE_STATE_PATH"] = _dir,
            ["PULSE_SERVER"] = "unix:" + socket,
            ["PULSE_SINK"] = SinkName,
        };
        _server = Process.Start(AudioTools.Start("pulseaudio",
        [
            "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disallow-exit",
            "-L", $"module-native-protocol-unix socket={socket} auth-anonymous=1",
            "-L", $"module-null-sink sink_name={SinkName} rate={Rate}",
        ], Environment))!;
        _server.StandardInput.Close();
        _server.BeginOutputReadLine();
        _server.BeginErrorReadLine();

        var ready = Stopwatch.StartNew();
        while (true)
        {
            if (_server.HasExited) throw new InvalidOperationException($"pulseaudio ended at start with code {_server.ExitCode}");
            if (File.Exists(socket) && AudioTools.Run("pactl", ["list", "short", "sinks"], Environment, TimeSpan.FromSeconds(10)).Out.Contains(SinkName)) break;
            if (ready.Elapsed > TimeSpan.FromSeconds(15))
            {
                Dispose();
                throw new TimeoutException("pulseaudio did not offer the null sink within 15 s");
            }
            Task.Delay(100).Wait();
        }
    }

    /// <summary>Variables that point PulseAudio clients at this server and its sink.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    /// <summary>Starts recording the sink's monitor as 16-bit stereo at <see cref="Rate"/>.</summary>
    public AudioTools.Capture Record() =>
        new("parec", [$"--device={SinkName}.monitor", $"--rate={Rate}", "--channels=2", "--format=s16le", "--latency-msec=20", "--raw"], Environment);

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
            // never started
        }
        _server.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
