namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>
/// Silence, then the input from its own sample 0: the input's time starts when it starts
/// sounding, so an envelope inside it begins at the delay.
/// </summary>
internal sealed class DelayedSignal : Signal
{
    private readonly Signal _input;
    private readonly float _seconds;

    public DelayedSignal(Signal input, float seconds)
    {
        _input = input;
        _seconds = Math.Max(0, seconds);
    }

    protected override float Compute(in SynthTick tick)
    {
        long offset = (long)Math.Round(_seconds * tick.SampleRate);
        if (tick.Index < offset) return 0;
        return _input.At(new SynthTick(tick.Index - offset, tick.SampleRate));
    }
}
