using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Brimo.EndToEnd.Tests;

/// <summary>
/// The game as a player hears it: the executable in a window, its sound going to a PulseAudio
/// null sink. The menu's audio buttons are clicked with real X events, then Play, and
/// an idle second of the level (no input) is recorded and measured with sox.
/// <para>
/// The music takes turn the effects slider down to nothing, so that only the music can sound:
/// the characters' idle purr starts at a random pitch and volume, and beside it the music is only
/// about 3 dB, too close to tell a muted soundtrack from a quiet purr on a busy machine.
/// </para>
/// </summary>
public sealed partial class LevelSoundTests : IClassFixture<AudioNullSinkTests.Sink>, IDisposable
{
    // The menu's audio buttons in a 1280x720 window: music left of all sound, top right.
    private const string MusicButton = "1112 68";
    private const string SoundButton = "1212 68";

    // The options file of a player who has slid the effects volume to nothing.
    private const string MusicOnly = """{"effectsVolume": 0}""";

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
    public void Level_one_plays_its_music_until_it_is_switched_off_and_is_silent_with_all_sound_off()
    {
        if (WindowTestEnvironment.FindOnPath("xdotool") == null) return; // installed by .ci/run with the display
        double music = IdleRms("music-on", click: null, turnsOff: null, MusicOnly);
        double musicOff = IdleRms("music-off", click: MusicButton, turnsOff: "isSoundtrackOn", MusicOnly);
        double allOff = IdleRms("all-off", click: SoundButton, turnsOff: "isAudioOn", options: null);
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle second of level 1: the music alone {Dbfs(music):0.0} dBFS, the music switched off {Dbfs(musicOff):0.0} dBFS, all sound off {Dbfs(allOff):0.0} dBFS RMS"));

        Assert.True(Dbfs(music) > -45, $"level 1's music is nearly silent ({Dbfs(music):0.0} dBFS)");
        Assert.True(musicOff < 1e-4, $"with the music switched off it still plays ({Dbfs(musicOff):0.0} dBFS)");
        Assert.True(allOff < 1e-4, $"with all sound off the level still sounds ({Dbfs(allOff):0.0} dBFS)");
    }

    /// <summary>
    /// Opens the menu (with <paramref name="options"/> as the options file, if any), clicks <paramref name="click"/> (if any; held a little longer than a frame,
    /// as a finger does) until the save holds the choice <paramref name="turnsOff"/> off, clicks
    /// Play (once the music has been made) until the level has loaded and records a second and a half
    /// of it, 6 s after the load.
    /// Each step waits on what the game wrote (its log, its save), not on the clock, so that a busy
    /// machine makes the take slower but not different, and a click the window missed is made again.
    /// </summary>
    private double IdleRms(string take, string? click, string? turnsOff, string? options)
    {
        var server = _sink.Server;
        var raw = Path.Combine(_work, take + ".raw");
        var script = Path.Combine(_work, take + ".sh");
        var data = Path.Combine(_work, take);
        var save = Path.Combine(data, Brimo.Game.Progress.SaveGameHandler.FileName);
        if (options != null)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, Brimo.Game.Options.OptionsFile.FileName), options);
        }
        string tap = "xdotool mousedown 1; sleep 0.15; xdotool mouseup 1";
        File.WriteAllText(script, $$"""
            dotnet '{{WindowTestEnvironment.Executable}}' --window 1280x720 --seconds 600 --data-dir '{{data}}' &
            game=$!
            log='{{Path.Combine(data, "brimo.log")}}'
            for i in $(seq 1 600); do w=$(xdotool search --name Brimo 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.1; done
            for i in $(seq 1 600); do grep -q "scene 0 'Menu' loaded" "$log" 2>/dev/null && break; sleep 0.1; done
            # The music is made in the background after start-up, and plays silent until it is.
            for i in $(seq 1 1200); do grep -q "{{Brimo.Runtime.Audio.ClipLibrary.DeferredReadyMessage}}" "$log" 2>/dev/null && break; sleep 0.1; done
            # The toggles show the stored choice on their first frames.
            sleep 1
            xdotool windowfocus --sync "$w" 2>/dev/null
            {{(click == null ? "" : $$"""
            for try in 1 2 3 4 5; do
              xdotool mousemove --window "$w" {{click}}; sleep 0.2; {{tap}}
              for i in $(seq 1 50); do grep -Eq '"{{turnsOff}}" *: *false' '{{save}}' 2>/dev/null && break 2; sleep 0.1; done
            done
            """)}}
            for try in 1 2 3; do
              xdotool mousemove --window "$w" {{PlayButton}}; sleep 0.2; {{tap}}
              for i in $(seq 1 200); do grep -q "scene 1 'Level01' loaded" "$log" 2>/dev/null && break 2; sleep 0.1; done
            done
            sleep 6
            timeout 1.5 parec --device={{AudioNullSink.SinkName}}.monitor --rate={{AudioNullSink.Rate}} --channels=2 --format=s16le --raw > '{{raw}}'
            kill $game
            wait $game
            """);
        var run = AudioTools.Run(WindowTestEnvironment.XvfbRun!, ["-a", "-s", "-screen 0 1280x720x24", "bash", script], server.Environment, TimeSpan.FromSeconds(300));
        var log = File.Exists(Path.Combine(data, "brimo.log")) ? File.ReadAllText(Path.Combine(data, "brimo.log")) : "";
        Assert.True(log.Contains("scene 1 'Level01' loaded", StringComparison.Ordinal), $"{take}: the level never loaded:\n{log}\n{run.Out}\n{run.Err}");
        Assert.True(log.Contains(Brimo.Runtime.Audio.ClipLibrary.DeferredReadyMessage, StringComparison.Ordinal), $"{take}: the music was never made:\n{log}");
        var choices = File.Exists(save) ? File.ReadAllText(save) : "";
        foreach (var key in new[] { "isAudioOn", "isSoundtrackOn" })
            Assert.True(Regex.IsMatch(choices, $"\"{key}\" *: *{(key == turnsOff ? "false" : "true")}"), $"{take}: the save does not hold {key} {(key == turnsOff ? "off" : "on")}:\n{choices}");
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
