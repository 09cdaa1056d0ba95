namespace Brimo.Runtime.Audio.Synthesis;

/// <summary>
/// Builds the signal of one note of a <see cref="NoteSequence"/>: <paramref name="frequency"/>
/// in hertz (0 for an unpitched hit), held <paramref name="seconds"/>, at
/// <paramref name="velocity"/> 0 to 1. The signal's time starts at the note's start, and it
/// must fall silent within the sequence's tail after the note ends.
/// </summary>
public delegate Signal Instrument(float frequency, float seconds, float velocity);
