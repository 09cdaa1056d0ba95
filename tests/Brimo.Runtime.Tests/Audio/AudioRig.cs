using Brimo.Runtime.Audio;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Runtime.Tests.Audio;

/// <summary>A headless engine with an audio system and an empty scene, stepped by a simulated clock.</summary>
internal sealed class AudioRig : IDisposable
{
    /// <summary>A frame length that binary floats hold exactly, so sums of frames land on whole seconds.</summary>
    public const double ExactFrame = 1.0 / 16.0;

    public AudioRig(IAudioDevice? device = null, double frame = ExactFrame, AudioMixer? mixer = null)
    {
        Clock = new SimulatedClock();
        Engine = new Engine(new EngineOptions { Clock = Clock, LogToConsole = false });
        Audio = Engine.AddSystem(new AudioSystem(device, mixer: mixer));
        Engine.Scenes.SetSceneList([new CodeScene("audio", (_, _) => { })]);
        Engine.Scenes.LoadSceneNow(0);
        Host = new HeadlessHost(Engine, Clock, frame);
        Host.Step();
    }

    public SimulatedClock Clock { get; }

    public Engine Engine { get; }

    public AudioSystem Audio { get; }

    public HeadlessHost Host { get; }

    public double Frame => Host.FrameDuration;

    public AudioSource Source(AudioClip? clip, string name = "source", float x = 0)
    {
        var o = Engine.CreateObject(name);
        o.LocalPosition = new System.Numerics.Vector3(x, 0, 0);
        var s = o.AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    /// <summary>Runs whole frames for <paramref name="seconds"/> of real time.</summary>
    public void Run(double seconds) => Host.RunSeconds(seconds);

    /// <summary>Steps until <paramref name="done"/> holds; returns the real seconds that took (in whole frames).</summary>
    public double RunUntil(Func<bool> done, double limitSeconds = 60)
    {
        long frames = 0;
        while (!done())
        {
            Host.Step();
            frames++;
            if (frames * Frame > limitSeconds) throw new TimeoutException($"condition not met within {limitSeconds} s");
        }
        return frames * Frame;
    }

    /// <summary>A clip of constant value: its level in a render is easy to predict.</summary>
    public static AudioClip Constant(float seconds, float value = 0.5f, int rate = 8000, string name = "constant")
    {
        var s = new float[(int)Math.Round(seconds * rate)];
        Array.Fill(s, value);
        return new AudioClip(name, rate, s);
    }

    public void Dispose() => Engine.Dispose();
}
