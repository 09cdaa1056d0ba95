using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Brimo.EndToEnd.Tests;

/// <summary>
/// Plays a synthesized clip through the real audio path (window first, then Raylib's device,
/// the software voice mixer and the mixer's master group) into a PulseAudio null sink, records
/// the sink and measures the recording with sox.
/// </summary>
public sealed partial class AudioNullSinkTests : IClassFixture<AudioNullSinkTests.Sink>, IDisposable
{
    private readonly Sink _sink;
    private readonly ITestOutputHelper _out;
    private readonly string _work = Directory.CreateTempSubdirectory("brimo-audio-e2e-").FullName;

    public AudioNullSinkTests(Sink sink, ITestOutputHelper output)
    {
        _sink = sink;
        _out = output;
    }

    /// <summary>One PulseAudio server for the class; created only when a test runs.</summary>
    public sealed class Sink : IDisposable
    {
        private AudioNullSink? _server;

        internal AudioNullSink Server => _server ??= new AudioNullSink();

        public void Dispose() => _server?.Dispose();
    }

    [AudioEndToEndFact]
    public void The_hum_reaches_the_sink_at_the_level_it_was_made_with()
    {
        var take = Play("demo.hum", masterDb: 0);
        Assert.Equal("open", take.Device);
        // 2 s of loop, give or take the stream's start-up and the fade at the stop.
        Assert.InRange(take.SoundingSeconds, 1.8, 2.3);
        Assert.InRange(Db(take.SoundingRms / take.ExpectedRms), -1.0, 1.0);
    }

    [AudioEndToEndFact]
    public void The_master_group_turns_it_down_and_minus_eighty_decibels_is_silence()
    {
        var quiet = Play("demo.hum", masterDb: -12);
        Assert.Equal("open", quiet.Device);
        Assert.InRange(Db(quiet.SoundingRms / quiet.ExpectedRms), -1.0, 1.0);
        Assert.InRange(quiet.SoundingRms, 0.06, 0.09);

        var muted = Play("demo.hum", masterDb: -80);
        Assert.Equal("open", muted.Device);
        Assert.True(muted.WholeRms < 1e-4, $"the muted take has RMS {muted.WholeRms}");
    }

    [AudioEndToEndFact]
    public void Without_a_sound_server_the_player_warns_once_and_goes_on_silent()
    {
        var nowhere = Path.Combine(_work, "no-server");
        var env = new Dictionary<string, string>
        {
            ["HOME"] = _work,
            ["XDG_RUNTIME_DIR"] = nowhere,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(nowhere, "native"),
            // ALSA without a configuration has no devices, so the fallback finds nothing either.
            ["ALSA_CONFIG_PATH"] = "/dev/null",
        };
        var run = AudioTools.Run("xvfb-run", ["-a", "dotnet", AudioTools.ProbePath, "--seconds", "0.5"], env, TimeSpan.FromSeconds(60));
        _out.WriteLine(run.Out + run.Err);
        Assert.Equal(3, run.Exit);
        Assert.Contains("device=none", run.Out);
        Assert.Single(Regex.Matches(run.Err, "goes on without sound"));
    }

    private Take Play(string clip, float masterDb)
    {
        var server = _sink.Server;
        using var recording = server.Record();
        WaitFor(() => recording.Length > 0, "parec to deliver its first bytes");

        var run = AudioTools.Run("xvfb-run",
            ["-a", "-s", "-screen 0 640x480x24", "dotnet", AudioTools.ProbePath,
             "--clip", clip, "--seconds", "2", "--master-db", masterDb.ToString(CultureInfo.InvariantCulture)],
            server.Environment, TimeSpan.FromSeconds(90));
        _out.WriteLine(run.Out.Trim());
        if (run.Err.Length > 0) _out.WriteLine(run.Err.Trim());
        Assert.True(run.Exit == 0, $"the probe ended with {run.Exit}: {run.Out} {run.Err}");

        // The null sink hands its monitor over in blocks; the last one arrives a little after
        // the player has gone, so keep recording until it is in.
        Task.Delay(TimeSpan.FromSeconds(2.5)).Wait();
        var raw = recording.Finish();
        Assert.True(raw.Length > AudioNullSink.Rate * 4, $"only {raw.Length} bytes recorded: {recording.Errors}");
        var file = Path.Combine(_work, $"take{masterDb}.raw");
        File.WriteAllBytes(file, raw);

        string[] input = ["-t", "raw", "-r", AudioNullSink.Rate.ToString(CultureInfo.InvariantCulture), "-e", "signed", "-b", "16", "-c", "2", file, "-n"];
        var whole = Stat(input);
        // Trim the silence before and after the sound; what is left is the clip as played.
        var sounding = Stat([.. input, "silence", "1", "0.05", "0.5%", "reverse", "silence", "1", "0.05", "0.5%", "reverse"]);
        var m = ProbeLine().Match(run.Out);
        Assert.True(m.Success, $"the probe printed no summary: {run.Out}");
        var take = new Take(
            m.Groups["device"].Value,
            double.Parse(m.Groups["rms"].Value, CultureInfo.InvariantCulture),
            whole.Rms,
            sounding.Seconds,
            sounding.Rms);
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"master {masterDb} dB: sounding {take.SoundingSeconds:0.000} s at RMS {take.SoundingRms:0.00000} (expected {take.ExpectedRms:0.00000}, {Db(take.SoundingRms / take.ExpectedRms):+0.00;-0.00} dB), whole take RMS {take.WholeRms:0.00000}"));
        return take;
    }

    private static (double Seconds, double Rms) Stat(string[] args)
    {
        var r = AudioTools.Run("sox", [.. args, "stat"], new Dictionary<string, string>(), TimeSpan.FromSeconds(30));
        Assert.True(r.Exit == 0, $"sox failed: {r.Err}");
        double Read(string label)
        {
            var m = Regex.Match(r.Err, $@"^{Regex.Escape(label)}\s*:\s*(\S+)", RegexOptions.Multiline);
            return m.Success && double.TryParse(m.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
        }
        return (Read("Length (seconds)"), Read("RMS     amplitude"));
    }

    private static double Db(double ratio) => ratio > 0 ? 20 * Math.Log10(ratio) : double.NegativeInfinity;

    private static void WaitFor(Func<bool> condition, string what)
    {
        for (int i = 0; i < 100 && !condition(); i++) Task.Delay(50).Wait();
        Assert.True(condition(), $"timed out waiting for {what}");
    }

    [GeneratedRegex(@"device=(?<device>\w+) expected_rms=(?<rms>[0-9.]+)")]
    private static partial Regex ProbeLine();

    public void Dispose()
    {
        try { Directory.Delete(_work, recursive: true); }
        catch (IOException) { }
    }

    private sealed record Take(string Device, double ExpectedRms, double WholeRms, double SoundingSeconds, double SoundingRms);
}
