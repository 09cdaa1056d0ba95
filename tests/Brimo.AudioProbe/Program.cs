using System.Globalization;
using Brimo.Runtime;
using Brimo.Runtime.Audio;
using Brimo.Runtime.Raylib.Audio;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;
using Raylib_cs;

namespace Brimo.AudioProbe;

/// <summary>
/// Plays one clip through the window's audio device for a while and exits, so that an
/// end-to-end test can record what really came out. It opens a small window first, as the
/// game does, because the game opens its audio device only after its window.
/// <code>Brimo.AudioProbe [--clip demo.hum] [--seconds 2] [--master-db 0] [--no-window]</code>
/// Prints one line <c>probe clip=… seconds=… device=open|none expected_rms=…</c>.
/// Exit codes: 0 played, 3 no audio device, 2 bad arguments.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        string clipName = DemoSounds.Hum;
        double seconds = 2;
        float masterDb = 0;
        bool window = true;
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--clip": clipName = Next() ?? ""; break;
                case "--seconds" when double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && s < 60: seconds = s; break;
                case "--master-db" when float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var db): masterDb = db; break;
                case "--no-window": window = false; break;
                default:
                    Console.Error.WriteLine($"probe: unknown or bad argument '{args[i]}'");
                    return 2;
            }
        }

        var clock = new WallClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, Windowed = true });
        var mixer = AudioMixer.CreateDefault().Expose("masterVol", "master");
        var device = new RaylibAudioDevice(engine.Log);
        var audio = engine.AddSystem(new AudioSystem(device, mixer: mixer));
        DemoSounds.RegisterAll(audio.Clips);
        audio.Clips.GenerateAll();
        var clip = audio.Clips.Get(clipName);
        if (clip == null)
        {
            Console.Error.WriteLine($"probe: there is no clip '{clipName}'");
            return 2;
        }
        mixer.SetFloat("masterVol", masterDb);

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (window)
        {
            Raylib_cs.Raylib.InitWindow(240, 120, "Brimo audio probe");
            Raylib_cs.Raylib.SetTargetFPS(60);
        }
        bool open = device.Open();
        float expected = clip.Rms() * AudioMixer.DecibelsToGain(masterDb);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"probe clip={clip.Name} seconds={seconds} device={(open ? "open" : "none")} expected_rms={expected:0.00000}"));

        engine.Scenes.SetSceneList([new CodeScene("probe", (_, _) => { })]);
        engine.Scenes.LoadSceneNow(0);
        var source = engine.CreateObject("probe").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.Play();

        double end = clock.Now + seconds;
        while (clock.Now < end) Frame(engine, window);
        source.Stop();
        // A few frames more for the stop's fade-out to reach the device.
        double tail = clock.Now + 0.1;
        while (clock.Now < tail) Frame(engine, window);

        audio.Dispose();
        device.Close();
        if (window) Raylib_cs.Raylib.CloseWindow();
        return open ? 0 : 3;
    }

    private static void Frame(Engine engine, bool window)
    {
        engine.RunFrame();
        if (window)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Color.DarkBlue);
            Raylib_cs.Raylib.EndDrawing(); // waits for the frame's turn at 60 per second
        }
        else Thread.Sleep(TimeSpan.FromMilliseconds(10)); // this loop is the host: it paces the frames
    }
}
