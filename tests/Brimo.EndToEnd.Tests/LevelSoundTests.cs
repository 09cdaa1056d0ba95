using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Brimo.EndToEnd.Tests;

/// <summary>
/// The game as a player hears it: the executable in a window, its sound going to a PulseAudio
/// null sink. The menu's audio buttons are clicked with real X events, then Play, and
/// an idle second of the level (no input) is recorded and measured with sox.
/// </summary>
[Collection(WindowTestEnvironment.Collection)]
public sealed partial class LevelSoundTests : IClassFixture<AudioNullSinkTests.Sink>, IDisposable
{
    // The menu's audio buttons in a 1280x720 window: music left of all sound, top right.
    private const string MusicButton = "1112 68";
    private const string SoundButton = "1212 68";

    // Play, in the middle: clicked rather than Enter, which would press the toggle the pointer left the focus on.
    private const string PlayButton = "640 378";

    private readonly AudioNullSinkTests.Sink _sink;
    private readonly ITestOutputHelper _out;
    private readonly string _work = Directory.CreateTempSubdirectory("brimo-level-sound-").FullName;

    public LevelSoundTests(AudioNullSinkTests.Sink sink, ITestOutputHelper output)
    {
        _sink = sink;
        _out = output;
    }

    [AudioEndToEndFact]
    public void Level_one_is_louder_with_music_than_without_and_silent_with_all_sound_off()
    {
        if (WindowTestEnvironment.FindOnPath("xdotool") == null) return; // installed by .ci/run with the display
        double withMusic = IdleRms("music-on", click: null);
        double withoutMusic = IdleRms("music-off", click: MusicButton);
        double allOff = IdleRms("all-off", click: SoundButton);
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle second of level 1: music on {Dbfs(withMusic):0.0} dBFS, music off {Dbfs(withoutMusic):0.0} dBFS, all sound off {Dbfs(allOff):0.0} dBFS RMS"));

        Assert.True(withMusic > 0.005, $"level 1 with music is nearly silent (RMS {withMusic})");
        // Without input only the characters' idle purr is left, and the music sits about as loud as it.
        Assert.True(Dbfs(withMusic) > Dbfs(withoutMusic) + 1.5, $"the music adds less than 1.5 dB: {Dbfs(withMusic):0.0} against {Dbfs(withoutMusic):0.0} dBFS");
        Assert.True(allOff < 1e-4, $"with all sound off the level still sounds (RMS {allOff})");
    }

    /// <summary>
    /// Opens the menu, clicks <paramref name="click"/> (if any; held a little longer than a frame,
    /// as a finger does), clicks Play and records a second and a half of it, 7 s in.
    /// </summary>
    private double IdleRms(string take, string? click)
    {
        var server = _sink.Server;
        var raw = Path.Combine(_work, take + ".raw");
        var script = Path.Combine(_work, take + ".sh");
        File.WriteAllText(script, $$"""
            dotnet '{{WindowTestEnvironment.Executable}}' --window 1280x720 --seconds 16 --data-dir '{{Path.Combine(_work, take)}}' &
            game=$!
            for i in $(seq 1 150); do w=$(xdotool search --name Brimo 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.1; done
            sleep 3
            xdotool windowfocus --sync "$w" 2>/dev/null
            {{(click == null ? "" : $"xdotool mousemove --window \"$w\" {click}; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.5")}}
            xdotool mousemove --window "$w" {{PlayButton}}; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
            sleep 7
            timeout 1.5 parec --device={{AudioNullSink.SinkName}}.monitor --rate={{AudioNullSink.Rate}} --channels=2 --format=s16le --raw > '{{raw}}'
            wait $game
            """);
        var run = AudioTools.Run(WindowTestEnvironment.XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "bash", script], server.Environment, TimeSpan.FromSeconds(150));
        Assert.True(File.Exists(raw) && new FileInfo(raw).Length > AudioNullSink.Rate, $"{take}: nothing recorded:\n{run.Out}\n{run.Err}");
        // The first quarter second may hold the stream's start-up.
        var stat = AudioTools.Run("sox", ["-t", "raw", "-r", AudioNullSink.Rate.ToString(CultureInfo.InvariantCulture), "-e", "signed", "-b", "16", "-c", "2", raw, "-n", "trim", "0.25", "stat"],
            new Dictionary<string, string>(), TimeSpan.FromSeconds(30));
        Assert.True(stat.Exit == 0, $"sox failed: {stat.Err}");
        var m = RmsLine().Match(stat.Err);
        Assert.True(m.Success, $"sox printed no RMS: {stat.Err}");
        return double.Parse(m.Groups[1].Value, NumberStyles.Float, CultureInfo.InvariantCulture);
    }

    private static double Dbfs(double rms) => rms > 0 ? 20 * Math.Log10(rms) : -120;

    [GeneratedRegex(@"^RMS\s+amplitude\s*:\s*(\S+)", RegexOptions.Multiline)]
    private static partial Regex RmsLine();

    public void Dispose()
    {
        try { Directory.Delete(_work, recursive: true); }
        catch (IOException) { }
    }
}
