namespace Brimo.Runtime.Input;

/// <summary>
/// Plays a <see cref="ReplayFile"/> back in place of live input, one recorded frame per engine
/// frame. Past the last frame it reports nothing held (keeping the last screen size and mouse
/// position) and raises <see cref="Ended"/> once.
/// </summary>
public sealed class ReplayInputDevice : IInputDevice
{
    private int _run;
    private int _inRun;

    public ReplayInputDevice(ReplayFile file) => File = file ?? throw new ArgumentNullException(nameof(file));

    public ReplayFile File { get; }

    /// <summary>Recorded frames handed out so far.</summary>
    public long FramesPlayed { get; private set; }

    /// <summary>True once a frame was asked for past the end of the recording.</summary>
    public bool IsFinished { get; private set; }

    public event Action? Ended;

    public void Read(RawInputState state)
    {
        var runs = File.Runs;
        while (_run < runs.Count && _inRun >= runs[_run].Frames)
        {
            _run++;
            _inRun = 0;
        }
        if (_run < runs.Count)
        {
            state.CopyFrom(runs[_run].State);
            _inRun++;
            FramesPlayed++;
            return;
        }
        if (runs.Count > 0)
        {
            var last = runs[^1].State;
            state.ScreenSize = last.ScreenSize;
            state.MousePosition = last.MousePosition;
        }
        if (IsFinished) return;
        IsFinished = true;
        Ended?.Invoke();
    }
}
