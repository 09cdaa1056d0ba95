namespace Brimo.Runtime.Input;

/// <summary>A stretch of consecutive frames with the same input.</summary>
internal sealed class ReplayRun
{
    public ReplayRun(RawInputState state, int frames)
    {
        State = state;
        Frames = frames;
    }

    public RawInputState State { get; }

    public int Frames { get; set; }
}
