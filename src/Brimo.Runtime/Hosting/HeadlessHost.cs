using Brimo.Runtime.Timing;

namespace Brimo.Runtime.Hosting;

/// <summary>
/// Runs the frame loop with a simulated clock: no window, no audio device. Each frame advances the
/// clock by <see cref="FrameDuration"/>, so a run is as fast as the machine allows and repeats exactly.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Engine engine, SimulatedClock clock, double frameDuration = 1.0 / 60.0)
    {
        Engine = engine;
        Clock = clock;
        FrameDuration = frameDuration;
    }

    public Engine Engine { get; }

    public SimulatedClock Clock { get; }

    public double FrameDuration { get; set; }

    /// <summary>Optional check after each frame; returning true ends the run early.</summary>
    public Func<bool>? StopWhen { get; set; }

    /// <summary>One frame.</summary>
    public void Step()
    {
        Clock.Advance(FrameDuration);
        Engine.RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames (or fewer, if the engine quits or the stop check says so). Returns the frames run.</summary>
    public long RunFrames(long frames)
    {
        long n = 0;
        while (n < frames && !Engine.QuitRequested)
        {
            Step();
            n++;
            if (StopWhen?.Invoke() == true) break;
        }
        return n;
    }

    /// <summary>Runs until <paramref name="realSeconds"/> of simulated real time have passed.</summary>
    public long RunSeconds(double realSeconds) => RunFrames((long)Math.Ceiling(realSeconds / FrameDuration - 1e-9));
}
