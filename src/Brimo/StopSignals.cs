using System.Runtime.InteropServices;
using Brimo.Runtime;

namespace Brimo;

/// <summary>
/// Ends a run at its next frame when the system asks the process to stop (SIGTERM, as <c>kill</c>
/// or a session's logout sends it; SIGINT, Ctrl+C in the terminal that started the game), the way
/// the game's own Quit ends it: the window and the sound device close, the save is written, and
/// then the process ends with the code a stopped process has always had (128 + the signal: 143,
/// 130). Left to the runtime, such a signal ends the process from another thread at once, tearing
/// the native libraries down under the main thread while it is still drawing or playing sound,
/// which now and then crashed it at the exit. A second signal is not held back: a run that does
/// not end is still ended.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<PosixSignalRegistration> _registrations = [];
    private Engine? _engine;
    private int _signal;

    private StopSignals() { }

    /// <summary>Listens until disposed; where the platform has no such signals, it listens to nothing.</summary>
    public static StopSignals Listen()
    {
        var stop = new StopSignals();
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2) })
        {
            try { stop._registrations.Add(PosixSignalRegistration.Create(signal, c => stop.OnSignal(c, number))); }
            catch (PlatformNotSupportedException) { }
        }
        return stop;
    }

    /// <summary>The signal's number once one asked the run to stop, else 0.</summary>
    public int Received => Volatile.Read(ref _signal);

    /// <summary>
    /// The engine a signal stops from now on; a signal that came while there was none yet stops
    /// it at once, so a run asked to stop while it starts ends at its first frame.
    /// </summary>
    public void Stops(Engine engine)
    {
        lock (_gate)
        {
            _engine = engine;
            if (_signal != 0) engine.Quit();
        }
    }

    /// <summary>The run's exit code: a run that a signal ended, and that did not fail on its own, ends as a stopped process.</summary>
    public int ExitCode(int code) => code == ExitCodes.Success && Received != 0 ? 128 + Received : code;

    private void OnSignal(PosixSignalContext context, int number)
    {
        lock (_gate)
        {
            if (_signal != 0) return; // the runtime's own handling ends the process
            _signal = number;
            context.Cancel = true;
            _engine?.Quit();
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
